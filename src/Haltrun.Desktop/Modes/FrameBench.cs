using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

namespace Haltrun.Desktop;

/// <summary>
/// <c>--bench-frames N</c>: CPU time of each host frame's work (the engine frame with its drawing,
/// and the flush of the drawing batch), without the swap and the frame pacing. Runs unthrottled on
/// the exact 1/60 s clock; a short warm-up (JIT, first-use buffers) is not counted.
/// </summary>
internal sealed class FrameBench
{
    public const int WarmUpFrames = 60;

    private readonly double[] samples;
    private int seen, count;
    private long started;

    public FrameBench(int frames) => samples = new double[frames];

    /// <summary>Frames the host runs in all: the warm-up and the measured ones.</summary>
    public int TotalFrames => WarmUpFrames + samples.Length;

    public void Begin() => started = Stopwatch.GetTimestamp();

    /// <summary>Call before the swap: flushes the batch so the drawing's submission is inside the figure.</summary>
    public void End()
    {
        Rlgl.DrawRenderBatchActive();
        double ms = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        if (seen++ >= WarmUpFrames && count < samples.Length) samples[count++] = ms;
    }

    public string Report()
    {
        if (count == 0) return "frame: nothing measured (the game ended during the warm-up)";
        var sorted = samples[..count];
        Array.Sort(sorted);
        double mean = sorted.Average();
        double p99 = sorted[Math.Min(count - 1, (int)Math.Ceiling(count * 0.99) - 1)];
        string note = count < samples.Length ? $" ({count} frames: the game ended early)" : "";
        return string.Format(CultureInfo.InvariantCulture, "frame: mean {0:F2} ms, p99 {1:F2} ms{2}", mean, p99, note);
    }
}
