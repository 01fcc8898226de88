using System.Collections.Concurrent;
using System.Diagnostics;

namespace Haltrun.Bench;

/// <summary>A `dotnet` child process whose output is read line by line and that can be killed outright.</summary>
public sealed class ChildProcess : IDisposable
{
    private readonly Process process;
    private readonly BlockingCollection<string> unread = new();

    public ChildProcess(string dll, IEnumerable<string> args, IReadOnlyDictionary<string, string>? environment = null)
    {
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, dll));
        foreach (var a in args) start.ArgumentList.Add(a);
        // Killed outright, the child could not remove its diagnostics pipes from the temporary folder.
        start.Environment["DOTNET_EnableDiagnostics"] = "0";
        if (environment is not null) foreach (var (k, v) in environment) start.Environment[k] = v;
        process = Process.Start(start) ?? throw new InvalidOperationException($"could not start {dll}");
        int open = 2;
        void Line(string? line)
        {
            if (line is null) { if (Interlocked.Decrement(ref open) == 0) unread.CompleteAdding(); return; }
            Output.Enqueue(line);
            unread.Add(line);
        }
        process.OutputDataReceived += (_, e) => Line(e.Data);
        process.ErrorDataReceived += (_, e) => Line(e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    /// <summary>Everything it printed, stdout and stderr, in arrival order.</summary>
    public ConcurrentQueue<string> Output { get; } = new();

    public bool HasExited => process.HasExited;

    public int ExitCode => process.ExitCode;

    /// <summary>Reads lines until one matches; false when the child ended or the time ran out first.</summary>
    public bool WaitFor(Func<string, bool> match, TimeSpan limit, Action<string>? seen = null)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < limit)
        {
            if (!unread.TryTake(out var line, TimeSpan.FromMilliseconds(100)))
            {
                if (unread.IsCompleted) return false;
                continue;
            }
            seen?.Invoke(line);
            if (match(line)) return true;
        }
        return false;
    }

    /// <summary>SIGKILL: no shutdown code runs, as when the machine loses the process. Returns the lines not read yet.</summary>
    public IReadOnlyList<string> Kill()
    {
        if (!process.HasExited) process.Kill();
        process.WaitForExit(); // also waits for the output to be read to its end
        var rest = new List<string>();
        while (unread.TryTake(out var line)) rest.Add(line);
        return rest;
    }

    public void Dispose()
    {
        Kill();
        process.Dispose();
    }
}
