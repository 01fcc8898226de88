/*
 * Plays the shipped levels headlessly with the bot, expecting careful play to clear them and
 * reckless play on level 1 to end in a shot.
 */
using Haltrun.Game;
using Xunit.Abstractions;

namespace Haltrun.Game.Tests;

public class AutoplayTests
{
    private readonly ITestOutputHelper output;

    public AutoplayTests(ITestOutputHelper output) => this.output = output;

    [Fact]
    public void TheCarefulBotClearsLevelOne()
    {
        var result = HeadlessAutoplay.PlayLevel(1);
        Assert.True(result.Cleared, result.ToString());
        // The first 19 characters stop just before the time, which may vary.
        Assert.Equal("level 1: cleared in", result.ToString()[..19]);
    }

    [Fact]
    public void TheRecklessBotIsShot()
    {
        var result = HeadlessAutoplay.PlayLevel(1, reckless: true);
        Assert.False(result.Cleared);
        Assert.Equal(LevelResult.Shot, result.Reason);
    }

    [Fact]
    public void TheCarefulBotClearsEveryShippedLevel()
    {
        int count = LevelCatalog.Files(LevelCatalog.DefaultFolder).Count;
        var results = new List<LevelResult>();
        for (int n = 1; n <= count; n++) results.Add(HeadlessAutoplay.PlayLevel(n));
        // Written before the assertion, so the whole table is there when a level fails.
        output.WriteLine(LevelTable.Format(results));
        Assert.All(results, r => Assert.True(r.Cleared, r.ToString()));
    }
}
