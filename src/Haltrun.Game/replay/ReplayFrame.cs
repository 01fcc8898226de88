using Haltrun.Engine;

namespace Haltrun.Game;

/// <summary>
/// One recorded frame: its length in real seconds, the window's size and focus, the input, and
/// and what the window's own overlays got just before it: an answer to the consent dialog, a
/// press on an ad (engine screen pixels).
/// </summary>
public struct ReplayFrame
{
    public double Seconds;
    public int Width, Height;
    public bool Focused;
    public InputFrame Input;
    public bool? ConsentAnswer;
    public System.Numerics.Vector2? AdPress;
}
