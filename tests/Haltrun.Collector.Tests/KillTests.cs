using Haltrun.Bench;

namespace Haltrun.Collector.Tests;

/// <summary>
/// A few kills of the full runs (tools/Haltrun.Bench game-kill and collector-kill do 100 and 20):
/// processes killed outright lose nothing that was promised.
/// </summary>
public sealed class KillTests
{
    [Fact]
    public void A_game_killed_while_uploading_loses_no_queued_impression_and_keeps_their_order()
    {
        var result = GameKillRun.Execute(kills: 3, seed: 7, TextWriter.Null);
        Assert.True(result.Queued > 0, result.ToString());
        Assert.Equal(0, result.Missing);
        Assert.True(result.InOrder, result.ToString());
        Assert.True(result.Drained, result.ToString());
    }

    [Fact]
    public void A_collector_killed_under_load_keeps_every_record_it_acknowledged()
    {
        var result = CollectorKillRun.Execute(kills: 3, clients: 16, seed: 7, TextWriter.Null);
        Assert.True(result.Acknowledged > 0, result.ToString());
        Assert.Equal(0, result.Lost);
        Assert.True(result.Sound, result.ToString());
    }
}
