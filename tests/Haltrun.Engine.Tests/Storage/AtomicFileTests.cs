/*
 * Checks that AtomicFile replaces a file as a whole: a reader gets the old content or the new, and
 * no temporary file stays behind. Each test works in its own folder under the system's temporary
 * path, made in the constructor and deleted in Dispose. The cases go from plain writes and
 * encodings to leftovers of a broken-off write, a replace that fails, and several writers racing
 * with a reader. TemporaryFiles finds leftovers through AtomicFile's own naming rule.
 */
using System.Text;
using Haltrun.Engine;

namespace Haltrun.Engine.Tests.Storage;

public sealed class AtomicFileTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so the new Guid gives each case a folder of
    /// its own.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "haltrun-atomic-" + Guid.NewGuid().ToString("N"));

    public AtomicFileTests() => Directory.CreateDirectory(folder);

    public void Dispose()
    {
        // A clean-up that fails with an IOException must not turn a passing test into a failing
        // one.
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    private string[] TemporaryFiles() => Directory.GetFiles(folder).Where(f => AtomicFile.IsTemporaryName(Path.GetFileName(f))).ToArray();

    [Fact]
    public void Creates_then_replaces_and_leaves_no_temporary_file()
    {
        // The folder "sub" does not exist yet, so the write has to create it.
        var path = Path.Combine(folder, "sub", "save.json");
        AtomicFile.WriteAllText(path, "{\"gold\":1}");
        Assert.Equal("{\"gold\":1}", File.ReadAllText(path));
        AtomicFile.WriteAllBytes(path, new byte[] { 1, 2, 3 });
        Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(path));
        // Empty input must leave an empty file, not skip the write and keep the three old bytes.
        AtomicFile.WriteAllBytes(path, ReadOnlySpan<byte>.Empty);
        Assert.Empty(File.ReadAllBytes(path));
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(path)!));
    }

    [Theory]
    [InlineData(null, new byte[] { 0xC3, 0xA9 })]              // UTF-8 without a byte-order mark by default
    [InlineData("utf-8", new byte[] { 0xEF, 0xBB, 0xBF, 0xC3, 0xA9 })]
    [InlineData("utf-16", new byte[] { 0xFF, 0xFE, 0xE9, 0x00 })]
    public void Text_is_written_in_the_given_encoding(string? encoding, byte[] expected)
    {
        var path = Path.Combine(folder, "t.txt");
        // é is U+00E9: C3 A9 in UTF-8, E9 00 in little-endian UTF-16. The named encodings put
        // their byte-order mark in front.
        AtomicFile.WriteAllText(path, "é", encoding is null ? null : Encoding.GetEncoding(encoding));
        Assert.Equal(expected, File.ReadAllBytes(path));
    }

    [Fact]
    public void Leftovers_of_an_interrupted_write_are_ignored_and_cleaned()
    {
        var path = Path.Combine(folder, "save.json");
        File.WriteAllText(path, "old");
        // A crash between writing the temporary file and the rename leaves this behind.
        var leftover = Path.Combine(folder, ".save.json.atomic-0123456789abcdef.tmp");
        File.WriteAllText(leftover, "{\"half");
        var otherLeftover = Path.Combine(folder, ".other.json.atomic-feed.tmp");
        File.WriteAllText(otherLeftover, "x");
        // These end in .tmp but lack the ".atomic-" part, so no clean-up may touch them.
        var unrelated = new[] { Path.Combine(folder, "notes.tmp"), Path.Combine(folder, ".hidden.tmp") };
        foreach (var f in unrelated) File.WriteAllText(f, "mine");

        Assert.Equal("old", File.ReadAllText(path)); // the target is untouched by the leftover

        // A write also sweeps leftovers that carry its own target's name.
        AtomicFile.WriteAllText(path, "new");
        Assert.Equal("new", File.ReadAllText(path));
        Assert.False(File.Exists(leftover));
        Assert.True(File.Exists(otherLeftover)); // another target's write is not ours to judge here

        // The result is the number of files removed: only the leftover of other.json is still
        // there.
        Assert.Equal(1, AtomicFile.CleanTemporaryFiles(folder));
        Assert.Empty(TemporaryFiles());
        foreach (var f in unrelated) Assert.Equal("mine", File.ReadAllText(f));
    }

    [Fact]
    public void A_failed_replace_keeps_the_old_target_and_removes_its_temporary_file()
    {
        // A folder where the file should go makes the final rename fail.
        var path = Path.Combine(folder, "blocked");
        Directory.CreateDirectory(path);
        File.WriteAllText(Path.Combine(path, "inside"), "kept");
        Assert.ThrowsAny<IOException>(() => AtomicFile.WriteAllText(path, "new"));
        Assert.Equal("kept", File.ReadAllText(Path.Combine(path, "inside")));
        Assert.Empty(TemporaryFiles());
    }

    [Fact]
    public async Task Concurrent_writers_and_a_reader_only_ever_see_whole_files()
    {
        var path = Path.Combine(folder, "race.bin");
        // Each writer repeats its own byte value, so a short file or a mix of two writers can be
        // recognised.
        byte[] Payload(int writer) => Enumerable.Repeat((byte)writer, 64 * 1024).ToArray();
        // Gives the reader a whole file to find before the race begins.
        AtomicFile.WriteAllBytes(path, Payload(0));

        using var stop = new CancellationTokenSource();
        var torn = 0;
        var reader = Task.Run(() =>
        {
            while (!stop.IsCancellationRequested)
            {
                byte[] seen;
                // Failing to open the file during a replace is not a torn read, so the reader just
                // tries again.
                try { seen = File.ReadAllBytes(path); }
                catch (IOException) { continue; }
                if (seen.Length != 64 * 1024 || seen.Any(b => b != seen[0])) Interlocked.Increment(ref torn);
            }
        });
        // The upper bound is exclusive: writers 1 to 8 do 15 writes each, 120 replaces in all.
        Parallel.For(1, 9, writer =>
        {
            var payload = Payload(writer);
            for (int i = 0; i < 15; i++) AtomicFile.WriteAllBytes(path, payload);
        });
        stop.Cancel();
        // The reader must have finished before "torn" is read, or a late count could be missed.
        await reader;

        Assert.Equal(0, torn);
        Assert.Empty(TemporaryFiles());
        Assert.Single(Directory.GetFiles(folder));
    }

    [Theory]
    [InlineData("")]
    [InlineData("/tmp/")]
    public void A_path_without_a_file_name_is_refused(string path)
    {
        // Neither an empty path nor one that ends in a separator names a file to write.
        Assert.ThrowsAny<ArgumentException>(() => AtomicFile.WriteAllText(path, "x"));
    }
}
