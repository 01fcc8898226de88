using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Haltrun.Bench;

/// <summary>The collection server as a child process on a free loopback port, so it can be killed outright.</summary>
public sealed class CollectorProcess : IDisposable
{
    private readonly Process process;

    private CollectorProcess(Process process, string baseAddress, string dataDir)
    {
        this.process = process;
        BaseAddress = baseAddress;
        DataDir = dataDir;
    }

    /// <summary>With the trailing slash.</summary>
    public string BaseAddress { get; }

    public string DataDir { get; }

    public int Id => process.Id;

    /// <summary>Everything the server printed, stdout and stderr, in arrival order.</summary>
    public System.Collections.Concurrent.ConcurrentQueue<string> Output { get; } = new();

    public static CollectorProcess Start(string dataDir, string? postgres = null, int? port = null, string? accessKey = null)
    {
        int p = port ?? FreePort();
        var dll = Path.Combine(AppContext.BaseDirectory, "Haltrun.Collector.dll");
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { dll, "--urls", $"http://127.0.0.1:{p}", $"--Collector:DataDir={dataDir}" }) start.ArgumentList.Add(a);
        // A connection string may carry a password: hand it over in the environment, not the command line.
        if (postgres is not null) start.Environment["Collector__PostgreSql"] = postgres;
        if (accessKey is not null) start.Environment["Collector__AccessKey"] = accessKey;
        var process = Process.Start(start) ?? throw new InvalidOperationException("could not start the collector");
        var child = new CollectorProcess(process, $"http://127.0.0.1:{p}/", dataDir);
        process.OutputDataReceived += (_, e) => { if (e.Data is { } line) child.Output.Enqueue(line); };
        process.ErrorDataReceived += (_, e) => { if (e.Data is { } line) child.Output.Enqueue(line); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        child.WaitReady(TimeSpan.FromSeconds(60));
        return child;
    }

    public static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    /// <summary>SIGKILL: no shutdown code runs, as when the machine loses the process.</summary>
    public void Kill()
    {
        if (!process.HasExited) process.Kill();
        process.WaitForExit();
    }

    public void Dispose()
    {
        Kill();
        process.Dispose();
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
