/*
 * Checks level files for authoring errors, or has the bot play the shipped levels, depending on
 * the first argument. Main handles help and --play first, then loads each file and prints its
 * errors; Play checks all its arguments before the first level starts. Both return the process
 * exit code, and Refuse supplies the one for a bad command line. Results go to standard output,
 * while refusals, listing failures and the per-level progress of Play go to standard error.
 */
using Haltrun.Game;

namespace Haltrun.LevelCheck;

/// <summary>
/// Checks level files: <c>Haltrun.LevelCheck [FOLDER | FILE ...]</c> (default: the shipped levels).
/// Prints one line per authoring error and exits 1 on any, 0 when every level can be played.
/// <c>Haltrun.LevelCheck --play [N ...] [--reckless]</c> has the bot play the shipped levels (all, or
/// the numbered ones) headless and prints a table; exits 1 unless every level was cleared.
/// A bad command line exits 2.
/// </summary>
public static class Program
{
    private const string Usage =
        "usage: Haltrun.LevelCheck [FOLDER | FILE ...]     check level files (default: the shipped levels)\n" +
        "       Haltrun.LevelCheck --play [N ...] [--reckless]  the bot plays shipped levels (all, or levels N)\n" +
        "       Haltrun.LevelCheck --help";

    public static int Main(string[] args)
    {
        if (args.Length == 1 && args[0] is "--help" or "-h")
        {
            Console.WriteLine(Usage);
            return 0;
        }
        // Recognised only as the first argument; anywhere else it ends up as an unknown option
        // below.
        if (args.Length > 0 && args[0] == "--play") return Play(args[1..]);
        foreach (var a in args)
            if (a.StartsWith('-')) return Refuse($"unknown option '{a}'");
        List<string> files;
        try
        {
            // A folder is expanded only when it is the sole argument. Among several, each argument
            // is taken as a file path.
            files = args.Length == 0 ? LevelCatalog.Files(LevelCatalog.DefaultFolder)
                : args.Length == 1 && Directory.Exists(args[0]) ? LevelCatalog.Files(args[0])
                : new List<string>(args);
        }
        catch (Exception e) when (e is LevelDataException or IOException)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }

        int broken = 0;
        foreach (var file in files)
        {
            try
            {
                var level = LevelLoader.Load(file);
                Console.WriteLine($"ok    {Path.GetFileName(file)}: {level.Name} ({LevelSummary.RivalCount(level)} rivals, {level.TimeLimit} s)");
            }
            catch (LevelDataException e)
            {
                // Counts files, not errors: a file with three errors prints three lines and adds
                // one.
                broken++;
                foreach (var error in e.Errors) Console.WriteLine("error " + error);
            }
        }
        Console.WriteLine(broken == 0 ? $"{files.Count} level(s) checked, no errors" : $"{broken} of {files.Count} level(s) have errors");
        return broken == 0 ? 0 : 1;
    }

    private static int Refuse(string message)
    {
        Console.Error.WriteLine("Haltrun.LevelCheck: " + message);
        Console.Error.WriteLine(Usage);
        return 2;
    }

    private static int Play(string[] args)
    {
        bool reckless = false;
        var numbers = new List<int>();
        int count;
        // Read before the arguments because the range check needs it, so a level folder that
        // cannot be listed gives exit 1 even when an argument is bad too.
        try { count = LevelCatalog.Files(LevelCatalog.DefaultFolder).Count; }
        catch (Exception e) when (e is LevelDataException or IOException)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }
        // NumberStyles.None takes digits alone, so -1 and +3 are not level numbers. With six
        // levels, 0 and 7 are refused. A number given twice is played twice.
        foreach (var a in args)
        {
            if (a == "--reckless") reckless = true;
            else if (!int.TryParse(a, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n))
                return Refuse($"'{a}' is not a level number");
            else if (n < 1 || n > count) return Refuse($"there is no level {n}: the levels are 1 to {count}");
            else numbers.Add(n);
        }
        // Also reached when --reckless is the only argument, which then plays every level.
        if (numbers.Count == 0)
            for (int n = 1; n <= count; n++) numbers.Add(n);
        var results = new List<LevelResult>();
        foreach (int n in numbers)
        {
            var r = HeadlessAutoplay.PlayLevel(n, reckless);
            // Kept off standard output, so redirecting that captures the table alone.
            Console.Error.WriteLine(r);
            results.Add(r);
        }
        Console.Write(LevelTable.Format(results));
        return results.TrueForAll(r => r.Cleared) ? 0 : 1;
    }
}
