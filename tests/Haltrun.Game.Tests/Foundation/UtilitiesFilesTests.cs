/*
 * Checks the two file searches against a small real folder tree. The constructor builds the tree
 * and Dispose deletes it; xUnit creates a new instance per test, so each test has its own copy.
 */
using Haltrun.Game;

namespace Haltrun.Game.Tests.Foundation;

public sealed class UtilitiesFilesTests : IDisposable
{
    /// <summary>
    /// The random part of the name keeps tests that run at the same time out of each other's
    /// folders.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "haltrun-files-" + Guid.NewGuid().ToString("N"));

    public UtilitiesFilesTests()
    {
        Write("top.txt");
        Write("readme.md");
        Write("a/inner.txt");
        Write("a/deep/level.txt");
        Write("a/deep/target.json");
        Write("b/target.cfg");
        Write("b/Other.txt");
    }

    public void Dispose() => Directory.Delete(root, recursive: true);

    private void Write(string relative)
    {
        var path = Path.Combine(root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, relative);
    }

    [Fact]
    public void FindFileLooksHereFirstThenEachSubfolderDepthFirst()
    {
        var found = Utilities.FindFile("target", root);
        Assert.NotNull(found);
        Assert.True(Path.IsPathFullyQualified(found!));
        // Which of a/deep and b wins depends on the listing order; both are depth-first answers.
        var firstSub = Directory.EnumerateDirectories(root).First();
        // The target exists below both a and b, so the hit must lie under whichever folder the
        // system lists first.
        Assert.StartsWith(firstSub, found);
        Assert.Equal(Path.Combine(root, "top.txt"), Utilities.FindFile("top", root));
    }

    [Fact]
    public void FindFileMatchesTheExactNameWithoutExtension()
    {
        Assert.Null(Utilities.FindFile("Top", root));
        // The name is compared without its extension, so "top.txt" does not match top.txt; case
        // counts as well.
        Assert.Null(Utilities.FindFile("top.txt", root));
        Assert.Null(Utilities.FindFile("other", root));
        Assert.NotNull(Utilities.FindFile("Other", root));
    }

    [Fact]
    public void FindFilePassesOnAMissingFolder()
        => Assert.Throws<DirectoryNotFoundException>(() => Utilities.FindFile("x", Path.Combine(root, "missing")));

    [Fact]
    public void GetFilesRecursivelyIsBreadthFirstAndMatchesThePattern()
    {
        var files = Utilities.GetFilesRecursively(root, "*.txt").Select(p => Path.GetRelativePath(root, p).Replace('\\', '/')).ToList();
        // Sorted before comparing, because the order among siblings depends on the file system.
        // Only the depth order is checked below: the root's file first, the deepest last.
        Assert.Equal(new[] { "a/deep/level.txt", "a/inner.txt", "b/Other.txt", "top.txt" }, files.OrderBy(f => f, StringComparer.Ordinal));
        Assert.Equal("top.txt", files[0]);
        Assert.Equal("a/deep/level.txt", files[^1]);
        // A missing folder gives an empty result here, whereas FindFile throws.
        Assert.Empty(Utilities.GetFilesRecursively(Path.Combine(root, "missing"), "*"));
    }
}
