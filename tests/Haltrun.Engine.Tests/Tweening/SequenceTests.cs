/*
 * Plays sequences of tweens, intervals and callbacks in a headless host and checks values, event
 * order and end states frame by frame. Content is built with linear easing and the host steps in
 * 0.02 s frames, so an expected value is simply elapsed time over duration. Tweens read and write
 * captured locals or a Transform, and they move only when host.Step runs. The later tests cover
 * killing, looping, destroyed targets and the content a sequence refuses.
 */
using System.Numerics;

namespace Haltrun.Engine.Tests;

public class SequenceTests
{
    private sealed class Log
    {
        public readonly List<string> Events = new();
        /// <summary>
        /// The frame number is stored with the event, so one list comparison checks both order and
        /// timing.
        /// </summary>
        public void Add(string what) => Events.Add($"{what}@{Time.FrameCount}");
    }

    private static Tweener<float> Value(Func<float> get, Action<float> set, float end, float duration)
        => Tween.To(get, set, end, duration).SetEase(Ease.Linear);

    [Fact]
    public void AppendJoinInsertIntervalAndCallbacksPlayInTimelineOrder()
    {
        // Frames of 0.02 s: a time of k × 0.02 s is reached in frame k.
        using var host = new HeadlessHost(frameTime: 0.02);
        var log = new Log();
        float a = 0, b = 0, c = 0, d = 0;
        // Timeline: a runs 0 to 0.1, b 0.1 to 0.3, c joins b and ends at 0.14, d runs 0.02 to
        // 0.04. The interval then stretches the end from 0.3 to 0.4, where the callback sits.
        // Divided by 0.02 these give the frames below, for example 0.14 s is frame 7.
        var s = Tween.CreateSequence()
            .Append(Value(() => a, v => a = v, 1, 0.1f).OnStart(() => log.Add("a-start")).OnComplete(() => log.Add("a-end")))
            .Append(Value(() => b, v => b = v, 1, 0.2f).OnStart(() => log.Add("b-start")).OnComplete(() => log.Add("b-end")))
            .Join(Value(() => c, v => c = v, 1, 0.04f).OnComplete(() => log.Add("c-end")))
            .Insert(0.02f, Value(() => d, v => d = v, 1, 0.02f).OnComplete(() => log.Add("d-end")))
            .AppendInterval(0.1f)
            .AppendCallback(() => log.Add("callback"))
            .OnComplete(() => log.Add("done"));
        Assert.Equal(0.4f, s.Duration, 5);
        host.Step(5);
        Assert.Equal(0f, b); // b has not started yet: it starts at 0.1
        host.Step(5);
        // At 0.2 s, b has played 0.1 of its 0.2 s.
        Assert.Equal(0.5f, b, 4);
        host.Step(10);
        Assert.Equal(new[]
        {
            "a-start@1", "d-end@2", "a-end@5", "b-start@5", "c-end@7", "b-end@15", "callback@20", "done@20",
        }, log.Events);
        Assert.True(s.IsComplete);
        Assert.Equal(0, TweenManager.Current.ActiveCount);
    }

    [Fact]
    public void EachStepReadsItsStartValueWhenThePlayheadReachesIt()
    {
        // Grow, fly, shrink: the shape of a flying pickup icon.
        using var host = new HeadlessHost(frameTime: 0.02);
        Transform icon = null!;
        host.Build(() => icon = new GameObject("icon").Transform);
        icon.LocalScale = Vector3.Zero;
        var s = Tween.CreateSequence()
            .Append(icon.TweenScale(1f, 0.1f).SetEase(Ease.Linear))
            .Append(icon.TweenPosition(new Vector3(0, 2, 0), 0.1f).SetEase(Ease.Linear))
            .Append(icon.TweenScale(0f, 0.1f).SetEase(Ease.Linear))
            .SetDelay(0.04f);
        // These two frames only use up the 0.04 s delay, so the icon has not begun to grow.
        host.Step(2);
        Assert.Equal(0f, icon.LocalScale.X, 4);
        host.Step(5);
        Assert.Equal(1f, icon.LocalScale.X, 4);
        host.Step(7); // 0.24 s into the timeline: 0.04 s into the shrink
        Assert.Equal(0.6f, icon.LocalScale.X, 4); // the shrink started from 1, not from the first step's 0
        Assert.Equal(2f, icon.Position.Y, 4);
        // Frame 17 is 0.34 s: the delay of 0.04 plus three steps of 0.1.
        host.Step(3);
        Assert.True(s.IsComplete);
        Assert.Equal(0f, icon.LocalScale.X, 4);
    }

    [Fact]
    public void KillWithCompletionRunsTheRestOfTheTimeline()
    {
        using var host = new HeadlessHost(frameTime: 0.02);
        float x = 0, y = 0;
        int callbacks = 0, completions = 0;
        var s = Tween.CreateSequence()
            .Append(Value(() => x, v => x = v, 1, 0.1f))
            .AppendCallback(() => callbacks++)
            .Append(Value(() => y, v => y = v, 3, 0.1f))
            .OnComplete(() => completions++);
        host.Step(2);
        // At 0.04 s neither tween has ended. Completing must still carry x to 1, run the callback
        // between them, carry y to 3 and then report completion once.
        s.Kill(complete: true);
        Assert.Equal((1f, 3f, 1, 1), (x, y, callbacks, completions));
        host.Step(10);
        Assert.Equal((1, 1), (callbacks, completions));
    }

