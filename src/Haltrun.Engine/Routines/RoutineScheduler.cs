using System.Collections;

namespace Haltrun.Engine;

/// <summary>
/// Runs routines. Each frame it resumes, in start order: after the fixed step's simulation the
/// routines waiting for a fixed step; after Update those waiting a frame, seconds, a condition,
/// a task, another routine or an awaitable; after drawing those waiting for the end of the frame.
/// A routine started during a pass joins the next pass. An exception ends that routine only
/// and is logged with the routine's owner.
/// </summary>
public sealed class RoutineScheduler
{
    /// <summary>Wait lengths are floats (0.1f is 0.1 + 1.5e-9): a microsecond keeps them from ending a frame late.</summary>
    private const double WakeTolerance = 1e-6;

    private readonly EngineRuntime runtime;
    private readonly List<RoutineRecord> routines = new();
    /// <summary>Records of ended routines, reused by later starts so steady play allocates none.</summary>
    private readonly Stack<RoutineRecord> free = new();
    private bool anyDone;
    private int recordsMade;

    internal RoutineScheduler(EngineRuntime runtime) => this.runtime = runtime;

    public int Count => routines.Count;

    internal Coroutine Start(Behaviour owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (owner.IsDestroyed || !owner.GameObject.ActiveInHierarchy)
            throw new InvalidOperationException($"Routine cannot be started on '{owner.Name}' ({owner.GetType().Name}): its object is inactive.");
        var record = free.Count > 0 ? free.Pop() : NewRecord();
        record.Begin(owner, routine);
        routines.Add(record);
        var handle = new Coroutine(record);
        Advance(record);
        return handle;
    }

    private RoutineRecord NewRecord()
    {
        // Lists that hold records grow with them, when one is made, and never in a pass or sweep.
        recordsMade++;
        free.EnsureCapacity(recordsMade);
        routines.EnsureCapacity(recordsMade);
        return new RoutineRecord();
    }

    internal void Stop(Coroutine? co)
    {
        var record = co?.Live;
        if (record is not null) Finish(record);
    }

    internal void StopAll(Behaviour owner)
    {
        foreach (var r in routines)
            if (r.Running && ReferenceEquals(r.Owner, owner)) Finish(r);
    }

    internal void StopAllOn(GameObject go)
    {
        foreach (var r in routines)
            if (r.Running && ReferenceEquals(r.Owner!.GameObjectOrNull, go)) Finish(r);
    }

    /// <summary>Ends the routine; its record stays listed (and unused) until the pass's sweep.</summary>
    private void Finish(RoutineRecord r)
    {
        r.End();
        anyDone = true;
    }

    internal void RunFixedPass() => RunWaitersOf(WaitKind.FixedStep);

    /// <param name="paused">The game is paused: only real-time, task and awaitable waits end, and routines of behaviours that update while paused.</param>
    internal void RunFramePass(bool paused = false)
    {
        int n = routines.Count;
        for (int i = 0; i < n; i++)
        {
            var r = routines[i];
            if (r.Running && (!paused || RunsWhilePaused(r)) && ReadyInFrame(r)) Advance(r);
        }
        if (anyDone) Sweep();
    }

    internal void RunEndOfFramePass(bool paused = false) => RunWaitersOf(WaitKind.EndOfFrame, paused);

    /// <summary>The fixed-step and end-of-frame passes wake exactly the routines waiting for them.</summary>
    private void RunWaitersOf(WaitKind kind, bool paused = false)
    {
        int n = routines.Count;
        for (int i = 0; i < n; i++)
        {
            var r = routines[i];
            if (r.Running && r.Kind == kind && (!paused || r.Owner!.UpdateWhilePaused)) Advance(r);
        }
        if (anyDone) Sweep();
    }

    /// <summary>
    /// What a pause leaves running: the services' real-time clocks (retry pauses, the rewarded
    /// video's closing second) and their answers, and the routines of the pause menu itself.
    /// </summary>
    private static bool RunsWhilePaused(RoutineRecord r)
        => r.Owner!.UpdateWhilePaused || r.Kind is WaitKind.RealSeconds or WaitKind.Task or WaitKind.Awaitable;

