using System.Numerics;

namespace Haltrun.Engine;

/// <summary>Tweens of a transform's placement; each targets the transform (see <see cref="TweenManager.KillAll(object, bool)"/>).</summary>
public static class TransformTweenExtensions
{
    public static Tweener<Vector3> TweenPosition(this Transform transform, Vector3 end, float duration)
        => Tween.To(() => transform.Position, v => transform.Position = v, end, duration).SetTarget(transform);

    public static Tweener<Vector3> TweenLocalPosition(this Transform transform, Vector3 end, float duration)
        => Tween.To(() => transform.LocalPosition, v => transform.LocalPosition = v, end, duration).SetTarget(transform);

    /// <summary>Moves along world X only; the other axes stay free for other tweens.</summary>
    public static Tweener<float> TweenPositionX(this Transform transform, float end, float duration)
        => Tween.To(() => transform.Position.X, v => { var p = transform.Position; p.X = v; transform.Position = p; }, end, duration).SetTarget(transform);

    public static Tweener<float> TweenPositionY(this Transform transform, float end, float duration)
        => Tween.To(() => transform.Position.Y, v => { var p = transform.Position; p.Y = v; transform.Position = p; }, end, duration).SetTarget(transform);

    public static Tweener<float> TweenPositionZ(this Transform transform, float end, float duration)
        => Tween.To(() => transform.Position.Z, v => { var p = transform.Position; p.Z = v; transform.Position = p; }, end, duration).SetTarget(transform);

    public static Tweener<float> TweenLocalPositionX(this Transform transform, float end, float duration)
        => Tween.To(() => transform.LocalPosition.X, v => { var p = transform.LocalPosition; p.X = v; transform.LocalPosition = p; }, end, duration).SetTarget(transform);

    public static Tweener<float> TweenLocalPositionY(this Transform transform, float end, float duration)
        => Tween.To(() => transform.LocalPosition.Y, v => { var p = transform.LocalPosition; p.Y = v; transform.LocalPosition = p; }, end, duration).SetTarget(transform);

    public static Tweener<float> TweenLocalPositionZ(this Transform transform, float end, float duration)
        => Tween.To(() => transform.LocalPosition.Z, v => { var p = transform.LocalPosition; p.Z = v; transform.LocalPosition = p; }, end, duration).SetTarget(transform);

    public static Tweener<Vector3> TweenScale(this Transform transform, Vector3 end, float duration)
        => Tween.To(() => transform.LocalScale, v => transform.LocalScale = v, end, duration).SetTarget(transform);

    /// <summary>Scales uniformly to <paramref name="end"/> on all three axes.</summary>
    public static Tweener<Vector3> TweenScale(this Transform transform, float end, float duration)
        => transform.TweenScale(new Vector3(end), duration);

    /// <summary>
    /// Turns the world orientation to the Euler angles <paramref name="end"/> (degrees), starting
    /// from the current angles as reported (0..360). <see cref="RotateMode.Fast"/> takes the short
    /// way per axis (+270 → −90; exactly ±180 keeps its sign); <see cref="RotateMode.FastBeyond360"/>
    /// takes the angles literally (use <see cref="Tweener{T}.From"/> to give the start angles too).
    /// </summary>
    public static Tweener<Vector3> TweenRotation(this Transform transform, Vector3 end, float duration, RotateMode mode = RotateMode.Fast)
        => Tween.ToEuler(() => transform.EulerAngles, v => transform.Rotation = Quat.Euler(v), end, duration, mode).SetTarget(transform);

    /// <summary>As <see cref="TweenRotation(Transform, Vector3, float, RotateMode)"/>, in the parent's space.</summary>
    public static Tweener<Vector3> TweenLocalRotation(this Transform transform, Vector3 end, float duration, RotateMode mode = RotateMode.Fast)
        => Tween.ToEuler(() => transform.LocalEulerAngles, v => transform.LocalRotation = Quat.Euler(v), end, duration, mode).SetTarget(transform);

    /// <summary>Turns the world orientation along the shortest arc.</summary>
    public static Tweener<Quaternion> TweenRotation(this Transform transform, Quaternion end, float duration)
        => Tween.To(() => transform.Rotation, v => transform.Rotation = v, end, duration).SetTarget(transform);

    public static Tweener<Quaternion> TweenLocalRotation(this Transform transform, Quaternion end, float duration)
        => Tween.To(() => transform.LocalRotation, v => transform.LocalRotation = v, end, duration).SetTarget(transform);

    /// <summary>Kills the transform's tweens; returns how many.</summary>
    public static int KillTweens(this Transform transform, bool complete = false)
        => EngineRuntime.Current.Service<TweenManager>().KillAll(transform, complete);
}
