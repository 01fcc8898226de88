/*
 * Checks that acknowledged records survive the sudden death of the collector. In each round
 * Execute starts a server on the same folder, lets LoadClients post in the background, kills the
 * process after a random delay and merges the acknowledged ids into one set. After the last round
 * it opens the SQLite file without a server, looks up those ids and checks the file's integrity.
 * Run turns the Result into the exit code.
 */
using System.Diagnostics;
using System.Globalization;
using Haltrun.Collector;
using Microsoft.Data.Sqlite;

namespace Haltrun.Bench;

/// <summary>
/// The server killed (SIGKILL) under load again and again, on one data folder: afterwards every
/// record that was ever answered "ok" must be in the store, and the store must be sound.
/// </summary>
public sealed class CollectorKillRun : IBenchmark
{
    public string Name => "collector-kill";

    public string Description => "SIGKILL the collector under load [kills=20] [clients=32] [seed=16]: every record answered ok is stored";

    public int Run(string[] args)
    {
        int kills = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 20;
        int clients = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 32;
        int seed = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 16;
        var result = Execute(kills, clients, seed, Console.Out);
        Console.WriteLine(result);
        return result.Lost == 0 && result.Sound ? 0 : 1;
    }

    /// <summary>
    /// Stored counts distinct ids and can exceed Acknowledged: a record may be committed just
    /// before the kill cuts off its answer.
    /// </summary>
    public sealed record Result(int Kills, int Acknowledged, long Stored, int Lost, bool Sound)
    {
        public override string ToString()
            => $"collector-kill: {Kills} kills, {Acknowledged} acknowledged, {Stored} stored, {Lost} lost, store {(Sound ? "sound" : "DAMAGED")}";
    }

    public static Result Execute(int kills, int clients, int seed, TextWriter log)
    {
        var random = new Random(seed);
        var dir = Directory.CreateTempSubdirectory("haltrun-collector-kill-").FullName;
        try
        {
            var acknowledged = new HashSet<string>(StringComparer.Ordinal);
            for (int k = 0; k < kills; k++)
            {
                var load = new LoadClients();
                using var server = CollectorProcess.Start(dir);
                using var stop = new CancellationTokenSource();
                // The round number in the prefix keeps ids distinct, as in kill3-0-17; with
                // repeated ids, a record stored in an earlier round would hide a loss in a later
                // one.
                var posting = Task.Run(() => load.Run(server.BaseAddress, clients, $"kill{k}", stop.Token));
                // Under load means records are being committed: a loaded machine can take longer than the
                // shortest sleep to answer the first one, and a kill before it would test nothing.
                for (var waited = Stopwatch.StartNew(); load.Acknowledged.Count == 0 && !posting.IsCompleted && waited.Elapsed < TimeSpan.FromMinutes(2);)
                    Thread.Sleep(10);
                Thread.Sleep(random.Next(300, 1500));
                // The kill comes before the cancel so that it hits requests in flight; cancelling
                // first would let the clients finish and leave the server idle.
                server.Kill();
                stop.Cancel();
                // The clients must have ended before their ids are merged, or a late
                // acknowledgement would be missed.
                posting.Wait();
                acknowledged.UnionWith(load.Acknowledged);
                log.WriteLine($"kill {k + 1}/{kills}: {load.Acknowledged.Count} acknowledged in this run");
            }

            using var store = new SqliteImpressionStore(Path.Combine(dir, "impressions.sqlite"));
            var stored = store.ReadAll("MoPub").Select(r => r.ImpressionId).ToHashSet(StringComparer.Ordinal);
            int lost = acknowledged.Count(id => !stored.Contains(id));
            return new Result(kills, acknowledged.Count, stored.Count, lost, IntegrityCheck(Path.Combine(dir, "impressions.sqlite")));
        }
        finally
        {
            // Pooled connections keep the database file open after Dispose, which can block the
            // delete on Windows.
            SqliteConnection.ClearAllPools();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    private static bool IntegrityCheck(string path)
    {
        using var connection = new SqliteConnection($"Data Source={path}");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA integrity_check";
        // SQLite answers with the single row "ok" for an intact file and with descriptions of the
        // problems otherwise, so the first row decides.
        return (string?)command.ExecuteScalar() == "ok";
    }
}
