using System.Diagnostics;

namespace Haltrun.Desktop.Drawing;

/// <summary>
/// Time and managed allocations of the drawing callback, summed after a warm-up so first-use
/// buffer growth and JIT do not count. The time is CPU-side submission (the GPU flush at the end
/// of the frame is outside it).
/// </summary>
internal sealed class DrawStats
{
    private const int WarmUpFrames = 30;
    private long started, allocatedAtStart, frameAllocatedAtStart;
    private int frames, wholeFrames;

    public long Ticks { get; private set; }
    public long AllocatedBytes { get; private set; }
    public int MeasuredFrames { get; private set; }
    /// <summary>Managed bytes allocated by whole host frames (input, game code, drawing), after the warm-up.</summary>
    public long FrameAllocatedBytes { get; private set; }

    public void BeginFrame() => frameAllocatedAtStart = GC.GetAllocatedBytesForCurrentThread();

    public void EndFrame()
    {
        long allocated = GC.GetAllocatedBytesForCurrentThread() - frameAllocatedAtStart;
        if (++wholeFrames > WarmUpFrames) FrameAllocatedBytes += allocated;
    }

    public void Begin()
    {
        started = Stopwatch.GetTimestamp();
        allocatedAtStart = GC.GetAllocatedBytesForCurrentThread();
    }

    public void End()
    {
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedAtStart;
        long ticks = Stopwatch.GetTimestamp() - started;
        if (++frames <= WarmUpFrames) return;
        Ticks += ticks;
        AllocatedBytes += allocated;
        MeasuredFrames++;
    }

    public string Report(int drawnRenderers, MeshEmitter emitter)
    {
        if (MeasuredFrames == 0) return $"draw stats: fewer than {WarmUpFrames + 1} frames, nothing measured";
        double ms = Ticks * 1000.0 / Stopwatch.Frequency / MeasuredFrames;
        // The geometry counts run from the first frame: close enough for a per-frame average.
        double all = frames;
        return $"draw stats: {MeasuredFrames} frames, {drawnRenderers} renderers, {ms:F2} ms/frame drawing, {AllocatedBytes} bytes allocated while drawing ({(double)AllocatedBytes / MeasuredFrames:F1} per frame), {FrameAllocatedBytes} bytes by whole frames; "
            + $"per frame {emitter.BatchedVertices / all:F0} mesh vertices, {emitter.BatchedTriangles / all:F0} triangles, {emitter.BatchFlushes / all:F1} batch flushes";
    }
}
