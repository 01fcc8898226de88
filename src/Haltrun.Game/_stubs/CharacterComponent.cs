using R3;
using Haltrun.Engine;

namespace Haltrun.Game;

// stand-in until the real class lands
public class CharacterComponent : Behaviour
{
    public MoveSystem moveSystem = new();
    public ReactiveProperty<CharacterState> state = new(CharacterState.Stop);
}
