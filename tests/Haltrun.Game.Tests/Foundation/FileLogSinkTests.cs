using Haltrun.Engine;

namespace Haltrun.Game.Tests.Foundation;

public class FileLogSinkTests
{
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
        Assert.Equal(202, lines.Length);
        Assert.Equal(200, lines.Count(l => l.Contains(" info: line ")));
        Assert.EndsWith("error: after reopening", lines[^1]);
    }
}
