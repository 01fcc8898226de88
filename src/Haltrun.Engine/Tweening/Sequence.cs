namespace Haltrun.Engine;

/// <summary>
/// Tweens and callbacks laid out on one timeline and played as one tween, with the same options
/// (delay, loops, callbacks, kill). Build it right after creating it: add each tween already
/// configured, before anything has started. Each content tween takes its start value when the
/// playhead reaches it. Callbacks and the content's own callbacks fire on forward play; a yoyo
/// loop playing backwards only sets values.
/// </summary>
public sealed class Sequence : Tween
{
    private sealed class Entry
    {
        public double At;
        public Tween? Tween;
        public Action? Callback;
        public bool Fired;
    }

    private readonly List<Entry> entries = new();
    private double lastInsertAt;

    internal Sequence() : base(0f) { }

    /// <summary>Number of tweens and callbacks on the timeline.</summary>
    public int Count => entries.Count;

    /// <summary>Adds <paramref name="tween"/> at the end of the timeline.</summary>
    public Sequence Append(Tween tween)
    {
        Validate(tween);
        lastInsertAt = duration;
        Place(duration, tween, null);
        return this;
    }

    /// <summary>Adds <paramref name="tween"/> at the start time of the previous addition, to play alongside it.</summary>
    public Sequence Join(Tween tween)
    {
        Validate(tween);
        Place(lastInsertAt, tween, null);
        return this;
    }

    /// <summary>Adds <paramref name="tween"/> at <paramref name="atTime"/> seconds into the timeline.</summary>
    public Sequence Insert(float atTime, Tween tween)
    {
        CheckTime(atTime, nameof(atTime));
        Validate(tween);
        lastInsertAt = atTime;
        Place(atTime, tween, null);
        return this;
    }

    /// <summary>Adds an empty stretch at the end of the timeline.</summary>
    public Sequence AppendInterval(float seconds)
    {
        CheckTime(seconds, nameof(seconds));
        EnsureNotStarted(nameof(AppendInterval));
        lastInsertAt = duration;
        duration += seconds;
        return this;
    }

    /// <summary>Calls <paramref name="callback"/> when the playhead reaches the current end of the timeline.</summary>
    public Sequence AppendCallback(Action callback) => InsertCallbackAt(duration, callback);

    /// <summary>Calls <paramref name="callback"/> when the playhead reaches <paramref name="atTime"/>.</summary>
    public Sequence InsertCallback(float atTime, Action callback)
    {
        CheckTime(atTime, nameof(atTime));
        return InsertCallbackAt(atTime, callback);
    }

    private Sequence InsertCallbackAt(double at, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        EnsureNotStarted("Sequence content");
        lastInsertAt = at;
        Place(at, null, callback);
        return this;
    }

    private static void CheckTime(float seconds, string name)
    {
        if (float.IsNaN(seconds) || float.IsInfinity(seconds) || seconds < 0f)
            throw new ArgumentOutOfRangeException(name, seconds, "Sequence times must be zero or more seconds.");
    }

    private void Validate(Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        EnsureNotStarted("Sequence content");
        for (Tween? p = this; p is not null; p = p.parent)
            if (ReferenceEquals(p, tween)) throw new InvalidOperationException("A sequence cannot contain itself.");
        if (tween.parent is not null) throw new InvalidOperationException($"{tween} is already in a sequence.");
        if (tween.HasStarted || !tween.IsActive)
            throw new InvalidOperationException($"{tween} has already started or ended; add tweens to a sequence right after creating them.");
        if (tween.loops < 0) throw new ArgumentException("A tween with endless loops cannot be part of a sequence.", nameof(tween));
    }

    private void Place(double at, Tween? tween, Action? callback)
    {
        // Keep start-time order; ties stay in the order they were added.
        int index = entries.Count;
        while (index > 0 && entries[index - 1].At > at) index--;
        entries.Insert(index, new Entry { At = at, Tween = tween, Callback = callback });
        if (tween is not null)
        {
            tween.parent = this;
            tween.manager?.MarkSweep();
            duration = Math.Max(duration, at + tween.Span);
        }
        else
        {
            duration = Math.Max(duration, at);
        }
    }

    protected override void Startup() { }

    internal override void ApplyLoop(int loop, double loopTime, bool silent)
    {
        bool backward = IsBackwardLoop(loop);
        double p = backward ? duration - loopTime : loopTime;
        if (silent || backward) { Render(p); return; }

        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            if (p < e.At - TimeEpsilon) break;
            if (e.Callback is not null)
            {
                if (e.Fired) continue;
                e.Fired = true;
                e.Callback();
                if (!IsAlive) return;
                continue;
            }
            var t = e.Tween!;
            if (!t.IsActive) continue;
            if (t.TargetGone) { t.KillForLostTarget(); continue; }
            t.Advance(Math.Max(0, p - e.At - t.PlayedTime));
            if (!IsAlive) return;
        }
    }

    /// <summary>
    /// Sets every started tween to its state at <paramref name="p"/> without callbacks. Content
    /// not reached yet goes first (latest first, at its start), then reached content in order,
    /// so whatever owns a value at <paramref name="p"/> writes it last.
    /// </summary>
    private void Render(double p)
    {
        for (int i = entries.Count - 1; i >= 0; i--)
        {
            var e = entries[i];
            if (e.At > p + TimeEpsilon && e.Tween is { HasStarted: true, TargetGone: false }) e.Tween.RenderAt(0);
        }
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            if (e.At > p + TimeEpsilon) break;
            if (e.Tween is { HasStarted: true, TargetGone: false }) e.Tween.RenderAt(p - e.At);
        }
    }

    internal override void BeginLoop(int loop)
    {
        if (loopType == LoopType.Restart) Render(0);
        else if (IsBackwardLoop(loop)) return; // the content stays finished while the playhead runs back
        // A forward loop replays the content from its start values.
        for (int i = 0; i < entries.Count; i++)
        {
            entries[i].Fired = false;
            entries[i].Tween?.ResetForReplay();
        }
    }

    internal override void KillChildren()
    {
        for (int i = 0; i < entries.Count; i++) entries[i].Tween?.Kill();
    }
}
