/*
 * Pins down the frame in which tweens start, move and complete, and which clock they follow:
 * scaled, unscaled or fixed step. A Probe holds the value and records the completion frame. A
 * Starter behaviour begins tweens and waits from inside the frame, where timing differs from
 * starting them between steps. Expected values come from linear easing and the host's constant
 * frame time.
 */
using System.Collections;

namespace Haltrun.Engine.Tests;

public class TweenTimingTests
{
    /// <summary>A float that tweens read and write, with the frame each callback fired in.</summary>
    private sealed class Probe
    {
        public float Value;
        /// <summary>
        /// Stays at -1 until completion, so a test can also assert that nothing has fired yet.
        /// </summary>
        public int CompletedFrame = -1;
        public int Completions;
        public Tweener<float> Tween(float end, float duration)
            => Engine.Tween.To(() => Value, v => Value = v, end, duration).SetEase(Ease.Linear)
                .OnComplete(() => { Completions++; CompletedFrame = Time.FrameCount; });
    }

    /// <summary>
    /// The frame is the duration over the frame time, rounded up: 0.1 / 0.03 gives 4. A duration of
    /// zero still needs one pass and does not complete on creation.
    /// </summary>
    [Theory]
    [InlineData(0.02, 0.1f, 5)]
    [InlineData(1.0 / 60.0, 0.5f, 30)]
    [InlineData(0.03, 0.1f, 4)]
    [InlineData(0.02, 0f, 1)]
    public void CompletesInTheFrameItsTimeRunsOut(double frameTime, float duration, int expectedFrame)
    {
        using var host = new HeadlessHost(frameTime: frameTime);
        var p = new Probe();
        var t = p.Tween(1f, duration);
        host.Step(expectedFrame - 1);
        Assert.False(t.IsComplete);
        Assert.Equal(-1, p.CompletedFrame);
        host.Step();
        Assert.True(t.IsComplete);
        Assert.Equal(expectedFrame, p.CompletedFrame);
        Assert.Equal(1f, p.Value);
        // Further frames show that an ended tween does not complete a second time.
        host.Step(3);
        Assert.Equal(1, p.Completions);
    }

    private sealed class Starter : Behaviour
    {
        public Probe Probe = new();
        public int WaitEndedFrame = -1;
        public bool StartInUpdate;

        protected override void Update()
        {
            if (!StartInUpdate) return;
            // Cleared at once so that only a single routine starts, though Update runs each frame.
            StartInUpdate = false;
            StartCoroutine(TweenAndWait());
        }

        public IEnumerator TweenAndWait()
        {
            // The tween and the wait begin at the same moment with the same length, so they should
            // end in the same frame.
            Probe.Tween(1f, 0.1f);
            yield return new WaitForSeconds(0.1f);
            WaitEndedFrame = Time.FrameCount;
        }

        public IEnumerator WaitForTween(Tween t)
        {
            yield return t.WaitForCompletion();
            WaitEndedFrame = Time.FrameCount;
        }
    }

    [Fact]
    public void ATweenStartedMidFrameCountsFromThenLikeAWaitForSeconds()
    {
        using var host = new HeadlessHost(frameTime: 0.02);
        Starter s = null!;
        host.Build(() => s = new GameObject("s").AddComponent<Starter>());
        host.Step();
        s.StartInUpdate = true;
        host.Step(); // started in this frame's Update: this frame's time does not count
        Assert.Equal(0f, s.Probe.Value);
        // Frames 3 to 6 count 0.08 s, and frame 7 brings the full 0.1 s for both the tween and the
        // wait.
        host.Step(4);
        Assert.Equal(0.8f, s.Probe.Value, 4);
        host.Step();
        Assert.Equal(7, s.WaitEndedFrame);
        Assert.Equal(7, s.Probe.CompletedFrame);
    }

    [Fact]
    public void ATweenStartedFromACallbackWaitsForTheNextPass()
    {
        using var host = new HeadlessHost(frameTime: 0.02);
        var first = new Probe();
        var second = new Probe();
        // Made in frame 2's pass, the second tween takes its first step in frame 3 and ends in
        // frame 4. This OnComplete replaces the Probe's own handler on the first tween.
        first.Tween(1f, 0.04f).OnComplete(() => second.Tween(1f, 0.04f));
        host.Step(2);
        Assert.Equal(0f, second.Value);
        host.Step();
        Assert.Equal(0.5f, second.Value, 4);
        host.Step();
        Assert.Equal(4, second.CompletedFrame);
    }

    [Fact]
    public void DelayReadsTheStartValueWhenItEndsAndCarriesLeftoverTime()
    {
        using var host = new HeadlessHost(frameTime: 0.02);
        var p = new Probe();
        // The delay ends half way through frame 2, so that frame's remaining 0.01 s must go to the
        // tween and not be lost.
        var t = p.Tween(1f, 0.1f).SetDelay(0.03f);
        host.Step();
        p.Value = 0.5f; // changed during the delay: the tween starts from here
        host.Step();
        // 0.04 s passed: 0.01 s into the tween.
        Assert.True(t.HasStarted);
        Assert.Equal(0.5f + 0.5f * 0.1f, p.Value, 4);
        Assert.Equal(0.01f, t.Elapsed, 4);
        // Six frames are 0.12 s, short of the 0.13 s of delay and duration together, so the end
        // falls in frame 7.
        host.Step(4);
        Assert.False(t.IsComplete);
        host.Step();
        Assert.Equal(7, p.CompletedFrame);
    }

