namespace Haltrun.Engine;

/// <summary>
/// Handle of a started routine. The scheduler recycles the routine's record once it has ended;
/// the handle keeps the generation it was given for, so a stale handle reads as done and stopping
/// it is a no-op, even after its record runs another routine. The default handle is no routine.
/// </summary>
public readonly struct Coroutine : IEquatable<Coroutine>
{
    private readonly RoutineRecord? record;
    private readonly int generation;

    internal Coroutine(RoutineRecord record)
    {
        this.record = record;
        generation = record.Generation;
        Owner = record.Owner;
    }

    /// <summary>The behaviour it was started on (null for the default handle).</summary>
    public Behaviour? Owner { get; }

    /// <summary>True once the routine has finished, failed or been stopped.</summary>
    public bool IsDone => record is null || record.Generation != generation;

    /// <summary>The record while it still runs this handle's routine.</summary>
    internal RoutineRecord? Live => IsDone ? null : record;

    public bool Equals(Coroutine other) => ReferenceEquals(record, other.record) && generation == other.generation;

    public override bool Equals(object? obj) => obj is Coroutine other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(record, generation);

    public static bool operator ==(Coroutine a, Coroutine b) => a.Equals(b);

    public static bool operator !=(Coroutine a, Coroutine b) => !a.Equals(b);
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
