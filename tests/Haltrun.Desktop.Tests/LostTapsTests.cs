using Haltrun.Desktop;

namespace Haltrun.Desktop.Tests;

/// <summary>Presses the X server reported but raylib's polled state never showed are found one frame later, and only those.</summary>
public class LostTapsTests
{
    /// <summary>Per frame: presses the server reported since the last frame, and whether raylib showed a press edge.</summary>
    [Theory]
    // A tap inside one poll: the server saw it, raylib never did; fed the frame after.
    [InlineData("1- 0- 0-", "0 1 0")]
    // An ordinary click: the server's count runs a frame ahead of raylib's edge; nothing fed.
    [InlineData("1- 0+ 0-", "0 0 0")]
    // Same frame for both (the press arrived before raylib's poll and the count alike).
    [InlineData("1+ 0- 0-", "0 0 0")]
    // Three quick taps in a row, each lost.
    [InlineData("1- 1- 1- 0- 0-", "0 1 1 1 0")]
    // A lost tap followed by a click raylib saw.
    [InlineData("1- 1- 0+ 0-", "0 1 0 0")]
    // raylib saw a press the server count missed: no taps invented afterwards.
    [InlineData("0+ 0- 1- 0+ 0-", "0 0 0 0 0")]
    public void Taps_are_recovered_exactly_when_raylib_missed_them(string frames, string expected)
    {
        var taps = new LostTaps();
        var fed = frames.Split(' ').Select(f => taps.Frame(f[0] - '0', f[1] == '+')).ToArray();
        Assert.Equal(expected.Split(' ').Select(int.Parse).ToArray(), fed);
    }
}
