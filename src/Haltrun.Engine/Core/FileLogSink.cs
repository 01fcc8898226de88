using System.Text;

namespace Haltrun.Engine;

/// <summary>
/// Appends each engine log entry as one line to a file ("time kind: message"), flushed per line so
/// a crash loses nothing already logged. Safe to share between threads. The file is bounded: once
/// it passes <see cref="MaxBytes"/> (at opening or while writing) it becomes "NAME.1", replacing
/// the one before, and a fresh file is started, so at most about twice that is ever kept.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const string DefaultFileName = "haltrun.log";
    public const long DefaultMaxBytes = 1024 * 1024;

    private readonly object gate = new();
    private StreamWriter writer;
    private bool disposed;

    public FileLogSink(string path, long maxBytes = DefaultMaxBytes)
    {
        if (string.IsNullOrWhiteSpace(path)) throw new ArgumentException("A log file path is needed.", nameof(path));
        if (maxBytes < 1024) throw new ArgumentOutOfRangeException(nameof(maxBytes), maxBytes, "A log file needs room for at least 1 KB.");
        Path = System.IO.Path.GetFullPath(path);
        MaxBytes = maxBytes;
        var folder = System.IO.Path.GetDirectoryName(Path);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        try
        {
            if (File.Exists(Path) && new FileInfo(Path).Length >= maxBytes) MoveAside();
            writer = Open();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"Cannot open the log file '{Path}': {e.Message}", e);
        }
    }

    /// <summary>Size at which the file is moved aside to "NAME.1".</summary>
    public long MaxBytes { get; }

    /// <summary>The previous file, kept when the current one passed <see cref="MaxBytes"/>.</summary>
    public string OlderPath => Path + ".1";

    private StreamWriter Open()
    {
        var stream = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        return new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = false };
    }

    private void MoveAside() => File.Move(Path, OlderPath, overwrite: true);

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
            if (writer.BaseStream.Length >= MaxBytes) Rotate();
        }
    }

    /// <summary>Starts a new file; if the old one cannot be moved, the log goes on in it rather than failing the game.</summary>
    private void Rotate()
    {
        writer.Dispose();
        try { MoveAside(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* keep appending to the same file */ }
        writer = Open();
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
