/*
 * Checks that FileLogSink writes complete lines at once, appends after reopening and limits the
 * size of its file. Both tests work in the data folder of a HeadlessHost and read the file back
 * through ReadShared, in one case while the sink still has it open.
 */
using Haltrun.Engine;

namespace Haltrun.Game.Tests.Foundation;

public class FileLogSinkTests
{
    /// <summary>
    /// The sink may still hold the file for writing, so the reader has to share write access; a
    /// stricter mode can be refused while the sink is open.
    /// </summary>
    private static string[] ReadShared(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }

    [Fact]
    public void AppendsFlushedLinesFromManyThreads()
    {
        using var host = new HeadlessHost();
        var path = Path.Combine(host.Runtime.DataPath, "logs", FileLogSink.DefaultFileName);
        // Writing this file fails if the data folder is missing. The test itself creates no logs
        // folder below it.
        File.WriteAllText(Path.Combine(host.Runtime.DataPath, "placeholder"), "");
        using (var sink = new FileLogSink(path))
        {
            host.Runtime.LogSinks.Add(sink);
            Debug.LogWarning("first");
            // Flushed per line: readable while the sink still holds the file.
            Assert.EndsWith("warning: first", Assert.Single(ReadShared(path)));

            Parallel.For(0, 200, i => sink.Write(new LogEntry(LogType.Info, "line " + i, null, 0)));
            host.Runtime.LogSinks.Remove(sink);
        }
        using (var again = FileLogSink.InDataFolder(Path.Combine(host.Runtime.DataPath, "logs")))
            again.Write(new LogEntry(LogType.Error, "after reopening", null, 0));

        var lines = ReadShared(path);
        // One warning, 200 lines from the parallel loop and one line after reopening make 202. A
        // lost or torn line, or a reopening that truncated the file, would change the count.
        Assert.Equal(202, lines.Length);
        Assert.Equal(200, lines.Count(l => l.Contains(" info: line ")));
        Assert.EndsWith("error: after reopening", lines[^1]);
    }

    [Fact]
    public void The_log_never_grows_past_its_bound_and_keeps_the_file_before()
    {
        using var host = new HeadlessHost();
        var path = Path.Combine(host.Runtime.DataPath, FileLogSink.DefaultFileName);
        // A file left too long by an earlier run is moved aside at opening.
        File.WriteAllText(path, new string('x', 5000) + "\n");
        using (var sink = new FileLogSink(path, maxBytes: 4096))
        {
            Assert.True(File.Exists(sink.OlderPath));
            for (int i = 0; i < 1000; i++) sink.Write(new LogEntry(LogType.Info, "entry " + i.ToString("D4"), null, 0));
            // The 200 bytes of slack allow for a last line that crosses the 4096 byte bound.
            Assert.True(new FileInfo(path).Length < 4096 + 200, $"{new FileInfo(path).Length} bytes");
            Assert.True(new FileInfo(sink.OlderPath).Length < 4096 + 200);
        }
        // The older file ends where the current one starts: the newest entries, none missing.
        var kept = ReadShared(path + ".1").Concat(ReadShared(path)).Select(l => int.Parse(l[^4..])).ToArray();
        // The number is parsed from the last four characters of a line, which the D4 format
        // guarantees. The long line of x characters would make the parse throw, so it must have
        // been displaced by later entries.
        Assert.Equal(999, kept[^1]);
        Assert.Equal(Enumerable.Range(kept[0], kept.Length), kept);
    }
}
