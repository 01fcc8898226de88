using Haltrun.Engine;
using Velquen.FilteredLogger;

namespace Velquen;

/// <summary>
/// The framework's static logging entry point. The message forms (Log.Info.cs, Log.Warning.cs,
/// Log.Error.cs) only pick the logger path; filtering and text building happen in <see cref="FilteredLogger.Logger"/>,
/// and nothing is built for a message that no output accepts.
/// </summary>
public static partial class Log
{
    private const uint NoPriority = FilteredLogger.Logger.DefaultPriority;

    private static readonly object gate = new();
    private static Logger? logger;

    /// <summary>The logger, constructed on first use; null while it is being constructed.</summary>
    public static Logger? Logger => logger ?? Create();

    /// <summary>True while the logger is being constructed (by the thread constructing it).</summary>
    public static bool IsConstructing { get; private set; }

    /// <summary>False only while the logger is being constructed; code that can run then checks it before logging.</summary>
    public static bool IsCreated => !IsConstructing;

    public static bool AutogenerateCategories
    {
        get => Logger?.AutogenerateCategories ?? false;
        set
        {
            var l = Logger;
            if (l is not null) l.AutogenerateCategories = value;
        }
    }

    public static void AddConfig(ILoggerOutputConfig config) => Logger?.AddConfig(config);

    public static void RemoveConfig(ILoggerOutputConfig config) => Logger?.RemoveConfig(config);

    public static bool CanDisplayLog(Severity severity) => CanDisplayLog(NoPriority, severity);

    public static bool CanDisplayLog(uint priority, Severity severity) => Logger?.CanDisplayDefault(priority, severity) ?? false;

    public static bool CanDisplayLog(ILoggerOutputConfig outputConfig, Severity severity) => CanDisplayLog(outputConfig, NoPriority, severity);

    public static bool CanDisplayLog(ILoggerOutputConfig outputConfig, uint priority, Severity severity)
        => Logger?.CanDisplay(outputConfig, priority, severity) ?? false;

    private static Logger? Create()
    {
        lock (gate)
        {
            if (logger is not null) return logger;
            // A use of the facade from inside the logger's own construction gets nothing.
            if (IsConstructing) return null;
            IsConstructing = true;
            try { logger = new Logger(); }
            finally { IsConstructing = false; }
            return logger;
        }
    }

    /// <summary>A new process starts without a logger; the next use constructs one.</summary>
    internal static void ResetForNewProcess()
    {
        lock (gate)
        {
            logger = null;
            IsConstructing = false;
        }
    }
}
