/*
 * Checks when coroutines resume, what stops them and how they fail, using a headless engine
 * stepped frame by frame. Make builds a game object with a Host behaviour, whose Counter and Once
 * routines record the number of resumptions and the frame of each. A test starts a routine, steps
 * a known number of frames and compares the records, so expected values come from frame time
 * multiplied by frame count. Coroutines belong to the behaviour that started them, and its game
 * object's state decides whether they live on.
 */
using System.Collections;
using Haltrun.Engine;

namespace Haltrun.Engine.Tests;

public class RoutineTests
{
    private sealed class Host : Behaviour
    {
        public int Steps;
        public readonly List<int> ResumeFrames = new();

        /// <summary>
        /// Calls the delegate anew on each pass, so a wait object that holds its own progress is
        /// not reused after it has ended.
        /// </summary>
        public IEnumerator Counter(Func<object?> wait)
        {
            while (true)
            {
                yield return wait();
                Steps++;
                ResumeFrames.Add(Time.FrameCount);
            }
        }

        public IEnumerator Once(object? wait)
        {
            yield return wait;
            Steps++;
            ResumeFrames.Add(Time.FrameCount);
        }
    }

    /// <summary>
    /// The object's name matters: the exception test looks for 'routines' in the log entry.
    /// </summary>
    private static Host Make(HeadlessHost host)
    {
        Host h = null!;
        host.Build(() => h = new GameObject("routines").AddComponent<Host>());
        return h;
    }

    // 1 s waits at 60 fps under several time scales: scaled waits stretch, real-time waits do not.
    [Theory]
    [InlineData(1f, false, 60)]
    [InlineData(2f, false, 30)]
    [InlineData(2f, true, 60)]
    [InlineData(0f, true, 60)]
    [InlineData(0.5f, false, 120)]
    public void SecondsWaitFollowsItsClock(float timeScale, bool realtime, int expectedFrame)
    {
        using var host = new HeadlessHost(frameTime: 1.0 / 60.0);
        var h = Make(host);
        Time.TimeScale = timeScale;
        h.StartCoroutine(h.Once(realtime ? new WaitForSecondsRealtime(1f) : new WaitForSeconds(1f)));
        // The routine starts at frame 0, so the frame it resumes in equals the frames waited. At
        // scale 2 a frame adds 2/60 s, and 1 s is reached in 30; 200 steps leave room for the
        // slowest case, 120.
        host.Step(200);
        Assert.Equal(1, h.Steps);
        Assert.Equal(expectedFrame, h.ResumeFrames[0]);
    }

    [Fact]
    public void ScaledWaitNeverEndsWhileTimeIsStopped()
    {
        using var host = new HeadlessHost();
        var h = Make(host);
        Time.TimeScale = 0;
        h.StartCoroutine(h.Once(new WaitForSeconds(0.1f)));
        host.Step(100);
        Assert.Equal(0, h.Steps);
        Time.TimeScale = 1;
        // At 60 frames per second 0.1 s takes 6 frames; the seventh allows for rounding. The 100
        // frames at scale zero must have added nothing, yet the routine must still be alive to
        // finish.
        host.Step(7);
        Assert.Equal(1, h.Steps);
    }

    [Fact]
    public void FirstStepRunsAtOnceAndNextFrameWaitResumesNextFrame()
    {
        using var host = new HeadlessHost();
        var h = Make(host);
        host.Step();
        // StartCoroutine runs the body up to its first yield before returning. Steps is raised
        // only after the yield, so it is still 0 here and grows by one per frame from then on.
        h.StartCoroutine(h.Counter(() => null));
        Assert.Equal(0, h.Steps);
        host.Step();
        Assert.Equal(1, h.Steps);
        host.Step(3);
        Assert.Equal(4, h.Steps);
    }

    [Fact]
    public void StoppedMidWaitNeverResumes()
    {
        using var host = new HeadlessHost();
        var h = Make(host);
        var co = h.StartCoroutine(h.Once(new WaitForSeconds(0.05f)));
        host.Step();
        h.StopCoroutine(co);
        // 30 frames are 0.5 s, ten times the wait, so a routine that was still alive would have
        // resumed.
        host.Step(30);
        Assert.Equal(0, h.Steps);
        Assert.True(co.IsDone);
        h.StopCoroutine(co); // a stale handle is harmless
    }

