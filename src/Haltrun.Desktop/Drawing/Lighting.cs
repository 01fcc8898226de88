using System.Numerics;
using System.Runtime.CompilerServices;

namespace Haltrun.Desktop.Drawing;

/// <summary>
/// One directional light and a sky/ground ambient, evaluated per vertex on the CPU (in engine
/// space). Boxes get one value per face, round shapes a smooth gradient.
/// </summary>
internal static class Lighting
{
    /// <summary>Towards the light: above, a little right of and behind a camera looking down +Z.</summary>
    public static readonly Vector3 ToLight = Vector3.Normalize(new Vector3(0.45f, 1f, -0.6f));

    public const float Ambient = 0.42f;
    public const float SkyBonus = 0.12f;
    public const float Diffuse = 0.55f;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Intensity(Vector3 normal)
    {
        float lambert = MathF.Max(0f, Vector3.Dot(normal, ToLight));
        return Ambient + SkyBonus * (normal.Y * 0.5f + 0.5f) + Diffuse * lambert;
    }

    /// <summary>Emission pulls the shading towards the flat colour.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Intensity(Vector3 normal, float emission, bool unlit)
    {
        if (unlit) return 1f;
        float shade = Intensity(normal);
        if (emission <= 0f) return shade;
        float e = MathF.Min(emission, 1f);
        return shade + (1f - shade) * e;
    }
}
