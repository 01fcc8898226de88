namespace Haltrun.Game;

// stand-in until the real class lands
public class CharacterController : CharacterComponent
{
}
