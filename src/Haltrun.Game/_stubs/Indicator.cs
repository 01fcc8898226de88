using Haltrun.Engine;

namespace Haltrun.Game;

// stand-in until the real class lands
public sealed class Indicator : Behaviour
{
    public Animator arrow = null!;
    public void Initialize() { }
    public void Off() => arrow.Enabled = false;
}
