/*
 * Generates the load for the collector benches and keeps the evidence they judge by. Run starts
 * one task per client, and each waits for its answer before it posts again, so requests in flight
 * never exceed the client count. Acknowledged ids and failures are shared as they happen, so
 * another thread can watch them while Run blocks. Latencies stay local to a task until it ends, so
 * call Percentiles after Run returns.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Haltrun.Engine;

namespace Haltrun.Bench;

/// <summary>
/// Many clients posting impression records, one request at a time each, as phones do. Collects
/// the latency of every answered request and the id of every record answered "ok".
/// </summary>
public sealed class LoadClients
{
    private readonly ConcurrentQueue<string> acknowledged = new();
    private readonly ConcurrentQueue<double[]> latencies = new();
    /// <summary>
    /// Counts requests without an "ok" answer; the server may still have stored such a record.
    /// </summary>
    private long failed;

    public IReadOnlyCollection<string> Acknowledged => acknowledged;

    public long Failed => Interlocked.Read(ref failed);

    public static string Record(string id, long now)
    {
        var record = new Dictionary<string, object?>
        {
            ["app_version"] = "1.0", ["adunit_id"] = "unit-b", ["adunit_name"] = "Banner", ["adunit_format"] = "Banner",
            ["id"] = id, ["currency"] = "USD", ["publisher_revenue"] = 0.0012, ["adgroup_priority"] = 2L, ["country"] = "DE",
            ["network_name"] = "SimNet", ["ad_mediation"] = "MoPub", ["app_id"] = "bench", ["appsflyer_id"] = "device",
            ["server_version"] = "v1", ["event_timestamp"] = now.ToString(CultureInfo.InvariantCulture),
            ["request_timestamp"] = now.ToString(CultureInfo.InvariantCulture),
        };
        return Json.Serialize(record);
    }

    /// <summary>Posts until <paramref name="stop"/> fires; ids are "{prefix}-{client}-{n}".</summary>
    public void Run(string baseAddress, int clients, string prefix, CancellationToken stop)
    {
        // Connections are capped at one per client and not retired for age, so periodic reconnects
        // do not disturb the latencies.
        using var handler = new SocketsHttpHandler { MaxConnectionsPerServer = clients, PooledConnectionLifetime = Timeout.InfiniteTimeSpan };
        using var http = new HttpClient(handler) { Timeout = TimeSpan.FromSeconds(10) };
        var url = new Uri(baseAddress + "send-data/v1");
        var tasks = Enumerable.Range(0, clients).Select(c => Task.Run(async () =>
        {
            var mine = new List<double>(4096);
            long now = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
            // The token is checked only between requests; one already sent runs on to its answer,
            // its failure or the 10 s timeout.
            for (int n = 0; !stop.IsCancellationRequested; n++)
            {
                var id = $"{prefix}-{c}-{n}";
                using var content = new StringContent(Record(id, now), Encoding.UTF8, "application/json");
                // Timing starts after the record is serialized and ends once the body is read.
                long t0 = Stopwatch.GetTimestamp();
                try
                {
                    using var answer = await http.PostAsync(url, content, CancellationToken.None);
                    var text = await answer.Content.ReadAsStringAsync(CancellationToken.None);
                    mine.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                    // Status 200 alone is not enough: the body must hold this exact text, without
                    // a space after the colon.
                    if ((int)answer.StatusCode == 200 && text.Contains("\"status\":\"ok\"", StringComparison.Ordinal)) acknowledged.Enqueue(id);
                    else Interlocked.Increment(ref failed);
                }
                catch (HttpRequestException) { Interlocked.Increment(ref failed); await Task.Delay(20); }
                catch (TaskCanceledException) { Interlocked.Increment(ref failed); }
            }
            latencies.Enqueue(mine.ToArray());
        })).ToArray();
        Task.WaitAll(tasks);
    }

    /// <summary>p50 and p99 of every answered request, in ms.</summary>
    public (double P50, double P99, int Count) Percentiles()
    {
        var all = latencies.SelectMany(l => l).ToArray();
        if (all.Length == 0) return (0, 0, 0);
        Array.Sort(all);
        // Both are nearest-rank picks without interpolation: for 150 values p50 is index 149 / 2 =
        // 74, and p99 is index 149 - 1 = 148, from 148.5 rounded up. A single value serves as
        // both.
        return (all[(all.Length - 1) / 2], all[Math.Min(all.Length - 1, (int)Math.Ceiling(all.Length * 0.99) - 1)], all.Length);
    }
}
