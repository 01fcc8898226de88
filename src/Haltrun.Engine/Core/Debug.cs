namespace Haltrun.Engine;

public enum LogType
{
    Info,
    Warning,
    Error,
}

/// <summary>One entry of the engine's log.</summary>
public readonly record struct LogEntry(LogType Type, string Message, EngineObject? Context, double Time);

/// <summary>Where the engine's log goes: the console, a file, a test's capture.</summary>
public interface ILogSink
{
    void Write(in LogEntry entry);
}

/// <summary>
/// The engine's log. Every service decision ("Class :: Method :: message") and every foundation
/// warning lands here; sinks decide where it goes. With no runtime running, entries go to the
/// process-wide sinks only.
/// </summary>
public static class Debug
{
    private static readonly List<ILogSink> globalSinks = new();

    /// <summary>Raised for every entry, after the sinks.</summary>
    public static event Action<LogEntry>? Logged;

    public static void AddSink(ILogSink sink)
    {
        lock (globalSinks) globalSinks.Add(sink);
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (globalSinks) globalSinks.Remove(sink);
    }

    public static void Log(object? message, EngineObject? context = null) => Write(LogType.Info, message, context);

    public static void LogWarning(object? message, EngineObject? context = null) => Write(LogType.Warning, message, context);

    public static void LogError(object? message, EngineObject? context = null) => Write(LogType.Error, message, context);

    public static void LogException(Exception e, EngineObject? context = null) => Write(LogType.Error, e.ToString(), context);

    public static void Write(LogType type, object? message, EngineObject? context)
    {
        var rt = EngineRuntime.CurrentOrNull;
        var entry = new LogEntry(type, message?.ToString() ?? "Null", context, rt?.Clock.UnscaledTime ?? 0);
        rt?.LogSinks.Write(entry);
        lock (globalSinks)
        {
            for (int i = 0; i < globalSinks.Count; i++) globalSinks[i].Write(entry);
        }
        Logged?.Invoke(entry);
    }
}

/// <summary>Keeps entries in memory; tests read them back.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<LogEntry> entries = new();

    public IReadOnlyList<LogEntry> Entries => entries;

    public void Write(in LogEntry entry) => entries.Add(entry);

    public void Clear() => entries.Clear();

    public int Count(LogType type, string text)
    {
        int n = 0;
        foreach (var e in entries) if (e.Type == type && e.Message == text) n++;
        return n;
    }

    public bool Contains(string fragment)
    {
        foreach (var e in entries) if (e.Message.Contains(fragment, StringComparison.Ordinal)) return true;
        return false;
    }
}

/// <summary>Writes entries to a text stream, one line each, prefixed by the kind of entry.</summary>
public sealed class TextLogSink : ILogSink, IDisposable
{
    private readonly TextWriter writer;
    private readonly bool ownsWriter;
    public LogType MinimumType { get; set; }

    public TextLogSink(TextWriter writer, bool ownsWriter = false)
    {
        this.writer = writer;
        this.ownsWriter = ownsWriter;
    }

    public void Write(in LogEntry entry)
    {
        if (entry.Type < MinimumType) return;
        string kind = entry.Type switch { LogType.Warning => "warning", LogType.Error => "error", _ => "info" };
        lock (writer)
        {
            writer.Write(kind);
            writer.Write(": ");
            writer.WriteLine(entry.Message);
            writer.Flush();
        }
    }

    public void Dispose()
    {
        if (ownsWriter) writer.Dispose();
    }
}

/// <summary>The sinks of one runtime.</summary>
public sealed class LogSinkList
{
    private readonly List<ILogSink> sinks = new();

    public void Add(ILogSink sink) => sinks.Add(sink);

    public void Remove(ILogSink sink) => sinks.Remove(sink);

    /// <summary>The first sink of type <typeparamref name="T"/>, or null.</summary>
    public T? Find<T>() where T : class
    {
        foreach (var sink in sinks) if (sink is T found) return found;
        return null;
    }

    internal void Write(in LogEntry entry)
    {
        for (int i = 0; i < sinks.Count; i++) sinks[i].Write(entry);
    }
}
