/*
 * Lays the results out as fixed-width text under one header, a row each in the order given, so an
 * empty sequence yields the header alone.
 */
using System.Globalization;
using System.Text;

namespace Haltrun.Game;

/// <summary>The bot's results as a table: level, rivals, cleared, seconds, rivals shot, rivals finished.</summary>
public static class LevelTable
{
    public static string Format(IEnumerable<LevelResult> results)
    {
        var sb = new StringBuilder();
        sb.AppendLine("level  rivals  cleared        seconds  rivals shot  rivals finished");
        foreach (var r in results)
        {
            string cleared = r.Cleared ? "yes" : $"no ({r.Reason})";
            // Widths mirror the header's columns but are only minimums: a reason over 8 characters
            // takes "no (...)" past 13 and shifts the rest of its row.
            sb.AppendLine(string.Format(CultureInfo.InvariantCulture, "{0,5}  {1,6}  {2,-13}  {3,7:0.0}  {4,11}  {5,15}",
                r.Level, r.Rivals, cleared, r.Seconds, r.RivalsShot, r.RivalsFinished));
        }
        return sb.ToString();
    }
}
