using Haltrun.Engine;
using Haltrun.Game;

namespace Haltrun.Game.Tests.Watcher;

public class DetectorTests
{
    [Fact]
    public void OnePatternCycle_FollowsTheTimeline()
    {
        // Go 1 s (50 frames), turn 0.5 s (25 steps), look 0.4 s (20 frames), return 0.6 s.
        using var rig = new WatcherRig(WatcherRig.Pattern(0.6f, WatcherRig.Step(true)));
        rig.Cone.GameObject.SetActive(true); // the scene may hold it on; the first step switches it off silently
        rig.Start();

        Assert.False(rig.Looking);
        Assert.False(rig.EyesOn);
        Assert.Equal((1f, 0f, 0), rig.Calls.Single()); // rivals hear first, then the chant starts
        Assert.Equal(1f, rig.Chants.Single().duration, 4);

        rig.Step(49);
        Assert.False(rig.Looking);
        Assert.True(rig.Gauge.gauge.FillAmount is > 0.95f and < 1f);

        rig.Step(); // 1.0 s: the turn begins and the gauge is full
        Assert.True(rig.Looking);
        Assert.True(rig.EyesOn);
        Assert.Equal(1f, rig.Gauge.gauge.FillAmount);

        rig.Step(24);
        Assert.InRange(rig.Yaw, 170f, 180f);
        rig.Step(); // the fixed-step turn ends at 1.5 s
        Assert.Equal(180f, rig.Yaw, 0.01f);

        rig.Step(19);
        Assert.True(rig.Looking);
        Assert.Equal(1f, rig.Gauge.gauge.FillAmount); // full through turn and look
        Assert.Single(rig.Calls);

        rig.Step(); // 1.9 s: the return turn starts
        Assert.False(rig.Looking);
        Assert.False(rig.EyesOn);
        Assert.Equal(0f, rig.Gauge.gauge.FillAmount);
        Assert.Equal((1.6f, 0f, 1), rig.Calls[1]);

        rig.StepUntil(() => rig.Chants.Count == 2, 100);
        Assert.Equal(0, rig.Detector.patternCount); // one pattern repeats
        Assert.Equal(0f, rig.Yaw, 0.01f);
        Assert.InRange(rig.Host.Runtime.Clock.Time, 2.49, 2.53);
    }

    [Fact]
    public void SignalLight_GlowsStopWhenTheGaugeIsFullAndGoAtTheReturn()
    {
        using var rig = new WatcherRig(WatcherRig.Pattern(0.6f, WatcherRig.Step(true)));
        rig.Start();
        var light = rig.Gauge.animator;
        rig.Step(10);
        Assert.True(light.GetCurrentAnimatorStateInfo().IsName(SignalLight.GoglowState));

        rig.StepUntilLooking(true);
        rig.Step(15);
        Assert.True(light.GetCurrentAnimatorStateInfo().IsName(SignalLight.StopglowState));
        var signal = light.GetComponent<SignalLight>()!;
        Assert.Equal(signal.stopColor, signal.image.Color);

        rig.StepUntilLooking(false);
        rig.Step(15);
        Assert.True(light.GetCurrentAnimatorStateInfo().IsName(SignalLight.GoglowState));
        Assert.Equal(signal.goColor, signal.image.Color);
    }

    public static TheoryData<bool[], int[]> Directions => new()
    {
        // false toggles the stored direction; true keeps it.
        { new[] { true, false, false }, new[] { +1, -1, +1 } },
        { new[] { false, true }, new[] { -1, -1 } },
        { new[] { false, false, true, true }, new[] { -1, +1, +1, +1 } },
    };

    [Theory]
    [MemberData(nameof(Directions))]
    public void TurnDirection_ToggledByClockwiseFalse(bool[] clockwise, int[] expected)
    {
        var steps = clockwise.Select(c => WatcherRig.Step(c)).ToArray();
        using var rig = new WatcherRig(WatcherRig.Pattern(0.6f, steps));
        rig.Start();
        var turns = new List<int>();
        var returns = new List<int>();
        for (int i = 0; i < expected.Length; i++)
        {
            rig.StepUntilLooking(true);
            Assert.Equal(i, rig.Detector.patternCount);
            rig.Step(12); // about half way through the turn
            turns.Add(rig.Yaw is > 60f and < 120f ? +1 : rig.Yaw is > 240f and < 300f ? -1 : 0);
            rig.StepUntilLooking(false);
            rig.Step(15); // half way back: the return goes on the same way round
            returns.Add(rig.Yaw is > 240f and < 300f ? +1 : rig.Yaw is > 60f and < 120f ? -1 : 0);
        }
        Assert.Equal(expected, turns);
        Assert.Equal(expected, returns);
    }

    [Fact]
    public void StopDuringGoPhase_StillTurnsLooksAndReturnsOnce()
    {
        using var rig = new WatcherRig(WatcherRig.Pattern(0.6f, WatcherRig.Step(true), WatcherRig.Step(true)));
        rig.Start();
        rig.Step(10);
        rig.Detector.Stop();
        Assert.True(rig.Detector.IsStop);
        Assert.False(rig.Looking);
        Assert.False(rig.EyesOn);

        rig.Step(40); // the go-phase wait is not interrupted
        Assert.True(rig.Looking);
        Assert.True(rig.EyesOn);

        rig.StepUntilLooking(false);
        Assert.Equal(2, rig.Calls.Count); // the return still hands the rivals their run
        rig.Step(300);
        Assert.Equal(1, rig.Detector.patternCount); // advanced, then ended at the next go phase
        Assert.Single(rig.Chants);
        Assert.False(rig.Looking);
        Assert.Equal(0f, rig.Yaw, 0.01f);
        Assert.Equal(0f, rig.Gauge.gauge.FillAmount);
    }

    [Fact]
    public void StopWhileLooking_SwitchesTheConeOffAtOnce_ReturnStillCallsRivalsAndResets()
    {
        using var rig = new WatcherRig(WatcherRig.Pattern(0.6f, WatcherRig.Step(true)));
        rig.Start();
        rig.Step(80); // 1.6 s: looking
        Assert.True(rig.Looking);
        rig.Detector.Stop();
        Assert.False(rig.Looking);
        Assert.False(rig.EyesOn);
        Assert.Equal(1f, rig.Gauge.gauge.FillAmount);

        rig.Step(15); // the look wait ends at 1.9 s
        Assert.Equal((1.6f, 0f, 1), rig.Calls[1]);
        Assert.Equal(0f, rig.Gauge.gauge.FillAmount);
        rig.Step(200);
        Assert.Single(rig.Chants);
    }

    [Fact]
    public void NoRivals_TheCycleRunsWithoutTheCallback()
    {
        using var rig = new WatcherRig(WatcherRig.Pattern(0.6f, WatcherRig.Step(true, interval: 0.5f), WatcherRig.Step(false, interval: 0.7f, info: 1)));
        rig.Start(withRivals: false);
        rig.StepUntil(() => rig.Chants.Count == 3, 1000);
        Assert.Equal(new[] { 0.5f, 0.7f, 0.5f }, rig.Chants.Select(h => MathF.Round(h.duration, 4)));
        Assert.Equal(new[] { "chant", "chant2", "chant" }, rig.Chants.Select(h => h.clip));
        Assert.DoesNotContain(rig.Host.Log.Entries, e => e.Type == LogType.Error);
    }
}
