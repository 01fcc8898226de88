using System.Globalization;

namespace Haltrun.Fuzz;

/// <summary>
/// Seeded fuzzers: <c>record N [--seed S]</c> mutates a valid stored record N times, each a full
/// start; <c>level N [--seed S]</c> mutates the shipped levels N times through the loader and plays
/// what it accepts. The last line holds the figures; exit 1 on any crash or hang, 2 on a bad command line.
/// </summary>
public static class Program
{
    public const int DefaultSeed = 20261224;

    private const string Usage = "usage: Haltrun.Fuzz record|level N [--seed S]";

    public static int Main(string[] args)
    {
        if (args.Length is not (2 or 4) || args[0] is not ("record" or "level")
            || !int.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out int cases) || cases < 1)
            return Refuse();
        int seed = DefaultSeed;
        if (args.Length == 4 && (args[2] != "--seed" || !int.TryParse(args[3], NumberStyles.Integer, CultureInfo.InvariantCulture, out seed)))
            return Refuse();

        var report = args[0] == "record"
            ? RecordFuzz.Run(cases, seed, Console.Error)
            : LevelFuzz.Run(cases, seed, progress: Console.Error);
        foreach (var failure in report.Failures) Console.WriteLine(failure);
        Console.WriteLine(args[0] == "record"
            ? $"record: {report.Cases} cases, {report.Crashes} crashes, {report.Refused} kept aside"
            : $"level: {report.Cases} cases, {report.Crashes} crashes, {report.Hangs} hangs, {report.Refused} refused");
        return report.Crashes + report.Hangs == 0 ? 0 : 1;
    }

    private static int Refuse()
    {
        Console.Error.WriteLine(Usage);
        return 2;
    }
}
