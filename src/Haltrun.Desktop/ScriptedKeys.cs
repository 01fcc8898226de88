using System.Globalization;
using Haltrun.Engine;

namespace Haltrun.Desktop;

/// <summary>
/// Key taps at given frames, from <c>--press FRAME:KEY[,FRAME:KEY...]</c> (key names as in
/// <see cref="Key"/>, any case), fed as if typed: a way to open the pause menu or walk a screen
/// with the keyboard in a capture.
/// </summary>
public sealed class ScriptedKeys
{
    private readonly List<(int Frame, Key Key)> taps;

    private ScriptedKeys(List<(int, Key)> taps) => this.taps = taps;

    public IReadOnlyList<(int Frame, Key Key)> Taps => taps;

    /// <exception cref="ArgumentException">An entry is not FRAME:KEY with a frame from 1 and a known key.</exception>
    public static ScriptedKeys Parse(string text)
    {
        var taps = new List<(int, Key)>();
        foreach (var raw in text.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            int colon = raw.IndexOf(':');
            if (colon <= 0
                || !int.TryParse(raw.AsSpan(0, colon), NumberStyles.Integer, CultureInfo.InvariantCulture, out int frame) || frame < 1
                || !Enum.TryParse(raw[(colon + 1)..], ignoreCase: true, out Key key) || key == Key.None || !Enum.IsDefined(key))
                throw new ArgumentException($"Option '--press' needs FRAME:KEY entries such as 60:Escape (got '{raw}').");
            taps.Add((frame, key));
        }
        if (taps.Count == 0) throw new ArgumentException("Option '--press' needs at least one FRAME:KEY entry.");
        return new ScriptedKeys(taps);
    }

    /// <summary>Types this frame's keys.</summary>
    public void Feed(InputState input, int frame)
    {
        foreach (var (at, key) in taps)
            if (at == frame) input.TapKey(key);
    }
}
