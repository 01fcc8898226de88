using System.Text;

namespace Haltrun.Engine;

/// <summary>
/// Appends each engine log entry as one line to a file ("time kind: message"), flushed per line so
/// a crash loses nothing already logged. Safe to share between threads.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const string DefaultFileName = "haltrun.log";

    private readonly object gate = new();
    private readonly StreamWriter writer;
    private bool disposed;

    public FileLogSink(string path)
    {
        if (string.IsNullOrWhiteSpace(path)) throw new ArgumentException("A log file path is needed.", nameof(path));
        Path = System.IO.Path.GetFullPath(path);
        var folder = System.IO.Path.GetDirectoryName(Path);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        try
        {
            var stream = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            writer = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = false };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"Cannot open the log file '{Path}': {e.Message}", e);
        }
    }

    /// <summary>A sink writing <see cref="DefaultFileName"/> inside <paramref name="dataFolder"/>.</summary>
    public static FileLogSink InDataFolder(string dataFolder) => new(System.IO.Path.Combine(dataFolder, DefaultFileName));

    public string Path { get; }

    public LogType MinimumType { get; set; }

    public void Write(in LogEntry entry)
    {
        if (entry.Type < MinimumType) return;
        string kind = entry.Type switch { LogType.Warning => "warning", LogType.Error => "error", _ => "info" };
        lock (gate)
        {
            if (disposed) return;
            writer.Write(DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss.fff", System.Globalization.CultureInfo.InvariantCulture));
            writer.Write(' ');
            writer.Write(kind);
            writer.Write(": ");
            writer.WriteLine(entry.Message);
            writer.Flush();
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            if (disposed) return;
            disposed = true;
            writer.Dispose();
        }
    }
}
