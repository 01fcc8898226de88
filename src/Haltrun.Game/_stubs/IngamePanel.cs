using Haltrun.Engine;

namespace Haltrun.Game;

// stand-in until the real class lands
public sealed class IngamePanel : Behaviour
{
    public int totalUser;

    public void InitUserText() => totalUser--;
}
