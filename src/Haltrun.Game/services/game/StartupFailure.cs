using Haltrun.Engine;

namespace Haltrun.Game;

/// <summary>
/// A failure that stops the game from getting to a level (services, the saved progress, a level
/// scene). The first one is logged, shown on <see cref="StartupErrorScreen"/> in place of a blank
/// frame, and kept in <see cref="What"/> so a host without a window can end at once.
/// </summary>
public static class StartupFailure
{
    /// <summary>What failed, or null while nothing has.</summary>
    public static string? What { get; private set; }

    /// <summary>Where the log is kept: the log file when there is one, else the console.</summary>
    public static string LogLocation => EngineRuntime.CurrentOrNull?.LogSinks.Find<FileLogSink>()?.Path ?? "the console output";

    public static void Report(string what, Exception? cause = null)
    {
        Debug.LogError($"StartupFailure :: Report :: {what}" + (cause is null ? "" : $" ({cause.GetType().Name}: {cause.Message})") + $"; the log is {LogLocation}");
        if (cause is not null) Debug.LogException(cause);
        if (What is not null) return;
        What = what;
        StartupErrorScreen.Show(what, LogLocation);
    }

    /// <summary>Runs <paramref name="step"/>; a throw is reported as <paramref name="what"/> instead of leaving the screen blank.</summary>
    public static void Guard(string what, Action step)
    {
        try { step(); }
        catch (Exception e) { Report(what, e); }
    }

    internal static void ResetForNewProcess() => What = null;
}
