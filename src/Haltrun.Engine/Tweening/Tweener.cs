namespace Haltrun.Engine;

/// <summary>
/// A tween of one value read and written through a getter and a setter. The start value is
/// read when the delay has passed (or given with <see cref="From"/>).
/// </summary>
public sealed class Tweener<T> : Tween
{
    private readonly Func<T> getter;
    private readonly Action<T> setter;
    private readonly TweenLerp<T> lerp;
    private T endValue;
    private T from = default!;
    private bool hasFrom;
    private bool relative;

    internal Tweener(Func<T> getter, Action<T> setter, T endValue, float duration, TweenLerp<T> lerp) : base(duration)
    {
        this.getter = getter ?? throw new ArgumentNullException(nameof(getter));
        this.setter = setter ?? throw new ArgumentNullException(nameof(setter));
        this.lerp = lerp ?? throw new ArgumentNullException(nameof(lerp));
        this.endValue = endValue;
    }

    /// <summary>The value the tween started from (known once it has started).</summary>
    public T StartValue { get; private set; } = default!;

    /// <summary>The value the tween ends at (known once it has started; relative and short-way ends resolved).</summary>
    public T EndValue { get; private set; } = default!;

    public bool IsRelative => relative;

    /// <summary>
    /// Plays this tweener again as a new tween towards <paramref name="end"/> over
    /// <paramref name="duration"/> seconds, with the same getter, setter and blend: a running
    /// one is killed first, options and callbacks start as for a new tween (set them again),
    /// and it first moves at the next pass. For a tween its owner alone holds, replayed often
    /// (a turn each cycle), so the replay allocates nothing; not from the tween's own callbacks,
    /// nor for sequence content.
    /// </summary>
    public Tweener<T> Restart(T end, float duration)
    {
        Renew(duration);
        endValue = end;
        from = default!;
        hasFrom = false;
        relative = false;
        StartValue = default!;
        EndValue = default!;
        return this;
    }

    /// <summary>Starts from <paramref name="value"/> instead of the current value.</summary>
    public Tweener<T> From(T value)
    {
        EnsureNotStarted(nameof(From));
        from = value;
        hasFrom = true;
        return this;
    }

    /// <summary>The end given is an offset from the start value.</summary>
    public Tweener<T> SetRelative(bool isRelative = true)
    {
        EnsureNotStarted(nameof(SetRelative));
        relative = isRelative;
        return this;
    }

    protected override void Startup()
    {
        var start = hasFrom ? from : getter();
        var end = relative ? lerp.Add(start, endValue) : endValue;
        StartValue = start;
        EndValue = lerp.ResolveEnd(start, end);
    }

    internal override void ApplyLoop(int loop, double loopTime, bool silent)
    {
        float t = duration > 0 ? (float)(loopTime / duration) : 1f;
        if (t > 1f) t = 1f;
        if (IsBackwardLoop(loop)) t = 1f - t;
        setter(lerp.Lerp(StartValue, EndValue, EasedProgress(t)));
    }
}
