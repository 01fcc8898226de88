using System.Numerics;

namespace Haltrun.Engine;

public abstract partial class Tween
{
    /// <summary>Tweens a float from its current value to <paramref name="end"/>.</summary>
    public static Tweener<float> To(Func<float> getter, Action<float> setter, float end, float duration)
        => Register(new Tweener<float>(getter, setter, end, duration, FloatLerp.Instance));

    /// <summary>Tweens a whole number; every step is rounded half away from zero.</summary>
    public static Tweener<int> To(Func<int> getter, Action<int> setter, int end, float duration)
        => Register(new Tweener<int>(getter, setter, end, duration, IntLerp.Instance));

    public static Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration)
        => Register(new Tweener<Vector2>(getter, setter, end, duration, Vector2Lerp.Instance));

    public static Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration)
        => Register(new Tweener<Vector3>(getter, setter, end, duration, Vector3Lerp.Instance));

    public static Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color end, float duration)
        => Register(new Tweener<Color>(getter, setter, end, duration, ColorLerp.Instance));

    /// <summary>Tweens an orientation along the shortest arc.</summary>
    public static Tweener<Quaternion> To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion end, float duration)
        => Register(new Tweener<Quaternion>(getter, setter, end, duration, QuaternionLerp.Instance));

    /// <summary>Tweens any value with a blend of your own.</summary>
    public static Tweener<T> To<T>(Func<T> getter, Action<T> setter, T end, float duration, TweenLerp<T> lerp)
        => Register(new Tweener<T>(getter, setter, end, duration, lerp));

    /// <summary>Tweens any value with a blend of your own (start, end, progress).</summary>
    public static Tweener<T> To<T>(Func<T> getter, Action<T> setter, T end, float duration, Func<T, T, float, T> lerp)
        => Register(new Tweener<T>(getter, setter, end, duration, new DelegateLerp<T>(lerp)));

    /// <summary>Tweens Euler angles (degrees); <see cref="RotateMode.Fast"/> turns each axis the short way.</summary>
    public static Tweener<Vector3> ToEuler(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration, RotateMode mode = RotateMode.Fast)
        => Register(new Tweener<Vector3>(getter, setter, end, duration, mode == RotateMode.Fast ? EulerLerp.Fast : EulerLerp.Literal));

    /// <summary>An empty sequence, ready to be filled.</summary>
    public static Sequence CreateSequence() => Register(new Sequence());

    /// <summary>Calls <paramref name="callback"/> after <paramref name="seconds"/>, as a tween (so it can be killed, looped, made fixed-step).</summary>
    public static Sequence DelayedCall(float seconds, Action callback)
        => CreateSequence().AppendInterval(seconds).AppendCallback(callback);

    private static T Register<T>(T tween) where T : Tween
    {
        EngineRuntime.Current.Service<TweenManager>().Add(tween);
        return tween;
    }
}
