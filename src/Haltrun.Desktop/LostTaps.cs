namespace Haltrun.Desktop;

/// <summary>
/// Finds the presses that the window's polled button state never showed, by comparing the
/// presses the X server reported (<see cref="X11ClickWatcher"/>) with the press edges raylib
/// gave. The server's count is read at the start of a frame and raylib's state only catches up at
/// the end of that frame, so a press is judged lost one frame later: when raylib has shown fewer
/// press edges than the server had reported by the previous frame.
/// </summary>
internal struct LostTaps
{
    /// <summary>At most this many recovered taps a frame; more would be a miscount, not a player.</summary>
    public const int MaxPerFrame = 2;

    private long serverPresses;
    private long serverAtLastFrame;
    private long shownPresses;

    /// <param name="newServerPresses">Presses the server reported since the last frame, over the window.</param>
    /// <param name="shownPress">Whether raylib shows a press edge this frame.</param>
    /// <returns>How many quick taps to feed this frame.</returns>
    public int Frame(long newServerPresses, bool shownPress)
    {
        if (shownPress) shownPresses++;
        long lost = serverAtLastFrame - shownPresses;
        serverPresses += newServerPresses;
        serverAtLastFrame = serverPresses;
        if (lost > 0)
        {
            shownPresses += lost;
            return (int)Math.Min(lost, MaxPerFrame);
        }
        // raylib saw presses the server count has not (a press outside the count's window): resync.
        if (shownPresses > serverPresses) shownPresses = serverPresses;
        return 0;
    }
}
