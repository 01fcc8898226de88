/*
 * Checks what a player sees when start-up cannot create the save keeper, and how long text is
 * broken to fit that screen. The first test runs a real start-up scene with a price list that
 * makes the factory fail, then compares the recorded failure, the label and the log file.
 */
using Haltrun.Engine;
using Haltrun.Game;

namespace Haltrun.Game.Tests.Services;

public class StartupFailureScreenTests
{
    [Fact]
    public void A_save_keeper_that_cannot_be_created_shows_what_failed_and_where_the_log_is()
    {
        using var host = new HeadlessHost();
        var logFile = Path.Combine(host.Runtime.DataPath, FileLogSink.DefaultFileName);
        // Declared after the host, so it is disposed before it.
        using var fileLog = new FileLogSink(logFile);
        host.Runtime.LogSinks.Add(fileLog);
        // An empty price list leaves the keeper without a first price.
        host.RegisterScene(0, "Startup", () => SaveKeeperFactory.BuildStartupScene(prices: new PurchasePrice()));
        host.RegisterScene(1, "Level1", () => { });

        host.LoadScene(0);
        host.Step(30);

        Assert.Equal("the saved progress could not be loaded", StartupFailure.What);
        var screen = host.Find(StartupErrorScreen.ObjectName);
        Assert.NotNull(screen);
        Assert.True(screen!.ActiveInHierarchy);
        var details = host.Find("Details")!.GetComponent<Label>()!;
        // Wrapping replaces a space with the line break but only adds one after a slash. So the
        // sentence is restored by turning breaks into spaces, and the path by removing them.
        Assert.Contains("the saved progress could not be loaded", details.Text.Replace("\n", " "));
        Assert.Contains(logFile, details.Text.Replace("\n", ""));
        Assert.Contains("StartupFailure :: Report :: the saved progress could not be loaded", File.ReadAllText(logFile));
    }

    /// <summary>
    /// The 38 characters up to "loaded" stay on one line and the space after them is lost; the path
    /// breaks after 35 characters and keeps its slash.
    /// </summary>
    [Theory]
    [InlineData("short", "short")]
    [InlineData("/tmp/haltrun-test-0123456789abcdef/data/haltrun.log", "/tmp/haltrun-test-0123456789abcdef/\ndata/haltrun.log")]
    [InlineData("the saved progress could not be loaded from the disk", "the saved progress could not be loaded\nfrom the disk")]
    public void Long_lines_break_at_spaces_and_slashes(string text, string wrapped)
        => Assert.Equal(wrapped, StartupErrorScreen.Wrap(text));
}