    [Fact]
    public void RestartLoopsCarryOverflowIntoTheNextLoop()
    {
        using var host = new HeadlessHost(frameTime: 0.03);
        var p = new Probe();
        int steps = 0;
        var t = p.Tween(1f, 0.1f).SetLoops(3).OnStepComplete(() => steps++);
        // The 0.02 s beyond the first loop is carried over, so the value is 0.2. Starting the loop
        // afresh would leave it at 0.
        host.Step(4); // 0.12 s: loop 2 at 0.02
        Assert.Equal(1, steps);
        Assert.Equal(0.2f, p.Value, 4);
        // Summed float frame times may fall a hair short of 0.30, yet the end must not slip to
        // frame 11.
        host.Step(6); // 0.30 s: done exactly
        Assert.Equal(3, steps);
        Assert.True(t.IsComplete);
        Assert.Equal(10, p.CompletedFrame);
        Assert.Equal(1f, p.Value);
    }

    [Fact]
    public void YoyoLoopsComeBackAndEndlessLoopsNeverComplete()
    {
        using var host = new HeadlessHost(frameTime: 0.02);
        var yoyo = new Probe();
        yoyo.Tween(1f, 0.1f).SetLoops(2, LoopType.Yoyo);
        var endless = new Probe();
        var e = endless.Tween(1f, 0.1f).SetLoops(-1, LoopType.Yoyo);
        // 0.14 s is 0.1 forward and 0.04 back, which gives 0.6.
        host.Step(7);
        Assert.Equal(0.6f, yoyo.Value, 4);
        host.Step(3);
        Assert.Equal(0f, yoyo.Value, 4);
        Assert.Equal(10, yoyo.CompletedFrame);
        host.Step(46); // 1.12 s: eleventh loop (backwards) at 0.02
        Assert.True(e.IsActive);
        Assert.Equal(0.8f, endless.Value, 4);
        // With 11 loops done, an odd number, the current one runs backwards: 0.02 s down from 1
        // gives 0.8.
        Assert.Equal(11, e.CompletedLoops);
        e.Kill(complete: true); // ends the current loop: a backward loop ends at the start value
        Assert.Equal(0f, endless.Value, 4);
        Assert.Equal(1, endless.Completions);
    }

    [Fact]
    public void FixedStepTweensMoveOnlyInFixedSteps()
    {
        using var host = new HeadlessHost(frameTime: 0.05);
        var p = new Probe();
        int updates = 0;
        bool allInFixedStep = true;
        var t = p.Tween(1f, 0.1f).SetUpdate(TweenUpdateMode.Fixed)
            .OnUpdate(() => { updates++; allInFixedStep &= Time.InFixedTimeStep; });
        host.Step(); // 0.05 s of frame time holds two fixed steps of 0.02
        Assert.Equal(2, updates);
        Assert.Equal(0.4f, p.Value, 4);
        // At time scale zero no scaled time passes, so no fixed steps run and the tween holds its
        // value.
        Time.TimeScale = 0f;
        host.Step(3);
        Assert.Equal(0.4f, p.Value, 4);
        Time.TimeScale = 1f;
        // The first frame left 0.01 s unused. With this frame's 0.05 that makes 0.06 s, enough for
        // three more steps.
        host.Step(); // 0.10 s: fixed steps 3, 4, 5 (the last ends the tween)
        Assert.True(t.IsComplete);
        Assert.Equal(5, updates);
        Assert.True(allInFixedStep);
    }

    [Fact]
    public void UnscaledTweensIgnoreTheTimeScale()
    {
        using var host = new HeadlessHost(frameTime: 0.02);
        var scaled = new Probe();
        var real = new Probe();
        scaled.Tween(1f, 0.1f);
        // Measures real frame time, so it finishes in five frames while the scaled tween does not
        // move.
        real.Tween(1f, 0.1f).SetUpdate(unscaledTime: true);
        Time.TimeScale = 0f;
        host.Step(5);
        Assert.Equal(0f, scaled.Value);
        Assert.Equal(1f, real.Value);
    }

    [Fact]
    public void WaitingForCompletionResumesTheRoutineAfterTheTweenEnds()
    {
        using var host = new HeadlessHost(frameTime: 0.02);
        Starter s = null!;
        host.Build(() => s = new GameObject("s").AddComponent<Starter>());
        var t = s.Probe.Tween(1f, 0.1f);
        s.StartCoroutine(s.WaitForTween(t));
        host.Step(5);
        Assert.Equal(-1, s.WaitEndedFrame); // done in this frame's tween pass, after routines ran
        host.Step();
        Assert.Equal(6, s.WaitEndedFrame);
    }

    [Fact]
    public void PausedTweensHoldTheirPlace()
    {
        using var host = new HeadlessHost(frameTime: 0.02);
        var p = new Probe();
        var t = p.Tween(1f, 0.1f);
        host.Step(2);
        t.Pause();
        // Ten frames would be enough to finish the tween twice over, so a value still at 0.4 shows
        // that paused time is not counted.
        host.Step(10);
        Assert.Equal(0.4f, p.Value, 4);
        Assert.True(t.IsPaused);
        t.Play();
        // The remaining 0.06 s takes exactly three frames, with no catching up for the pause.
        host.Step(3);
        Assert.True(t.IsComplete);
    }
}
