namespace Haltrun.Engine;

/// <summary>
/// Fluent options for tweens and sequences. Each returns the tween it was given, typed as it
/// was, so calls chain: <c>transform.TweenScale(1f, 0.3f).SetEase(Ease.OutBack).SetDelay(0.1f)</c>.
/// Callbacks replace any set before.
/// </summary>
public static class TweenOptions
{
    public static T SetEase<T>(this T tween, Ease ease) where T : Tween
    {
        tween.ease = ease;
        tween.curve = null;
        return tween;
    }

    /// <summary>Eases by an authored curve: progress = curve(t / d × time of its last key).</summary>
    public static T SetEase<T>(this T tween, AnimationCurve curve) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(curve);
        if (curve.Length == 0) throw new ArgumentException("An easing curve needs at least one key.", nameof(curve));
        tween.curve = curve;
        return tween;
    }

    /// <summary>Seconds to wait before starting (the start values are read when it ends).</summary>
    public static T SetDelay<T>(this T tween, float seconds) where T : Tween
    {
        if (float.IsNaN(seconds) || float.IsInfinity(seconds) || seconds < 0f)
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A tween's delay must be zero or more seconds.");
        tween.EnsureNotStarted(nameof(SetDelay));
        tween.delay = seconds;
        return tween;
    }

    /// <summary>Plays <paramref name="loops"/> times in all (-1: endlessly).</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType loopType = LoopType.Restart) where T : Tween
    {
        if (loops == 0 || loops < -1)
            throw new ArgumentOutOfRangeException(nameof(loops), loops, "Loops must be 1 or more, or -1 for endless.");
        tween.EnsureNotStarted(nameof(SetLoops));
        tween.loops = loops;
        tween.loopType = loopType;
        return tween;
    }

    /// <summary>Per frame (scaled or, with <paramref name="unscaledTime"/>, real time) or in the fixed step.</summary>
    public static T SetUpdate<T>(this T tween, TweenUpdateMode mode, bool unscaledTime = false) where T : Tween
    {
        tween.updateMode = mode;
        tween.unscaled = unscaledTime;
        return tween;
    }

    /// <summary>Per frame, on real time when <paramref name="unscaledTime"/> (so a paused game still animates it).</summary>
    public static T SetUpdate<T>(this T tween, bool unscaledTime) where T : Tween
        => tween.SetUpdate(TweenUpdateMode.PerFrame, unscaledTime);

    /// <summary>The object <see cref="TweenManager.KillAll(object, bool)"/> finds it by.</summary>
    public static T SetTarget<T>(this T tween, object? target) where T : Tween
    {
        tween.Target = target;
        return tween;
    }

    /// <summary>When the delay has passed and the start values were read.</summary>
    public static T OnStart<T>(this T tween, Action? callback) where T : Tween
    {
        tween.onStart = callback;
        return tween;
    }

    /// <summary>After every step that moved the values.</summary>
    public static T OnUpdate<T>(this T tween, Action? callback) where T : Tween
    {
        tween.onUpdate = callback;
        return tween;
    }

    /// <summary>At the end of each loop.</summary>
    public static T OnStepComplete<T>(this T tween, Action? callback) where T : Tween
    {
        tween.onStepComplete = callback;
        return tween;
    }

    /// <summary>When the tween reaches its end (also through <see cref="Tween.Kill"/> with completion).</summary>
    public static T OnComplete<T>(this T tween, Action? callback) where T : Tween
    {
        tween.onComplete = callback;
        return tween;
    }

    /// <summary>When the tween ends for any reason (after its completion callback, if it completed).</summary>
    public static T OnKill<T>(this T tween, Action? callback) where T : Tween
    {
        tween.onKill = callback;
        return tween;
    }
}