    /// <summary>Takes ended routines out of the list, in place and in order, and keeps their records.</summary>
    private void Sweep()
    {
        int kept = 0;
        for (int i = 0; i < routines.Count; i++)
        {
            var r = routines[i];
            if (r.Running) routines[kept++] = r;
            else
            {
                r.Release();
                free.Push(r);
            }
        }
        routines.RemoveRange(kept, routines.Count - kept);
        anyDone = false;
    }

    /// <summary>Whether a routine resumes in the frame pass (after Update).</summary>
    private bool ReadyInFrame(RoutineRecord co)
    {
        var clock = runtime.Clock;
        switch (co.Kind)
        {
            case WaitKind.FixedStep:
            case WaitKind.EndOfFrame:
                return false;
            case WaitKind.NextFrame: return clock.FrameCount >= co.NotBeforeFrame;
            case WaitKind.Seconds: return clock.FrameCount >= co.NotBeforeFrame && clock.Time >= co.WakeTime - WakeTolerance;
            case WaitKind.RealSeconds: return clock.FrameCount >= co.NotBeforeFrame && clock.UnscaledTime >= co.WakeTime - WakeTolerance;
            case WaitKind.Until: return ((WaitUntil)co.WaitObject!).Condition();
            case WaitKind.While: return !((WaitWhile)co.WaitObject!).Condition();
            case WaitKind.Routine: return co.WaitRoutine.IsDone;
            case WaitKind.Task: return ((Task)co.WaitObject!).IsCompleted;
            case WaitKind.Awaitable: return !((IAwaitable)co.WaitObject!).KeepWaiting;
            default: return true;
        }
    }

    /// <summary>Runs the routine until it yields a wait that is not over yet, or ends.</summary>
    private void Advance(RoutineRecord co)
    {
        co.Kind = WaitKind.None;
        co.WaitObject = null;
        int generation = co.Generation;
        while (co.Running)
        {
            var top = co.Stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                if (co.Generation != generation) return; // stopped itself, then threw
                var owner = co.Owner!;
                Debug.LogError($"Routine of {owner.GetType().Name} on '{owner.GameObjectOrNull?.Name}' failed: {e}", owner);
                Finish(co);
                return;
            }
            // Stopped from inside (its generation moved on).
            if (co.Generation != generation) return;
            if (!moved)
            {
                co.Stack.Pop();
                if (co.Stack.Count == 0) { Finish(co); return; }
                continue;
            }
            if (Suspend(co, top.Current)) return;
        }
    }

    /// <summary>Records what the routine waits for; false when it may go on at once.</summary>
    private bool Suspend(RoutineRecord co, object? y)
    {
        var clock = runtime.Clock;
        switch (y)
        {
            case null:
                co.Kind = WaitKind.NextFrame;
                co.NotBeforeFrame = clock.FrameCount + 1;
                return true;
            case WaitForFixedUpdate:
                co.Kind = WaitKind.FixedStep;
                return true;
            case WaitForEndOfFrame:
                co.Kind = WaitKind.EndOfFrame;
                return true;
            case WaitForSeconds w:
                co.Kind = WaitKind.Seconds;
                co.WakeTime = (clock.InFixedStep ? clock.FixedTime : clock.Time) + w.Seconds;
                co.NotBeforeFrame = clock.FrameCount + 1;
                return true;
            case WaitForSecondsRealtime w:
                co.Kind = WaitKind.RealSeconds;
                co.WakeTime = clock.UnscaledTime + w.Seconds;
                co.NotBeforeFrame = clock.FrameCount + 1;
                return true;
            case WaitUntil w:
                if (w.Condition()) return false;
                co.Kind = WaitKind.Until; co.WaitObject = w;
                return true;
            case WaitWhile w:
                if (!w.Condition()) return false;
                co.Kind = WaitKind.While; co.WaitObject = w;
                return true;
            case Coroutine other:
                if (other.IsDone) return false;
                co.Kind = WaitKind.Routine; co.WaitRoutine = other;
                return true;
            case IEnumerator nested:
                co.Stack.Push(nested);
                return false;
            case Task t:
                if (t.IsCompleted) return false;
                co.Kind = WaitKind.Task; co.WaitObject = t;
                return true;
            case IAwaitable a:
                if (!a.KeepWaiting) return false;
                co.Kind = WaitKind.Awaitable; co.WaitObject = a;
                return true;
            default:
                // Anything else (a number, say) waits one frame, as yield null does.
                co.Kind = WaitKind.NextFrame;
                co.NotBeforeFrame = clock.FrameCount + 1;
                return true;
        }
    }
}
