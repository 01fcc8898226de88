using System.Collections;

namespace Haltrun.Engine;

/// <summary>
/// Handle of a running routine. A routine is never recycled, so a stale handle can only ever
/// stop the routine it was given for (which is a no-op once that routine has ended).
/// </summary>
public sealed class Coroutine : YieldInstruction
{
    internal readonly Stack<IEnumerator> stack = new(2);
    internal WaitKind kind;
    internal double wakeTime;
    internal int notBeforeFrame;
    internal object? waitObject;

    internal Coroutine(Behaviour owner, IEnumerator routine)
    {
        Owner = owner;
        stack.Push(routine);
    }

    public Behaviour Owner { get; }

    /// <summary>True once the routine has finished, failed or been stopped.</summary>
    public bool IsDone { get; internal set; }

    /// <summary>True when it was stopped or failed rather than running to its end.</summary>
    public bool WasStopped { get; internal set; }
}

internal enum WaitKind
{
    None,
    NextFrame,
    Seconds,
    RealSeconds,
    FixedStep,
    EndOfFrame,
    Until,
    While,
    Routine,
    Task,
    Awaitable,
}
