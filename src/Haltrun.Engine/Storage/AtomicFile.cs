using System.Text;

namespace Haltrun.Engine;

/// <summary>
/// Replaces files so that a crash at any moment leaves either the old or the new contents, never
/// a torn file: the contents go to a temporary file in the same folder, are flushed to the disk,
/// and the temporary file is then renamed over the target (an atomic step on one file system).
/// Temporary files left by a crash carry a name no reader asks for and are removed by the next
/// write of the same target or by <see cref="CleanTemporaryFiles"/>.
/// </summary>
public static class AtomicFile
{
    public const string TemporarySuffix = ".tmp";

    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    // Writes are rare (saves); one lock keeps the clean-up of leftovers from racing a writer of this process.
    private static readonly object Gate = new();

    public static void WriteAllText(string path, string contents, Encoding? encoding = null)
    {
        ArgumentNullException.ThrowIfNull(contents);
        var enc = encoding ?? Utf8NoBom;
        var preamble = enc.GetPreamble();
        var bytes = new byte[preamble.Length + enc.GetByteCount(contents)];
        preamble.CopyTo(bytes, 0);
        enc.GetBytes(contents, 0, contents.Length, bytes, preamble.Length);
        WriteAllBytes(path, bytes);
    }

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> contents)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full) ?? throw new ArgumentException($"'{path}' has no folder.", nameof(path));
        var name = Path.GetFileName(full);
        if (name.Length == 0) throw new ArgumentException($"'{path}' names a folder, not a file.", nameof(path));
        Directory.CreateDirectory(folder);

        lock (Gate)
        {
            DeleteLeftovers(folder, name);
            var temp = Path.Combine(folder, TemporaryPrefix(name) + Guid.NewGuid().ToString("N") + TemporarySuffix);
            try
            {
                using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 4096, FileOptions.None))
                {
                    stream.Write(contents);
                    stream.Flush(flushToDisk: true);
                }
                File.Move(temp, full, overwrite: true);
            }
            catch
            {
                TryDelete(temp);
                throw;
            }
        }
    }

    /// <summary>Removes temporary files that an interrupted write left in <paramref name="folder"/>.</summary>
    public static int CleanTemporaryFiles(string folder)
    {
        if (!Directory.Exists(folder)) return 0;
        int removed = 0;
        lock (Gate)
        {
            foreach (var file in Directory.EnumerateFiles(folder, "*" + TemporarySuffix))
                if (IsTemporaryName(Path.GetFileName(file)) && TryDelete(file)) removed++;
        }
        return removed;
    }

    /// <summary>True for names this class gives its temporary files.</summary>
    public static bool IsTemporaryName(string fileName)
        => fileName.StartsWith('.') && fileName.EndsWith(TemporarySuffix, StringComparison.Ordinal) && fileName.Contains(".atomic-", StringComparison.Ordinal);

    private static string TemporaryPrefix(string targetName) => "." + targetName + ".atomic-";

    private static void DeleteLeftovers(string folder, string name)
    {
        // Filtered by hand: a target name may hold wildcard characters.
        var prefix = TemporaryPrefix(name);
        foreach (var file in Directory.EnumerateFiles(folder, "*" + TemporarySuffix))
        {
            var fileName = Path.GetFileName(file);
            if (fileName.StartsWith(prefix, StringComparison.Ordinal) && IsTemporaryName(fileName)) TryDelete(file);
        }
    }

    private static bool TryDelete(string file)
    {
        try
        {
            File.Delete(file);
            return true;
        }
        catch (IOException) { return false; }
        catch (UnauthorizedAccessException) { return false; }
    }
}
