using System.Globalization;
using Haltrun.Collector;
using Microsoft.Data.Sqlite;

namespace Haltrun.Bench;

/// <summary>
/// The game killed (SIGKILL) at random moments while it queues and uploads impressions to a
/// live collector, on one data folder. A last run drains the queue. Then every impression the
/// game reported queued must be in the store exactly once, in the order it was queued.
/// </summary>
public sealed class GameKillRun : IBenchmark
{
    public string Name => "game-kill";

    public string Description => "SIGKILL the game while it uploads impressions [kills=100] [seed=16]: all queued impressions stored once, in order";

    public int Run(string[] args)
    {
        int kills = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 100;
        int seed = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 16;
        var result = Execute(kills, seed, Console.Out);
        Console.WriteLine(result);
        return result.Ok ? 0 : 1;
    }

    public sealed record Result(int Kills, int Queued, int Stored, int Missing, bool InOrder, bool Drained)
    {
        public bool Ok => Queued > 0 && Missing == 0 && InOrder && Drained;

        public override string ToString()
            => $"game-kill: {Kills} kills, {Queued} impressions queued, {Stored} stored, {Missing} missing, order {(InOrder ? "held" : "BROKEN")}, queue {(Drained ? "drained" : "NOT drained")}";
    }

    public static Result Execute(int kills, int seed, TextWriter log)
    {
        var random = new Random(seed);
        var root = Directory.CreateTempSubdirectory("haltrun-game-kill-").FullName;
        var gameData = Path.Combine(root, "game");
        try
        {
            var queued = new List<string>();
            bool drained;
            using (var server = CollectorProcess.Start(Path.Combine(root, "collector")))
            {
                for (int k = 0; k < kills; k++)
                {
                    using var child = Game(gameData, server.BaseAddress, k, null);
                    // Kill at a random moment once it is running: while queuing and while uploading.
                    child.WaitFor(line => line.StartsWith("queued ", StringComparison.Ordinal), TimeSpan.FromSeconds(60));
                    Thread.Sleep(random.Next(0, 1200));
                    child.Kill();
                    queued.AddRange(QueuedIds(child.Output));
                    if ((k + 1) % 10 == 0 || k + 1 == kills) log.WriteLine($"kill {k + 1}/{kills}: {queued.Count} impressions queued so far");
                }
                using var last = Game(gameData, server.BaseAddress, kills, 0);
                drained = last.WaitFor(line => line == "drained", TimeSpan.FromMinutes(5));
                last.Kill();
            }

            using var store = new SqliteImpressionStore(Path.Combine(root, "collector", "impressions.sqlite"));
            var stored = store.ReadAll("MoPub").Select(r => r.ImpressionId).Where(id => id.StartsWith("g-", StringComparison.Ordinal)).ToList();
            var storedSet = stored.ToHashSet(StringComparer.Ordinal);
            int missing = queued.Count(id => !storedSet.Contains(id));
            // Ids grow with the run and the count, zero-padded: arrival order must be their sorted order.
            bool inOrder = stored.SequenceEqual(stored.Order(StringComparer.Ordinal)) && storedSet.Count == stored.Count;
            return new Result(kills, queued.Count, stored.Count, missing, inOrder, drained);
        }
        finally
        {
            SqliteConnection.ClearAllPools();
            try { Directory.Delete(root, true); } catch (IOException) { }
        }
    }

    private static ChildProcess Game(string dataDir, string serverBase, int run, int? count)
    {
        var args = new List<string> { "tracker-child", dataDir, serverBase, run.ToString(CultureInfo.InvariantCulture) };
        if (count is { } c) args.Add(c.ToString(CultureInfo.InvariantCulture));
        return new ChildProcess("Haltrun.Bench.dll", args);
    }

    private static IEnumerable<string> QueuedIds(IEnumerable<string> lines)
        => lines.Where(l => l.StartsWith("queued ", StringComparison.Ordinal)).Select(l => l[7..]);
}
