using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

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

    public static CollectorProcess Start(string dataDir, string? postgres = null, int? port = null, string? accessKey = null)
    {
        int p = port ?? FreePort();
        // A connection string may carry a password: hand it over in the environment, not the command line.
        var environment = new Dictionary<string, string>();
        if (postgres is not null) environment["Collector__PostgreSql"] = postgres;
        if (accessKey is not null) environment["Collector__AccessKey"] = accessKey;
        var child = new ChildProcess("Haltrun.Collector.dll", ["--urls", $"http://127.0.0.1:{p}", $"--Collector:DataDir={dataDir}"], environment);
        var server = new CollectorProcess(child, $"http://127.0.0.1:{p}/", dataDir);
        try { server.WaitReady(TimeSpan.FromSeconds(60)); }
        catch { child.Dispose(); throw; }
        return server;
    }

    public static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    /// <summary>SIGKILL: no shutdown code runs, as when the machine loses the process.</summary>
    public void Kill() => process.Kill();

    public void Dispose() => process.Dispose();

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
