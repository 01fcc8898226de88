/*
 * Measures how fast the collector accepts records and checks that it kept what it acknowledged.
 * Run parses the arguments and calls Once for each database; Once starts a collector process on a
 * fresh temporary folder, drives it with LoadClients, and lets the process end before it opens the
 * store itself and compares ids. Losses from the passes add up, and a total other than zero makes
 * the exit code 1.
 */
using System.Diagnostics;
using System.Globalization;
using Haltrun.Collector;

namespace Haltrun.Bench;

/// <summary>
/// Many concurrent clients post records over loopback to a collector child process for a fixed
/// time, against SQLite (and PostgreSQL when HALTRUN_TEST_POSTGRES or --postgres gives one);
/// then the store is read back: every record answered "ok" must be there.
/// </summary>
public sealed class CollectorBench : IBenchmark
{
    public string Name => "collector";

    public string Description => "records/s and latency of the collection server [seconds=10] [clients=64] [--postgres CONN]: N records/s, p50, p99, lost";

    public int Run(string[] args)
    {
        // A connection string such as Host=db is dropped by its '=', or it would be parsed as the
        // seconds.
        var positional = args.Where(a => !a.StartsWith("--", StringComparison.Ordinal) && !a.Contains('=')).ToArray();
        double seconds = positional.Length > 0 ? double.Parse(positional[0], CultureInfo.InvariantCulture) : 10;
        int clients = positional.Length > 1 ? int.Parse(positional[1], CultureInfo.InvariantCulture) : 64;
        int at = Array.IndexOf(args, "--postgres");
        // The command line wins; --postgres as the last word, with no value after it, falls back
        // to the variable.
        string? postgres = at >= 0 && at + 1 < args.Length ? args[at + 1] : Environment.GetEnvironmentVariable("HALTRUN_TEST_POSTGRES");
        postgres = string.IsNullOrEmpty(postgres) ? null : postgres;

        long lost = 0;
        if (postgres is not null) lost += Once("postgresql", seconds, clients, postgres, last: false);
        // SQLite goes last because its figures form the summary line that must end the output.
        lost += Once("sqlite", seconds, clients, null, last: true);
        return lost == 0 ? 0 : 1;
    }

    private static long Once(string kind, double seconds, int clients, string? postgres, bool last)
    {
        var dir = Directory.CreateTempSubdirectory("haltrun-collector-bench-").FullName;
        string? schema = postgres is null ? null : BenchSchema.Create(postgres);
        try
        {
            // The warm-up posts through an instance of its own, so its records reach the store but
            // not these figures.
            var load = new LoadClients();
            double elapsed;
            using (var server = CollectorProcess.Start(dir, schema))
            {
                // A short warm-up so the figures are of the running server, not of its first calls.
                using (var warm = new CancellationTokenSource(TimeSpan.FromSeconds(1.5)))
                    new LoadClients().Run(server.BaseAddress, clients, "warm", warm.Token);
                using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(seconds));
                var clock = Stopwatch.StartNew();
                load.Run(server.BaseAddress, clients, "bench", stop.Token);
                // Run returns only after each client's last request has ended, so this time covers
                // every record counted.
                elapsed = clock.Elapsed.TotalSeconds;
            }
            using var store = schema is null ? (IImpressionStore)new SqliteImpressionStore(Path.Combine(dir, "impressions.sqlite")) : new PostgresImpressionStore(schema);
            var stored = store.ReadAll("MoPub").Select(r => r.ImpressionId).ToHashSet(StringComparer.Ordinal);
            // Stored ids that were not acknowledged, such as the warm-up's, are no loss.
            long lost = load.Acknowledged.Count(id => !stored.Contains(id));
            var (p50, p99, _) = load.Percentiles();
            var rate = load.Acknowledged.Count / elapsed;
            Console.WriteLine($"{kind}: {load.Acknowledged.Count} records acknowledged in {elapsed:F1} s by {clients} clients, {load.Failed} not acknowledged");
            Console.WriteLine(FormattableString.Invariant($"collector{(last ? "" : " (" + kind + ")")}: {rate:F0} records/s, p50 {p50:F2} ms, p99 {p99:F2} ms, {lost} lost"));
            return lost;
        }
        finally
        {
            // A folder that cannot be deleted must not replace the result or an earlier exception.
            try { Directory.Delete(dir, true); } catch (IOException) { }
            if (schema is not null) BenchSchema.Drop(postgres!, schema);
        }
    }
}
