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
    private readonly List<Coroutine> routines = new();
    private bool anyDone;

    internal RoutineScheduler(EngineRuntime runtime) => this.runtime = runtime;

    public int Count => routines.Count;

    internal Coroutine Start(Behaviour owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (owner.IsDestroyed || !owner.GameObject.ActiveInHierarchy)
            throw new InvalidOperationException($"Routine cannot be started on '{owner.Name}' ({owner.GetType().Name}): its object is inactive.");
        var co = new Coroutine(owner, routine);
        routines.Add(co);
        Advance(co);
        return co;
    }

    internal void Stop(Coroutine? co)
    {
        if (co is null || co.IsDone) return;
        Finish(co, stopped: true);
    }

    internal void StopAll(Behaviour owner)
    {
        foreach (var co in routines)
            if (!co.IsDone && ReferenceEquals(co.Owner, owner)) Finish(co, stopped: true);
    }

    internal void StopAllOn(GameObject go)
    {
        foreach (var co in routines)
            if (!co.IsDone && ReferenceEquals(co.Owner.GameObjectOrNull, go)) Finish(co, stopped: true);
    }

    private void Finish(Coroutine co, bool stopped)
    {
        co.IsDone = true;
        co.WasStopped = stopped;
        co.stack.Clear();
        co.waitObject = null;
        anyDone = true;
    }

    internal void RunFixedPass() => RunPass(WaitKind.FixedStep);

    internal void RunFramePass() => RunPass(WaitKind.None);

    internal void RunEndOfFramePass() => RunPass(WaitKind.EndOfFrame);

    private void RunPass(WaitKind pass)
    {
        int n = routines.Count;
        for (int i = 0; i < n; i++)
        {
            var co = routines[i];
            if (co.IsDone) continue;
            if (Ready(co, pass)) Advance(co);
        }
        if (anyDone)
        {
            routines.RemoveAll(static c => c.IsDone);
            anyDone = false;
        }
    }

    private bool Ready(Coroutine co, WaitKind pass)
    {
        var clock = runtime.Clock;
        switch (co.kind)
        {
            case WaitKind.FixedStep: return pass == WaitKind.FixedStep;
            case WaitKind.EndOfFrame: return pass == WaitKind.EndOfFrame;
        }
        if (pass != WaitKind.None) return false;
        switch (co.kind)
        {
            case WaitKind.NextFrame: return clock.FrameCount >= co.notBeforeFrame;
            case WaitKind.Seconds: return clock.FrameCount >= co.notBeforeFrame && clock.Time >= co.wakeTime - WakeTolerance;
            case WaitKind.RealSeconds: return clock.FrameCount >= co.notBeforeFrame && clock.UnscaledTime >= co.wakeTime - WakeTolerance;
            case WaitKind.Until: return ((WaitUntil)co.waitObject!).Condition();
            case WaitKind.While: return !((WaitWhile)co.waitObject!).Condition();
            case WaitKind.Routine: return ((Coroutine)co.waitObject!).IsDone;
            case WaitKind.Task: return ((Task)co.waitObject!).IsCompleted;
            case WaitKind.Awaitable: return !((IAwaitable)co.waitObject!).KeepWaiting;
            default: return true;
        }
    }

    /// <summary>Runs the routine until it yields a wait that is not over yet, or ends.</summary>
    private void Advance(Coroutine co)
    {
        co.kind = WaitKind.None;
        co.waitObject = null;
        while (!co.IsDone)
        {
            var top = co.stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Debug.LogError($"Routine of {co.Owner.GetType().Name} on '{co.Owner.GameObjectOrNull?.Name}' failed: {e}", co.Owner);
                Finish(co, stopped: true);
                return;
            }
            if (co.IsDone) return; // stopped itself from inside
            if (!moved)
            {
                co.stack.Pop();
                if (co.stack.Count == 0) { Finish(co, stopped: false); return; }
                continue;
            }
            if (Suspend(co, top.Current)) return;
        }
    }

    /// <summary>Records what the routine waits for; false when it may go on at once.</summary>
    private bool Suspend(Coroutine co, object? y)
    {
        var clock = runtime.Clock;
        switch (y)
        {
            case null:
                co.kind = WaitKind.NextFrame;
                co.notBeforeFrame = clock.FrameCount + 1;
                return true;
            case WaitForFixedUpdate:
                co.kind = WaitKind.FixedStep;
                return true;
            case WaitForEndOfFrame:
                co.kind = WaitKind.EndOfFrame;
                return true;
            case WaitForSeconds w:
                co.kind = WaitKind.Seconds;
                co.wakeTime = (clock.InFixedStep ? clock.FixedTime : clock.Time) + w.Seconds;
                co.notBeforeFrame = clock.FrameCount + 1;
                return true;
            case WaitForSecondsRealtime w:
                co.kind = WaitKind.RealSeconds;
                co.wakeTime = clock.UnscaledTime + w.Seconds;
                co.notBeforeFrame = clock.FrameCount + 1;
                return true;
            case WaitUntil w:
                if (w.Condition()) return false;
                co.kind = WaitKind.Until; co.waitObject = w;
                return true;
            case WaitWhile w:
                if (!w.Condition()) return false;
                co.kind = WaitKind.While; co.waitObject = w;
                return true;
            case Coroutine other:
                if (other.IsDone) return false;
                co.kind = WaitKind.Routine; co.waitObject = other;
                return true;
            case IEnumerator nested:
                co.stack.Push(nested);
                return false;
            case Task t:
                if (t.IsCompleted) return false;
                co.kind = WaitKind.Task; co.waitObject = t;
                return true;
            case IAwaitable a:
                if (!a.KeepWaiting) return false;
                co.kind = WaitKind.Awaitable; co.waitObject = a;
                return true;
            default:
                // Anything else (a number, say) waits one frame, as yield null does.
                co.kind = WaitKind.NextFrame;
                co.notBeforeFrame = clock.FrameCount + 1;
                return true;
        }
    }
}
