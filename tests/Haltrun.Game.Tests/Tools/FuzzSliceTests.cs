/*
 * Runs the record and level fuzzers briefly inside the test suite, with a fixed seed so that a
 * failure can be repeated.
 */
using Haltrun.Fuzz;

namespace Haltrun.Game.Tests.Tools;

/// <summary>A short fixed-seed slice of both fuzzers (the full runs are <c>tools/Haltrun.Fuzz</c>).</summary>
public class FuzzSliceTests
{
    [Fact]
    public void Mutated_records_never_stop_a_start()
    {
        var report = RecordFuzz.Run(60, seed: 7);
        Assert.True(report.Crashes + report.Hangs == 0, string.Join(Environment.NewLine, report.Failures));
        Assert.Equal(60, report.Cases);
        // At least one record must be refused and one accepted, otherwise the mutations would
        // exercise a single path.
        Assert.InRange(report.Refused, 1, 59);
    }

    [Fact]
    public void Mutated_levels_are_refused_or_played_without_a_crash()
    {
        var report = LevelFuzz.Run(40, seed: 7, playFrames: 600);
        Assert.True(report.Crashes + report.Hangs == 0, string.Join(Environment.NewLine, report.Failures));
        Assert.Equal(40, report.Cases);
        Assert.InRange(report.Refused, 1, 39);
    }
}
