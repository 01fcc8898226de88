/*
 * Checks what ends a tween early and what must stay untouched: Kill with and without completion,
 * kills from callbacks, kills by target, destroyed objects and throwing callbacks. A Counter
 * supplies the tweened float and an event list in which the order of update, complete and kill can
 * be compared. Tweens of 0.1 s run in 0.02 s frames with linear easing, so each frame adds a fifth
 * of the way.
 */
using System.Numerics;

namespace Haltrun.Engine.Tests;

public class TweenKillTests
{
    private sealed class Counter
    {
        public float Value;
        public readonly List<string> Events = new();
        /// <summary>
        /// The method's name hides the Tween type inside this class, hence the Engine prefix.
        /// Setting a callback again on the returned tween replaces the one set here, which some
        /// tests rely on.
        /// </summary>
        public Tweener<float> Tween(float end, float duration, string name = "t")
            => Engine.Tween.To(() => Value, v => Value = v, end, duration).SetEase(Ease.Linear)
                .OnUpdate(() => Events.Add(name + ":update"))
                .OnComplete(() => Events.Add(name + ":complete"))
                .OnKill(() => Events.Add(name + ":kill"));
    }

    /// <summary>
    /// Killed after two of five frames, the value stays at 0.4. With completion it jumps to 1, and
    /// that jump raises one update before complete and kill.
    /// </summary>
    [Theory]
    [InlineData(false, 0.4f, new[] { "t:kill" }, false)]
    [InlineData(true, 1f, new[] { "t:update", "t:complete", "t:kill" }, true)]
    public void KillStopsWithOrWithoutCompleting(bool complete, float expectedValue, string[] expectedEvents, bool expectComplete)
    {
        using var host = new HeadlessHost(frameTime: 0.02);
        var c = new Counter();
        var t = c.Tween(1f, 0.1f);
        host.Step(2);
        // Drops the updates of the first two frames, leaving only what Kill itself raises.
        c.Events.Clear();
        t.Kill(complete);
        Assert.Equal(expectedValue, c.Value, 4);
        Assert.Equal(expectedEvents, c.Events);
        Assert.Equal(expectComplete, t.IsComplete);
        Assert.False(t.IsActive);
        // A killed tween must release its waiters too, or a routine waiting on it would never
        // resume.
        Assert.False(((IAwaitable)t.WaitForCompletion()).KeepWaiting);
        host.Step(10);
        Assert.Equal(expectedValue, c.Value, 4);
        Assert.Equal(expectedEvents, c.Events);
        Assert.Equal(0, TweenManager.Current.ActiveCount);
    }

    [Fact]
    public void KillingAnEndedTweenTouchesNothing()
    {
        using var host = new HeadlessHost(frameTime: 0.02);
        var c = new Counter();
        var t = c.Tween(1f, 0.04f);
        host.Step(2);
        Assert.True(t.IsComplete);
        // Drives the same value as the ended tween, so any effect of the old handle would show up
        // here.
        var next = c.Tween(0f, 0.1f, "next");
        c.Events.Clear();
        t.Kill(complete: true); // a stale handle: must not complete or stop the newer tween
        t.Kill();
        Assert.Empty(c.Events);
        Assert.True(next.IsActive);
        Assert.NotEqual(t.Id, next.Id);
    }

    [Fact]
    public void KillingItselfFromOnUpdateEndsAtOnce()
    {
        using var host = new HeadlessHost(frameTime: 0.02);
        var c = new Counter();
        Tweener<float> t = null!;
        // This OnUpdate replaces the Counter's own, so no update events are listed. The limit lies
        // just under 0.4 to allow for float rounding, which makes the second frame the one that
        // kills.
        t = c.Tween(1f, 0.1f).OnUpdate(() => { if (c.Value >= 0.39f) t.Kill(); });
        host.Step(5);
        Assert.Equal(0.4f, c.Value, 4);
        Assert.False(t.IsComplete);
        Assert.Equal(new[] { "t:kill" }, c.Events);
    }

