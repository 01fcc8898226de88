using System.Diagnostics;

namespace Haltrun.Bench;

/// <summary>The collection server as a child process on a free loopback port, so it can be killed outright.</summary>
public sealed class CollectorProcess : IDisposable
{
    private readonly ChildProcess process;

    private CollectorProcess(ChildProcess process, string baseAddress, string dataDir)
    {
        this.process = process;
        BaseAddress = baseAddress;
        DataDir = dataDir;
    }

    /// <summary>With the trailing slash.</summary>
    public string BaseAddress { get; }

    public string DataDir { get; }

    /// <summary>Everything the server printed, stdout and stderr, in arrival order.</summary>
    public System.Collections.Concurrent.ConcurrentQueue<string> Output => process.Output;

    /// <param name="port">None: the system picks a free one at bind time (a port probed free beforehand can be taken by then).</param>
    public static CollectorProcess Start(string dataDir, string? postgres = null, int? port = null, string? accessKey = null)
    {
        // A connection string may carry a password: hand it over in the environment, not the command line.
        var environment = new Dictionary<string, string>();
        if (postgres is not null) environment["Collector__PostgreSql"] = postgres;
        if (accessKey is not null) environment["Collector__AccessKey"] = accessKey;
        var child = new ChildProcess("Haltrun.Collector.dll", ["--urls", $"http://127.0.0.1:{port ?? 0}", $"--Collector:DataDir={dataDir}"], environment);
        try
        {
            var server = new CollectorProcess(child, ListeningAddress(child, StartLimit), dataDir);
            server.WaitReady(StartLimit);
            return server;
        }
        catch { child.Dispose(); throw; }
    }

    /// <summary>Generous: a loaded machine can take long to start a process.</summary>
    private static readonly TimeSpan StartLimit = TimeSpan.FromSeconds(120);

    /// <summary>Reads the server's output until one line matches; false when it ended or the time ran out first.</summary>
    public bool WaitForOutput(Func<string, bool> match, TimeSpan limit) => process.WaitFor(match, limit);

    /// <summary>SIGKILL: no shutdown code runs, as when the machine loses the process.</summary>
    public void Kill() => process.Kill();

    public void Dispose() => process.Dispose();

    /// <summary>The address the server printed once bound, with the trailing slash.</summary>
    private static string ListeningAddress(ChildProcess child, TimeSpan limit)
    {
        const string marker = "Now listening on: ";
        string? address = null;
        bool found = child.WaitFor(line =>
        {
            int at = line.IndexOf(marker, StringComparison.Ordinal);
            if (at < 0) return false;
            address = line[(at + marker.Length)..].Trim().TrimEnd('/') + "/";
            return true;
        }, limit);
        if (found && address is not null) return address;
        var why = child.HasExited ? $"exited at start with code {child.ExitCode}" : $"printed no listening address within {limit.TotalSeconds} s";
        throw new InvalidOperationException($"the collector {why}: {string.Join(" / ", child.Output.TakeLast(5))}");
    }

    private void WaitReady(TimeSpan limit)
    {
        using var client = new HttpClient { Timeout = TimeSpan.FromSeconds(2) };
        var until = Stopwatch.StartNew();
        while (until.Elapsed < limit)
        {
            if (process.HasExited)
                throw new InvalidOperationException($"the collector exited at start with code {process.ExitCode}: {string.Join(" / ", Output.TakeLast(5))}");
            try
            {
                if (client.GetAsync(BaseAddress + "config/v1").GetAwaiter().GetResult().IsSuccessStatusCode) return;
            }
            catch (HttpRequestException) { }
            catch (TaskCanceledException) { }
            Thread.Sleep(50);
        }
        throw new TimeoutException($"the collector did not answer within {limit.TotalSeconds} s");
    }
}