    [Fact]
    public void CompletingTheSequenceFromItsOwnContentsCallbackIsSafe()
    {
        using var host = new HeadlessHost(frameTime: 0.02);
        float x = 0, y = 0;
        int completions = 0;
        Sequence s = null!;
        s = Tween.CreateSequence()
            .Append(Value(() => x, v => x = v, 1, 0.1f).OnUpdate(() => s.Kill(complete: true)))
            .Append(Value(() => y, v => y = v, 2, 0.1f))
            .OnComplete(() => completions++);
        host.Step(3);
        Assert.Equal((1f, 2f, 1), (x, y, completions));
        Assert.True(s.IsComplete);
        Assert.DoesNotContain(host.Log.Entries, e => e.Type == LogType.Error);
    }

    [Fact]
    public void KillWithoutCompletionFreezesTheContent()
    {
        using var host = new HeadlessHost(frameTime: 0.02);
        float x = 0;
        bool childKilled = false;
        var child = Value(() => x, v => x = v, 1, 0.1f).OnKill(() => childKilled = true);
        var s = Tween.CreateSequence().Append(child);
        host.Step(2);
        s.Kill();
        host.Step(5);
        // Two frames are 0.04 of 0.1 s, so x stops at 0.4, and the kill also reaches the child,
        // whose OnKill runs.
        Assert.Equal(0.4f, x, 4);
        Assert.True(childKilled);
        Assert.False(child.IsActive);
    }

    [Fact]
    public void RestartLoopsReplayContentAndCallbacksFromTheStartValues()
    {
        using var host = new HeadlessHost(frameTime: 0.02);
        float x = 0;
        int calls = 0;
        var s = Tween.CreateSequence()
            .Append(Value(() => x, v => x = v, 1, 0.04f))
            .AppendCallback(() => calls++)
            .SetLoops(3);
        // 0.06 s is one loop of 0.04 plus 0.02, so x is half way again and the callback at the
        // first loop's end has run once.
        host.Step(3); // second loop, 0.02 in
        Assert.Equal(0.5f, x, 4);
        Assert.Equal(1, calls);
        host.Step(3);
        Assert.True(s.IsComplete);
        Assert.Equal(3, calls);
        Assert.Equal(1f, x);
    }

    [Fact]
    public void YoyoSequencePlaysBackToTheStart()
    {
        using var host = new HeadlessHost(frameTime: 0.02);
        float x = 0, y = 0;
        var s = Tween.CreateSequence()
            .Append(Value(() => x, v => x = v, 1, 0.04f))
            .Append(Value(() => y, v => y = v, 1, 0.04f))
            .SetLoops(2, LoopType.Yoyo);
        // 0.1 s is the full 0.08 s forward plus 0.02 back. On the way back the last step is undone
        // first, so y moves before x.
        host.Step(5); // backwards, 0.02 in: y half way back, x still at its end
        Assert.Equal(1f, x, 4);
        Assert.Equal(0.5f, y, 4);
        // 0.06 s into the way back: y has used its 0.04 s and x is half way through its own.
        host.Step(2);
        Assert.Equal(0.5f, x, 4);
        Assert.Equal(0f, y, 4);
        host.Step();
        Assert.True(s.IsComplete);
        Assert.Equal((0f, 0f), (x, y));
    }

    [Fact]
    public void ContentOfADestroyedObjectIsDroppedWhileTheRestPlays()
    {
        using var host = new HeadlessHost(frameTime: 0.02);
        GameObject go = null!;
        host.Build(() => go = new GameObject("gone"));
        float x = 0;
        var s = Tween.CreateSequence()
            .Append(go.Transform.TweenPosition(Vector3.One, 0.04f))
            .Join(Value(() => x, v => x = v, 1, 0.04f));
        // One frame puts the move under way, so the object is destroyed in the middle of its
        // tween.
        host.Step();
        EngineObject.Destroy(go);
        host.Step(2);
        Assert.True(s.IsComplete);
        Assert.Equal(1f, x);
        Assert.DoesNotContain(host.Log.Entries, e => e.Type == LogType.Error);
    }

    [Fact]
    public void ContentMustBeFreshAndFinite()
    {
        using var host = new HeadlessHost(frameTime: 0.02);
        float x = 0;
        var running = Value(() => x, v => x = v, 1, 1f);
        // After this step the tween has started, and a started tween can no longer be placed on a
        // timeline.
        host.Step();
        var s = Tween.CreateSequence();
        Assert.Throws<InvalidOperationException>(() => s.Append(running));
        // Endless content has no finite length, so nothing could be placed after it.
        Assert.Throws<ArgumentException>(() => s.Append(Value(() => x, v => x = v, 1, 1f).SetLoops(-1)));
        var inner = Tween.CreateSequence();
        s.Append(inner);
        // s already holds inner, so this would make each contain the other. The next line refuses
        // a second parent for the same reason of ownership: content belongs to one sequence.
        Assert.Throws<InvalidOperationException>(() => inner.Append(s));
        Assert.Throws<InvalidOperationException>(() => Tween.CreateSequence().Append(inner));
        Assert.Throws<ArgumentOutOfRangeException>(() => s.Insert(-1f, Value(() => x, v => x = v, 1, 1f)));
    }

    [Fact]
    public void DelayedCallFiresOnceAfterItsTime()
    {
        using var host = new HeadlessHost(frameTime: 0.02);
        int frame = -1;
        Tween.DelayedCall(0.1f, () => frame = Time.FrameCount);
        // Three frames past the due time: a repeated call would overwrite the recorded frame 5
        // with a later number.
        host.Step(8);
        Assert.Equal(5, frame);
    }
}