    [Fact]
    public void DeactivationStopsRoutinesButSwitchingTheComponentOffDoesNot()
    {
        using var host = new HeadlessHost();
        var h = Make(host);
        h.StartCoroutine(h.Counter(() => null));
        // A disabled component gets no updates, but its routines go on, hence 3 steps after 3
        // frames.
        h.Enabled = false;
        host.Step(3);
        Assert.Equal(3, h.Steps);
        // Deactivation ends the routine for good: activating the object again does not restart it,
        // so the count stays at 3.
        h.GameObject.SetActive(false);
        host.Step(3);
        h.GameObject.SetActive(true);
        host.Step(3);
        Assert.Equal(3, h.Steps);
    }

    [Fact]
    public void FixedStepWaitsResumeOncePerFixedStep()
    {
        using var host = new HeadlessHost(frameTime: 0.05);
        var h = Make(host);
        // The wait counts fixed steps and not frames: one 0.05 s frame can hold two or three of
        // them, and the routine must resume in each.
        h.StartCoroutine(h.Counter(() => Wait.FixedUpdate));
        host.Step(4); // 0.2 s = 10 fixed steps
        Assert.Equal(10, h.Steps);
    }

    [Fact]
    public void WaitsForNestedRoutinesTasksAndConditions()
    {
        using var host = new HeadlessHost();
        var h = Make(host);
        bool flag = false;
        var tcs = new TaskCompletionSource();
        var log = new List<string>();
        IEnumerator Inner() { yield return null; log.Add("inner"); }
        IEnumerator Outer()
        {
            // Yielding an IEnumerator runs it as a nested routine, and Outer goes on only when
            // that has finished.
            yield return Inner();
            log.Add("after inner");
            yield return new WaitUntil(() => flag);
            log.Add("after flag");
            yield return tcs.Task;
            log.Add("after task");
        }
        h.StartCoroutine(Outer());
        // Frame 1 finishes Inner and lets Outer go on in the same frame; frames 2 and 3 then leave
        // it held by the flag.
        host.Step(3);
        Assert.Equal(new[] { "inner", "after inner" }, log);
        flag = true;
        host.Step();
        tcs.SetResult();
        host.Step();
        Assert.Equal(new[] { "inner", "after inner", "after flag", "after task" }, log);
    }

    [Fact]
    public void AnExceptionEndsOnlyThatRoutineAndNamesItsOwner()
    {
        using var host = new HeadlessHost();
        var h = Make(host);
        IEnumerator Boom() { yield return null; throw new InvalidOperationException("boom"); }
        h.StartCoroutine(Boom());
        // Started after the failing routine on the same behaviour, so it shows that the exception
        // neither stops its neighbours nor escapes from Step.
        h.StartCoroutine(h.Counter(() => null));
        host.Step(3);
        Assert.Equal(3, h.Steps);
        Assert.Contains(host.Log.Entries, e => e.Type == LogType.Error && e.Message.Contains("'routines'") && e.Message.Contains("boom"));
    }

    [Fact]
    public void TaskContinuationsRunOnTheMainThreadDuringAFrame()
    {
        using var host = new HeadlessHost();
        var h = Make(host);
        int mainThread = Environment.CurrentManagedThreadId;
        int? resumedOn = null;
        int resumedFrame = -1;
        var work = new TaskCompletionSource();
        async void Go()
        {
            await work.Task;
            resumedOn = Environment.CurrentManagedThreadId;
            resumedFrame = Time.FrameCount;
        }
        // Await captures the synchronization context current where it is reached, so Go is started
        // from inside a frame and not from the test body. The check on frame 1 keeps it from
        // starting again in the second frame.
        host.Runtime.AddPhaseHandler(FramePhase.EndOfFrame, () => { if (Time.FrameCount == 1) Go(); });
        host.Step();
        // Completed on another thread between frames; the continuation is posted before SetResult
        // returns, so no sleep has to guess how long a loaded machine takes to run it.
        var completer = new Thread(work.SetResult);
        completer.Start();
        completer.Join();
        // The posted continuation waits for a frame to run it, so it must see the test's own
        // thread and frame number 2.
        host.Step();
        Assert.Equal(mainThread, resumedOn);
        Assert.Equal(2, resumedFrame);
    }
}
