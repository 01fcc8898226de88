/*
 * Checks that a coroutine handle stays tied to the routine it was made for, even after that
 * routine's record serves another one. RecycledPair ends a routine, steps the host so the record
 * can be swept, and starts a second routine; the tests then use the old handle to stop or to wait.
 * The Steps counter on the Host component shows whether the second routine keeps running. The
 * remaining tests cover a routine that stops itself and the default handle.
 */
using System.Collections;
using Haltrun.Engine;

namespace Haltrun.Engine.Tests;

/// <summary>Ended routines' records are reused: an old handle must never reach the routine that reuses its record.</summary>
public class RoutineRecyclingTests
{
    private sealed class Host : Behaviour
    {
        /// <summary>
        /// Goes up once each time Forever resumes, so a test can tell a running routine from a
        /// stopped one.
        /// </summary>
        public int Steps;

        public IEnumerator Forever()
        {
            while (true)
            {
                yield return null;
                Steps++;
            }
        }

        public IEnumerator OneFrame() { yield return null; }
    }

    private static Host Make(HeadlessHost host)
    {
        Host h = null!;
        host.Build(() => h = new GameObject("routines").AddComponent<Host>());
        return h;
    }

    /// <summary>Ends the first routine in one of its ways, lets the sweep recycle it, then starts the next.</summary>
    private static (Coroutine Stale, Coroutine Fresh) RecycledPair(HeadlessHost host, Host h, string end)
    {
        // OneFrame ends by itself after its single yield; Forever never does, so the other two
        // cases need the stop calls below.
        var stale = h.StartCoroutine(end == "ran out" ? h.OneFrame() : h.Forever());
        if (end == "stopped") h.StopCoroutine(stale);
        if (end == "stop all") h.StopAllCoroutines();
        // Two steps let OneFrame run past its yield and let the sweep free the record before the
        // next start.
        host.Step(2);
        Assert.True(stale.IsDone);
        var fresh = h.StartCoroutine(h.Forever());
        return (stale, fresh);
    }

    [Theory]
    [InlineData("stopped")]
    [InlineData("stop all")]
    [InlineData("ran out")]
    public void AStaleHandleNeitherStopsNorSeesTheRoutineThatReusesItsRecord(string end)
    {
        using var host = new HeadlessHost();
        var h = Make(host);
        var (stale, fresh) = RecycledPair(host, h, end);
        // Only the fresh routine is counted; the ended one has left the list.
        Assert.Equal(1, host.Runtime.Routines.Count);
        Assert.NotEqual(stale, fresh);

        // Stopping twice shows that a stale stop does nothing, however often it is repeated.
        h.StopCoroutine(stale);
        h.StopCoroutine(stale);
        int before = h.Steps;
        host.Step(3);
        Assert.True(stale.IsDone);
        Assert.False(fresh.IsDone);
        // Forever adds one per step, so three steps must add exactly three if the stale stops left
        // it alone.
        Assert.Equal(before + 3, h.Steps);

        h.StopCoroutine(fresh);
        Assert.True(fresh.IsDone);
    }

    [Fact]
    public void WaitingOnARoutineEndsWhenItEndsNotWhenItsRecordIsReused()
    {
        using var host = new HeadlessHost();
        var h = Make(host);
        var inner = h.StartCoroutine(h.OneFrame());
        bool resumed = false;
        IEnumerator Waiter() { yield return inner; resumed = true; }
        h.StartCoroutine(Waiter());
        host.Step(3);
        Assert.True(resumed);

        // A waiter on a handle whose record already runs someone else does not wait for that one.
        var (stale, _) = RecycledPair(host, h, "stopped");
        bool staleResumed = false;
        IEnumerator StaleWaiter() { yield return stale; staleResumed = true; }
        h.StartCoroutine(StaleWaiter());
        // No step comes between: a yield on an ended handle goes straight on inside
        // StartCoroutine.
        Assert.True(staleResumed);
    }

    [Fact]
    public void ARoutineThatStopsItselfAndStartsAnotherLeavesTheNewOneRunning()
    {
        using var host = new HeadlessHost();
        var h = Make(host);
        Coroutine self = default, next = default;
        IEnumerator Relay()
        {
            // StartCoroutine runs the body up to its first yield before it returns, so this yield
            // lets "self" be assigned before it is used.
            yield return null;
            h.StopCoroutine(self);
            next = h.StartCoroutine(h.Forever());
            yield return null;
            h.Steps += 100; // never reached
        }
        self = h.StartCoroutine(Relay());
        host.Step(4);
        Assert.True(self.IsDone);
        Assert.False(next.IsDone);
        // The new routine starts during the first of four steps and resumes in the later ones. The
        // upper bound also fails if Relay ever gets to its += 100.
        Assert.InRange(h.Steps, 2, 3);
    }

    [Fact]
    public void TheDefaultHandleIsNoRoutine()
    {
        using var host = new HeadlessHost();
        var h = Make(host);
        var running = h.StartCoroutine(h.Forever());
        // Stopping the default handle must be a no-op that leaves the running routine untouched.
        h.StopCoroutine(default(Coroutine));
        host.Step();
        Assert.True(default(Coroutine).IsDone);
        Assert.Null(default(Coroutine).Owner);
        Assert.False(running.IsDone);
        Assert.Same(h, running.Owner);
    }
}
