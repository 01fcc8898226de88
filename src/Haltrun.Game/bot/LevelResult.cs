using System.Globalization;

namespace Haltrun.Game;

/// <summary>How one level played by the bot ended.</summary>
public readonly record struct LevelResult(int Level, bool Cleared, string Reason, double Seconds, int Rivals, int RivalsShot, int RivalsFinished)
{
    public const string Shot = "shot";
    public const string Hazard = "hazard";
    public const string Time = "time";

    /// <summary>The line the desktop program prints for the level.</summary>
    public override string ToString() => Cleared
        ? string.Format(CultureInfo.InvariantCulture, "level {0}: cleared in {1:0.0} s", Level, Seconds)
        : string.Format(CultureInfo.InvariantCulture, "level {0}: failed ({1}) after {2:0.0} s", Level, Reason, Seconds);
}
