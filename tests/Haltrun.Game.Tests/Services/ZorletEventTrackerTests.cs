/*
 * Checks the names, parameters and attempt numbers of the events the tracker sends for levels,
 * skins and rewarded videos. Each test creates a host, subscribes through Capture, calls the
 * tracker and reads the list, which goes on filling as events are sent.
 */
using Haltrun.Engine;
using Haltrun.Game;

namespace Haltrun.Game.Tests;

public class ZorletEventTrackerTests
{
    /// <summary>
    /// Only events sent after this call are seen, so it comes before the tracker calls under test.
    /// </summary>
    private static List<(string Name, IReadOnlyDictionary<string, object> Params)> Capture()
    {
        var sent = new List<(string, IReadOnlyDictionary<string, object>)>();
        Zorlet.EventSent += (n, p) => sent.Add((n, p));
        return sent;
    }

    /// <summary>
    /// Level 7 sends level_start and then level_07_start, padded to two digits; level 40 is the
    /// last with a numbered event, and 41 sends level_start alone.
    /// </summary>
    [Theory]
    [InlineData(7, "level_07_start")]
    [InlineData(40, "level_40_start")]
    [InlineData(41, null)]
    public void StartLevelSendsTheNumberedEventUpToForty(int level, string? numbered)
    {
        using var host = new HeadlessHost();
        var sent = Capture();
        ZorletEventTracker.StartLevel(level);
        Assert.Equal("level_start", sent[0].Name);
        Assert.Equal(level.ToString(), sent[0].Params["level_id"]);
        // The order of the keys is checked too; the win event has the opposite order.
        Assert.Equal(new[] { "level_id", "attempt" }, sent[0].Params.Keys);
        if (numbered is null) Assert.Single(sent);
        else { Assert.Equal(2, sent.Count); Assert.Equal(numbered, sent[1].Name); Assert.Empty(sent[1].Params); }
    }

    /// <summary>
    /// The count grows only while the same level is started in a row: 5, 6, 5 gives 1 each time,
    /// because level 6 in between resets it.
    /// </summary>
    [Theory]
    [InlineData(new[] { 3, 3, 3 }, new[] { "1", "2", "3" })]
    [InlineData(new[] { 5, 6, 5 }, new[] { "1", "1", "1" })]
    public void AttemptsCountRepeatedStartsOfTheSameLevel(int[] levels, string[] attempts)
    {
        using var host = new HeadlessHost();
        var sent = Capture();
        foreach (var l in levels) ZorletEventTracker.StartLevel(l);
        // Leaves out the numbered events, which would double the list.
        var starts = sent.Where(s => s.Name == "level_start").Select(s => (string)s.Params["attempt"]);
        Assert.Equal(attempts, starts);
        ZorletEventTracker.WinLevel(levels[^1]);
        var win = sent.Single(s => s.Name == "level_completed");
        // A win reports the attempt of the last start and does not raise it.
        Assert.Equal(attempts[^1], win.Params["attempt"]);
        Assert.Equal(new[] { "attempt", "level_id" }, win.Params.Keys);
    }

    [Fact]
    public void SkinAndRewardedEvents()
    {
        using var host = new HeadlessHost();
        var sent = Capture();
        ZorletEventTracker.SkinUnlocked(9, 12);
        ZorletEventTracker.RV("extra_gold");
        Assert.Equal("skin_unlocked_09", sent[0].Name);
        // A number here, whereas level_start carries its level_id as text.
        Assert.Equal(12, sent[0].Params["level_id"]);
        Assert.Equal("rv_watched_extra_gold", sent[1].Name);
        Assert.Empty(sent[1].Params);
    }

    [Fact]
    public void ANewRuntimeStartsTheCountersAfresh()
    {
        // This run ends with the level on its second attempt; a count that outlived the host would
        // make the next start 3.
        using (new HeadlessHost()) { ZorletEventTracker.StartLevel(2); ZorletEventTracker.StartLevel(2); }
        using var host = new HeadlessHost();
        var sent = Capture();
        ZorletEventTracker.StartLevel(2);
        Assert.Equal("1", sent[0].Params["attempt"]);
    }
}
