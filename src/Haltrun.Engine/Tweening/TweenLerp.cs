using System.Numerics;

namespace Haltrun.Engine;

/// <summary>
/// How a <see cref="Tweener{T}"/> blends its start and end values. The progress may leave 0..1
/// for overshooting eases, so blends must not clamp it.
/// </summary>
public abstract class TweenLerp<T>
{
    public abstract T Lerp(T start, T end, float progress);

    /// <summary>start + offset, for relative tweens.</summary>
    public virtual T Add(T start, T offset)
        => throw new NotSupportedException($"A relative tween of {typeof(T).Name} needs a blend that can add values.");

    /// <summary>Chance to rewrite the end once the start is known (rotations take the short way here).</summary>
    public virtual T ResolveEnd(T start, T end) => end;
}

internal sealed class DelegateLerp<T> : TweenLerp<T>
{
    private readonly Func<T, T, float, T> lerp;
    public DelegateLerp(Func<T, T, float, T> lerp) => this.lerp = lerp ?? throw new ArgumentNullException(nameof(lerp));
    public override T Lerp(T start, T end, float progress) => lerp(start, end, progress);
}

internal sealed class FloatLerp : TweenLerp<float>
{
    public static readonly FloatLerp Instance = new();
    public override float Lerp(float a, float b, float p) => a + (b - a) * p;
    public override float Add(float a, float b) => a + b;
}

/// <summary>Whole numbers, rounded half away from zero at every step.</summary>
internal sealed class IntLerp : TweenLerp<int>
{
    public static readonly IntLerp Instance = new();
    public override int Lerp(int a, int b, float p) => (int)Math.Round(a + ((double)b - a) * p, MidpointRounding.AwayFromZero);
    public override int Add(int a, int b) => a + b;
}

internal sealed class Vector2Lerp : TweenLerp<Vector2>
{
    public static readonly Vector2Lerp Instance = new();
    public override Vector2 Lerp(Vector2 a, Vector2 b, float p) => a + (b - a) * p;
    public override Vector2 Add(Vector2 a, Vector2 b) => a + b;
}

internal sealed class Vector3Lerp : TweenLerp<Vector3>
{
    public static readonly Vector3Lerp Instance = new();
    public override Vector3 Lerp(Vector3 a, Vector3 b, float p) => a + (b - a) * p;
    public override Vector3 Add(Vector3 a, Vector3 b) => a + b;
}

internal sealed class ColorLerp : TweenLerp<Color>
{
    public static readonly ColorLerp Instance = new();
    public override Color Lerp(Color a, Color b, float p)
        => new(a.R + (b.R - a.R) * p, a.G + (b.G - a.G) * p, a.B + (b.B - a.B) * p, a.A + (b.A - a.A) * p);
    public override Color Add(Color a, Color b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);
}

/// <summary>Spherical blend of orientations; relative means "then rotate by".</summary>
internal sealed class QuaternionLerp : TweenLerp<Quaternion>
{
    public static readonly QuaternionLerp Instance = new();
    public override Quaternion Lerp(Quaternion a, Quaternion b, float p) => Quaternion.Normalize(Quaternion.Slerp(a, b, p));
    public override Quaternion Add(Quaternion a, Quaternion b) => Quaternion.Normalize(a * b);
}

/// <summary>Euler angles in degrees; <see cref="RotateMode.Fast"/> turns each axis the short way.</summary>
internal sealed class EulerLerp : TweenLerp<Vector3>
{
    public static readonly EulerLerp Fast = new(RotateMode.Fast);
    public static readonly EulerLerp Literal = new(RotateMode.FastBeyond360);

    private readonly RotateMode mode;
    private EulerLerp(RotateMode mode) => this.mode = mode;

    public override Vector3 Lerp(Vector3 a, Vector3 b, float p) => a + (b - a) * p;
    public override Vector3 Add(Vector3 a, Vector3 b) => a + b;

    public override Vector3 ResolveEnd(Vector3 start, Vector3 end)
    {
        if (mode == RotateMode.FastBeyond360) return end;
        return start + new Vector3(ShortChange(end.X - start.X), ShortChange(end.Y - start.Y), ShortChange(end.Z - start.Z));
    }

    /// <summary>
    /// A change of more than 180 degrees becomes its complement of opposite sign; exactly
    /// ±180 keeps its sign (+270 → −90, −200 → +160, −540 → −180).
    /// </summary>
    public static float ShortChange(float change)
    {
        float d = change % 360f;
        if (d > 180f) d -= 360f;
        else if (d < -180f) d += 360f;
        return d;
    }
}
