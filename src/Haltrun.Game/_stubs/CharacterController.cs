namespace Haltrun.Game;

// stand-in until the real class lands
public sealed class CharacterController : CharacterComponent { }
