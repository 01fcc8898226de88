using System.Diagnostics;

namespace Haltrun.Bench;

/// <summary>Timing and allocation figures over many repetitions of one step.</summary>
public static class Measure
{
    /// <summary>Runs <paramref name="step"/> warm-up then measured times; returns mean and p99 in ms and bytes per step.</summary>
    public static (double MeanMs, double P99Ms, long BytesPerStep) Steps(int warmup, int count, Action step)
    {
        for (int i = 0; i < warmup; i++) step();
        var samples = new double[count];
        GC.Collect();
        GC.WaitForPendingFinalizers();
        long before = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        for (int i = 0; i < count; i++)
        {
            long s = Stopwatch.GetTimestamp();
            step();
            samples[i] = Stopwatch.GetElapsedTime(s).TotalMilliseconds;
        }
        double total = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Array.Sort(samples);
        double p99 = samples[Math.Min(count - 1, (int)Math.Ceiling(count * 0.99) - 1)];
        return (total / count, p99, bytes / count);
    }
}
