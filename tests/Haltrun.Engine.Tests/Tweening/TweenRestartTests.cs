/*
 * Checks Tweener.Restart, which reuses a tween object for a new run with a new id, starting at the
 * current value and with default options. The tests restart after completion, in the middle of a
 * run, from another tween's callback and from places where it is refused. Since a restart drops
 * callbacks and easing, tests attach them again through Counter.Listen, whose name argument tells
 * the first run's events from the second's.
 */
namespace Haltrun.Engine.Tests;

public class TweenRestartTests
{
    private sealed class Counter
    {
        public float Value;
        public readonly List<string> Events = new();

        public Tweener<float> Tween(float end, float duration)
            => Listen(Engine.Tween.To(() => Value, v => Value = v, end, duration), "first");

        public Tweener<float> Listen(Tweener<float> t, string name)
            => t.SetEase(Ease.Linear)
                .OnComplete(() => Events.Add(name + ":complete"))
                .OnKill(() => Events.Add(name + ":kill"));
    }

    [Fact]
    public void RestartAfterCompletionPlaysAsANewTweenFromTheCurrentValue()
    {
        using var host = new HeadlessHost(frameTime: 0.02);
        var c = new Counter();
        var owner = new object();
        // The whole run is 0.02 s of delay plus two loops of 0.04 s, five frames, so ten steps
        // surely end it. The yoyo brings the value back to its start.
        var t = c.Tween(1f, 0.04f).SetTarget(owner).SetDelay(0.02f).SetLoops(2, LoopType.Yoyo);
        long firstId = t.Id;
        host.Step(10);
        Assert.True(t.IsComplete);
        c.Events.Clear();

        Assert.Same(t, t.Restart(3f, 0.1f));
        // A fresh id lets the new run be told apart from the one that ended.
        Assert.NotEqual(firstId, t.Id);
        Assert.True(t.IsActive);
        Assert.False(t.HasStarted);
        // Options and callbacks start afresh: no delay, one loop, default ease, no target.
        Assert.Equal(0f, t.Delay);
        Assert.Equal(1, t.Loops);
        Assert.Equal(0, t.CompletedLoops);
        // Finding nothing under the old owner shows the target is gone, and it also leaves the
        // restarted tween alive for the steps below.
        Assert.Equal(0, TweenManager.Current.KillAll(owner));
        c.Listen(t, "second");

        // Counts time from the restart, as a tween made now would: five 0.02 s frames.
        float start = c.Value;
        host.Step(1);
        Assert.Equal(start + (3f - start) * 0.2f, c.Value, 4);
        host.Step(4);
        Assert.Equal(3f, c.Value, 4);
        Assert.True(t.IsComplete);
        Assert.Equal(new[] { "second:complete", "second:kill" }, c.Events);
        Assert.Equal(0, TweenManager.Current.ActiveCount);
    }

    [Fact]
    public void RestartWhileRunningKillsTheRunAndStepsTheNewOneOncePerFrame()
    {
        using var host = new HeadlessHost(frameTime: 0.02);
        var c = new Counter();
        var t = c.Tween(1f, 0.1f);
        host.Step(2);
        Assert.Equal(0.4f, c.Value, 4);

        // The end is 1.6, which is 1.2 away from 0.4, so one frame adds 0.24. Two steps in one
        // frame would give 0.88 instead of 0.64.
        t.Restart(0.4f + 0.6f * 2f, 0.1f);
        c.Listen(t, "second");
        Assert.Equal(new[] { "first:kill" }, c.Events);
        Assert.Equal(1, TweenManager.Current.ActiveCount);

        // The earlier run's place in the list is dropped: one step per frame, not two.
        host.Step(1);
        Assert.Equal(0.4f + 1.2f * 0.2f, c.Value, 4);
        host.Step(4);
        Assert.Equal(1.6f, c.Value, 4);
        Assert.Equal(new[] { "first:kill", "second:complete", "second:kill" }, c.Events);
    }

    [Fact]
    public void ATweenRestartedFromAnotherTweensCallbackWaitsForTheNextPass()
    {
        using var host = new HeadlessHost(frameTime: 0.02);
        var c = new Counter();
        var later = c.Tween(1f, 0.1f);
        // Made after the one it restarts, so it runs later in the same pass.
        var trigger = Tween.To(() => 0f, _ => { }, 1f, 0.02f).OnComplete(() => later.Restart(-1f, 0.1f).SetEase(Ease.Linear));
        host.Step(1);
        float atRestart = c.Value;
        Assert.Equal(0.2f, atRestart, 4);
        Assert.True(trigger.IsComplete);

        host.Step(1);
        // From 0.2 towards -1, one frame covers a fifth of -1.2, which gives -0.04.
        Assert.Equal(atRestart + (-1f - atRestart) * 0.2f, c.Value, 4);
        Assert.Equal(1, TweenManager.Current.ActiveCount);
    }

    [Fact]
    public void RestartIsRefusedFromTheTweensOwnCallbacksAndForSequenceContent()
    {
        using var host = new HeadlessHost(frameTime: 0.02);
        Tweener<float>? self = null;
        // The exception thrown by Restart leaves the callback, and the pass handles it like any
        // throwing callback: the tween ends and the error is logged.
        self = Tween.To(() => 0f, _ => { }, 1f, 0.1f).OnUpdate(() => self!.Restart(2f, 0.1f));
        host.Step(1);
        Assert.False(self.IsActive);
        Assert.Contains(host.Log.Entries, e => e.Type == LogType.Error && e.Message.Contains("own callbacks"));

        var child = Tween.To(() => 0f, _ => { }, 1f, 0.1f);
        Tween.CreateSequence().Append(child);
        Assert.Throws<InvalidOperationException>(() => child.Restart(2f, 0.1f));
        // This tween has ended and belongs to no sequence, so the negative duration is the only
        // reason left to refuse.
        Assert.Throws<ArgumentOutOfRangeException>(() => self.Restart(2f, -1f));
    }

    [Fact]
    public void RestartForgetsFromAndRelative()
    {
        using var host = new HeadlessHost(frameTime: 0.02);
        var c = new Counter { Value = 5f };
        var t = c.Tween(1f, 0.02f).From(10f).SetRelative();
        host.Step(1);
        // The relative end is added to the From value: 10 + 1 = 11.
        Assert.Equal(11f, c.Value, 4);

        t.Restart(2f, 0.02f);
        host.Step(1);
        // The new run starts from the current 11, not from 10, and ends at 2 itself. Were it still
        // relative it would end at 13.
        Assert.Equal(11f, t.StartValue, 4);
        Assert.Equal(2f, c.Value, 4);
    }
}
