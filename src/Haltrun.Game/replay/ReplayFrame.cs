using Haltrun.Engine;

namespace Haltrun.Game;

/// <summary>
/// One recorded frame: its length in real seconds, the window's size and focus, the input, and
/// an answer given to the consent dialog just before it (the dialog is the window's, not the game's).
/// </summary>
public struct ReplayFrame
{
    public double Seconds;
    public int Width, Height;
    public bool Focused;
    public InputFrame Input;
    public bool? ConsentAnswer;
}