    [Fact]
    public void CompletingItselfFromOnUpdateCompletesOnce()
    {
        using var host = new HeadlessHost(frameTime: 0.02);
        var c = new Counter();
        Tweener<float> t = null!;
        int updates = 0;
        // Completing raises OnUpdate again from within OnUpdate. That inner call kills once more,
        // which must do nothing, or the calls would nest without end.
        t = c.Tween(1f, 0.1f).OnUpdate(() => { updates++; t.Kill(complete: true); });
        host.Step(3);
        Assert.Equal(1f, c.Value);
        Assert.Equal(2, updates); // the frame's update, then the jump to the end
        Assert.Equal(new[] { "t:complete", "t:kill" }, c.Events);
    }

    [Fact]
    public void KillingALaterTweenFromACallbackStopsItBeforeItMoves()
    {
        using var host = new HeadlessHost(frameTime: 0.02);
        var a = new Counter();
        var b = new Counter();
        Tweener<float> later = null!;
        // Tweens step in the order they were made, so this one ends in frame 1 before the later
        // one has had its turn.
        a.Tween(1f, 0.02f).OnComplete(() => later.Kill());
        later = b.Tween(1f, 0.1f);
        host.Step();
        Assert.Equal(0f, b.Value);
        Assert.Equal(new[] { "t:kill" }, b.Events);
    }

    [Fact]
    public void KillAllByTargetLeavesOtherTargetsRunning()
    {
        using var host = new HeadlessHost(frameTime: 0.02);
        Transform a = null!, b = null!;
        host.Build(() => { a = new GameObject("a").Transform; b = new GameObject("b").Transform; });
        var moveA = a.TweenPosition(new Vector3(1, 0, 0), 0.1f);
        var scaleA = a.TweenScale(2f, 0.1f);
        var moveB = b.TweenPosition(new Vector3(1, 0, 0), 0.1f);
        host.Step();
        // The Transform shortcuts set the Transform as the tween's target, so both of its tweens
        // match and the count is 2.
        Assert.Equal(2, TweenManager.Current.KillAll(a, complete: true));
        Assert.True(moveA.IsComplete && scaleA.IsComplete);
        Assert.Equal(new Vector3(2f), a.LocalScale);
        Assert.True(moveB.IsActive);
        Assert.Equal(1, b.KillTweens());
        Assert.Equal(0, TweenManager.Current.ActiveCount);
    }

    [Fact]
    public void ATweenOfADestroyedObjectStopsQuietly()
    {
        using var host = new HeadlessHost(frameTime: 0.02);
        GameObject go = null!;
        host.Build(() => go = new GameObject("mover"));
        var t = go.Transform.TweenPosition(new Vector3(0, 5, 0), 0.1f);
        bool completed = false, killed = false;
        // A destroyed target counts as a kill, not a completion: cleanup in OnKill still runs,
        // while OnComplete does not.
        t.OnComplete(() => completed = true).OnKill(() => killed = true);
        host.Step();
        EngineObject.Destroy(go);
        host.Step(10);
        Assert.False(t.IsActive);
        Assert.False(completed);
        Assert.True(killed);
        Assert.DoesNotContain(host.Log.Entries, e => e.Type == LogType.Error);
    }

    [Fact]
    public void AThrowingCallbackStopsOnlyItsTweenAndIsLogged()
    {
        using var host = new HeadlessHost(frameTime: 0.02);
        var bad = new Counter();
        var good = new Counter();
        // Throws in the first frame, before the good tween has stepped, so the good one reaching 1
        // shows that the pass went on.
        var t = bad.Tween(1f, 0.1f).OnUpdate(() => throw new InvalidOperationException("boom"));
        good.Tween(1f, 0.1f);
        host.Step(5);
        Assert.False(t.IsActive);
        Assert.Equal(1f, good.Value);
        Assert.Contains(host.Log.Entries, e => e.Type == LogType.Error && e.Message.Contains("boom"));
    }
}
