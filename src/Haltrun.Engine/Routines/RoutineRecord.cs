using System.Collections;

namespace Haltrun.Engine;

/// <summary>
/// A running routine's state, reused by the scheduler for later routines. Its generation moves on
/// each time a routine ends in it, which is what tells a handle its routine is over.
/// </summary>
internal sealed class RoutineRecord
{
    public readonly Stack<IEnumerator> Stack = new(2);
    public Behaviour? Owner;
    public int Generation;
    public bool Running;
    public WaitKind Kind;
    public double WakeTime;
    public int NotBeforeFrame;
    public object? WaitObject;
    /// <summary>The routine waited for (<see cref="WaitKind.Routine"/>).</summary>
    public Coroutine WaitRoutine;

    public void Begin(Behaviour owner, IEnumerator routine)
    {
        Owner = owner;
        Running = true;
        Kind = WaitKind.None;
        Stack.Push(routine);
    }

    public void End()
    {
        Running = false;
        Generation++;
        Stack.Clear();
        WaitObject = null;
        WaitRoutine = default;
    }

    /// <summary>Drops the owner once the record has left the running list.</summary>
    public void Release() => Owner = null;
}
