namespace Haltrun.Engine;

/// <summary>
/// The engine's one seedable random source. Float ranges include both ends; integer ranges
/// include the lower end and exclude the upper end.
/// </summary>
public static class Rng
{
    private static System.Random R => EngineRuntime.Current.Random;

    public static void InitState(int seed) => EngineRuntime.Current.Random = new System.Random(seed);

    /// <summary>Uniform float in [min, max], both ends included.</summary>
    public static float Range(float min, float max)
    {
        // 2^24 + 1 equally spaced values so that max itself can come up.
        int k = R.Next(0, (1 << 24) + 1);
        return min + (max - min) * (k / (float)(1 << 24));
    }

    /// <summary>Uniform integer in [min, max); returns min when max &lt;= min.</summary>
    public static int Range(int min, int max) => max <= min ? min : R.Next(min, max);

    /// <summary>Uniform float in [0, 1].</summary>
    public static float Value => Range(0f, 1f);

    public static System.Numerics.Vector2 InsideUnitCircle
    {
        get
        {
            float a = Range(0f, MathF.PI * 2), r = MathF.Sqrt(Value);
            return new(MathF.Cos(a) * r, MathF.Sin(a) * r);
        }
    }

    public static System.Numerics.Vector3 OnUnitSphere
    {
        get
        {
            float z = Range(-1f, 1f), a = Range(0f, MathF.PI * 2), r = MathF.Sqrt(1 - z * z);
            return new(MathF.Cos(a) * r, MathF.Sin(a) * r, z);
        }
    }
}
