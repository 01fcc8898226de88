/*
 * Checks when MainThreadDelivery runs queued callbacks: never inside the call that queues them,
 * but on a later host step once their real-time delay has passed. Callbacks record themselves in a
 * list, and the tests compare its order and frames after stepping the host.
 */
using Haltrun.Engine;
using Haltrun.Platform;

namespace Haltrun.Game.Tests.Platform;

public class MainThreadDeliveryTests
{
    [Fact]
    public void AnAnswerNeverRunsInsideTheCallAndWaitsForItsRealTime()
    {
        using var host = new HeadlessHost();
        var order = new List<string>();
        MainThreadDelivery.After(0, () => order.Add("now"));
        Assert.Empty(order);
        host.Step();
        Assert.Equal(new[] { "now" }, order);

        // Real time: a stopped game clock does not hold the answer back.
        Time.TimeScale = 0f;
        MainThreadDelivery.After(0.5, () => order.Add("late"));
        // The 0.25 s callbacks are queued after the 0.5 s one but fall due first; the two with
        // equal delays must keep their queueing order.
        MainThreadDelivery.After(0.25, () => order.Add("early"));
        MainThreadDelivery.After(0.25, () => order.Add("early-second"));
        // Elapsed time goes 0.2, 0.3, then 0.55 s: nothing is due at the first stop, the early
        // pair at the second, the late one at the third.
        host.StepSeconds(0.2);
        Assert.Single(order);
        host.StepSeconds(0.1);
        Assert.Equal(new[] { "now", "early", "early-second" }, order);
        host.StepSeconds(0.25);
        Assert.Equal("late", order[^1]);
    }

    [Fact]
    public void AnAnswerQueuedByAnAnswerOrFromAnotherThreadRunsOnALaterMainThreadFrame()
    {
        using var host = new HeadlessHost();
        var frames = new List<(int frame, bool main)>();
        int mainThread = Environment.CurrentManagedThreadId;
        MainThreadDelivery.After(0, () =>
        {
            frames.Add((Time.FrameCount, Environment.CurrentManagedThreadId == mainThread));
            MainThreadDelivery.After(0, () => frames.Add((Time.FrameCount, Environment.CurrentManagedThreadId == mainThread)));
        });
        // The service is fetched on the main thread, and the other thread only calls Queue on it.
        // Join ensures that its callback is queued before the first step.
        var delivery = host.Runtime.Service<MainThreadDelivery>();
        var other = new Thread(() => delivery.Queue(0, () => frames.Add((Time.FrameCount, Environment.CurrentManagedThreadId == mainThread))));
        other.Start();
        other.Join();
        host.Step(3);
        Assert.Equal(3, frames.Count);
        Assert.All(frames, f => Assert.True(f.main));
        // Entry 0 is the outer callback and entry 2 the one it queued, since the other thread's
        // callback was already waiting ahead of it.
        Assert.True(frames[2].frame > frames[0].frame, "the answer's own answer ran in the same pass");
    }

    [Fact]
    public void AFailingAnswerIsLoggedAndTheOthersStillRun()
    {
        using var host = new HeadlessHost();
        bool ran = false;
        // The failing callback is queued first, so the second runs only if the exception is
        // contained.
        MainThreadDelivery.After(0, () => throw new InvalidOperationException("boom"));
        MainThreadDelivery.After(0, () => ran = true);
        host.Step();
        Assert.True(ran);
        Assert.Contains(host.Log.Entries, e => e.Message.Contains("boom"));
    }
}
