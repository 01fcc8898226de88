using Haltrun.Engine;

namespace Haltrun.Fuzz;

/// <summary>Runs one case on its own thread, so a case that never returns is seen as a hang.</summary>
public static class CaseRunner
{
    public enum Outcome { Done, Crashed, Hung }

    /// <returns>The outcome and, for a crash, what failed.</returns>
    public static (Outcome Outcome, string? Detail) Run(Action body, TimeSpan limit)
    {
        Exception? failure = null;
        var thread = new Thread(() =>
        {
            try { body(); }
            catch (Exception e) { failure = e; }
        }, 16 << 20) { IsBackground = true };
        thread.Start();
        if (!thread.Join(limit)) return (Outcome.Hung, $"did not finish within {limit.TotalSeconds} s");
        return failure is null ? (Outcome.Done, null) : (Outcome.Crashed, failure.GetType().Name + ": " + FirstLine(failure.Message));
    }

    /// <summary>An exception the engine caught and logged (it logs them with their stack), or null.</summary>
    public static string? LoggedException(MemoryLogSink log)
    {
        foreach (var e in log.Entries)
            if (e.Type == LogType.Error && e.Message.Contains("\n   at ", StringComparison.Ordinal)) return "logged: " + FirstLine(e.Message);
        return null;
    }

    public static string FirstLine(string text)
    {
        int cut = text.IndexOf('\n');
        return cut < 0 ? text : text[..cut].TrimEnd();
    }
}
