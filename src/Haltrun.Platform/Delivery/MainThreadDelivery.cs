using Haltrun.Engine;

namespace Haltrun.Platform;

/// <summary>
/// How the stand-ins answer: an answer is queued with a delay of real (unscaled) seconds and runs on
/// the main thread at the start of the first frame at or after its time, before Update, in the order
/// of its due time and then of queuing. It never runs inside the call that queued it, even with no
/// delay; answers may be queued from any thread (web replies).
/// </summary>
public sealed class MainThreadDelivery : IEngineService
{
    private readonly List<Entry> pending = new();
    private readonly List<Entry> due = new();
    private EngineRuntime runtime = null!;
    private long nextSequence;

    private readonly record struct Entry(double Time, long Sequence, Action Answer);

    public void Attach(EngineRuntime runtime)
    {
        this.runtime = runtime;
        runtime.AddPhaseHandler(FramePhase.PointerEvents, Deliver);
    }

    /// <summary>Queues <paramref name="answer"/> for <paramref name="delaySeconds"/> of real time from now.</summary>
    public static void After(double delaySeconds, Action answer)
        => EngineRuntime.Current.Service<MainThreadDelivery>().Queue(delaySeconds, answer);

    /// <summary>Answers still waiting.</summary>
    public int Pending
    {
        get { lock (pending) return pending.Count; }
    }

    public void Queue(double delaySeconds, Action answer)
    {
        ArgumentNullException.ThrowIfNull(answer);
        if (double.IsNaN(delaySeconds) || delaySeconds < 0) delaySeconds = 0;
        lock (pending)
        {
            // The clock is read under the lock so queuing from another thread sees a whole value.
            pending.Add(new Entry(runtime.Clock.UnscaledTime + delaySeconds, nextSequence++, answer));
        }
    }

    private void Deliver()
    {
        lock (pending)
        {
            if (pending.Count == 0) return;
            double now = runtime.Clock.UnscaledTime;
            for (int i = pending.Count - 1; i >= 0; i--)
            {
                if (pending[i].Time > now + 1e-9) continue;
                due.Add(pending[i]);
                pending.RemoveAt(i);
            }
        }
        if (due.Count == 0) return;
        due.Sort(static (a, b) => a.Time != b.Time ? a.Time.CompareTo(b.Time) : a.Sequence.CompareTo(b.Sequence));
        try
        {
            for (int i = 0; i < due.Count; i++)
            {
                try { due[i].Answer(); }
                catch (Exception e) { Debug.LogException(e); }
            }
        }
        finally { due.Clear(); }
    }
}
