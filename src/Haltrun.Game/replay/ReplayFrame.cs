using Haltrun.Engine;

namespace Haltrun.Game;

/// <summary>One recorded frame: its length in real seconds, the window's size and the input.</summary>
public struct ReplayFrame
{
    public double Seconds;
    public int Width, Height;
    public InputFrame Input;
}
