using System.Numerics;
using System.Runtime.CompilerServices;

namespace Haltrun.Engine;

/// <summary>
/// The one owner of change tracking in a runtime: a counter per kind of change
/// (<see cref="Change"/>) that only grows, and the stamps transforms take when they change.
/// A cache asks for the <see cref="Key"/> of the kinds it depends on and keeps it; the key is the
/// sum of their counters, so it moves whenever any one of them does and stays put otherwise.
/// </summary>
internal sealed class ChangeTracker
{
    private const int KindCount = 12;

    // Counters start at 1, so every key is at least the number of kinds asked for and never 0.
    private readonly long[] counts = NewCounts();
    private long transformStamp;

    private static long[] NewCounts()
    {
        var counts = new long[KindCount];
        Array.Fill(counts, 1);
        return counts;
    }

    /// <summary>Records one change of a single kind.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Note(Change kind) => counts[BitOperations.TrailingZeroCount((uint)kind)]++;

    /// <summary>The key of the given kinds now.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public ChangeKey Key(Change kinds)
    {
        long sum = 0;
        for (uint bits = (uint)kinds; bits != 0; bits &= bits - 1) sum += counts[BitOperations.TrailingZeroCount(bits)];
        return new ChangeKey(sum);
    }

    /// <summary>How many changes of one kind were recorded (for a cache that orders by it, and tests).</summary>
    public long Count(Change kind) => counts[BitOperations.TrailingZeroCount((uint)kind)] - 1;

    /// <summary>A stamp larger than any handed out before: a changed transform's version.</summary>
    public long NextTransformStamp() => ++transformStamp;
}
