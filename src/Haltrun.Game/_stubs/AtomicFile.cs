/*
 * Writes a whole file through a uniquely named sibling, flushed to disk and then moved over the
 * target, so a failed write leaves the old contents in place.
 */
namespace Haltrun.Engine;

// stand-in until the real class lands
public static class AtomicFile
{
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> contents)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var temp = full + "." + Guid.NewGuid().ToString("N") + ".tmp";
        // CreateNew throws if the name already exists, and the stream must be closed before the
        // move.
        using (var s = new FileStream(temp, FileMode.CreateNew, FileAccess.Write))
        {
            s.Write(contents);
            s.Flush(flushToDisk: true);
        }
        File.Move(temp, full, overwrite: true);
    }
}
