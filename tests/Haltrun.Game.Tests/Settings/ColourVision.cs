/*
 * Measures how different two colours look to a given viewer. Difference passes each colour through
 * Seen, which applies the viewer's matrix in linear light and returns gamma-encoded sRGB, then
 * through Lab, and takes the straight-line distance between the two results. The class holds no
 * changing state.
 */
using Haltrun.Engine;

namespace Haltrun.Game.Tests.Settings;

/// <summary>
/// Simulated red-green colour blindness (full dichromacy, the Machado, Oliveira and Fernandes
/// 2009 matrices on linear RGB) and the CIELAB distance between two colours (CIE76, D65 white).
/// </summary>
public static class ColourVision
{
    public enum Kind { Normal, Protanopia, Deuteranopia }

    /// <summary>
    /// Rows give the output R, G and B, columns weigh the input. Each row sums to about 1, so greys
    /// and white come out unchanged.
    /// </summary>
    private static readonly float[,] Protanopia =
    {
        { 0.152286f, 1.052583f, -0.204868f },
        { 0.114503f, 0.786281f, 0.099216f },
        { -0.003882f, -0.048116f, 1.051998f },
    };

    private static readonly float[,] Deuteranopia =
    {
        { 0.367322f, 0.860646f, -0.227968f },
        { 0.280085f, 0.672501f, 0.047413f },
        { -0.011820f, 0.042940f, 0.968881f },
    };

    public static (float R, float G, float B) Seen(Color c, Kind kind)
    {
        var l = (Linear(c.R), Linear(c.G), Linear(c.B));
        // Normal sight returns the input as it is, with no clamping or rounding through the gamma
        // curve.
        if (kind == Kind.Normal) return (c.R, c.G, c.B);
        var m = kind == Kind.Protanopia ? Protanopia : Deuteranopia;
        return (Gamma(m[0, 0] * l.Item1 + m[0, 1] * l.Item2 + m[0, 2] * l.Item3),
                Gamma(m[1, 0] * l.Item1 + m[1, 1] * l.Item2 + m[1, 2] * l.Item3),
                Gamma(m[2, 0] * l.Item1 + m[2, 1] * l.Item2 + m[2, 2] * l.Item3));
    }

    /// <summary>How far apart two colours look to a viewer of <paramref name="kind"/>, in CIELAB units (2 is just noticeable).</summary>
    public static float Difference(Color a, Color b, Kind kind)
    {
        var (l1, a1, b1) = Lab(Seen(a, kind));
        var (l2, a2, b2) = Lab(Seen(b, kind));
        return MathF.Sqrt((l1 - l2) * (l1 - l2) + (a1 - a2) * (a1 - a2) + (b1 - b2) * (b1 - b2));
    }

    private static float Linear(float c) => c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);

    private static float Gamma(float c)
    {
        // The matrices have negative weights and weights above 1, so a saturated colour can leave
        // the 0 to 1 range; a negative value would give NaN in the power below.
        c = Math.Clamp(c, 0f, 1f);
        return c <= 0.0031308f ? 12.92f * c : 1.055f * MathF.Pow(c, 1f / 2.4f) - 0.055f;
    }

    private static (float L, float A, float B) Lab((float R, float G, float B) srgb)
    {
        float r = Linear(srgb.R), g = Linear(srgb.G), b = Linear(srgb.B);
        // Dividing by the white point makes white come out near 1 on each axis, hence L near 100
        // and a and b near 0.
        float x = (0.4124f * r + 0.3576f * g + 0.1805f * b) / 0.95047f;
        float y = 0.2126f * r + 0.7152f * g + 0.0722f * b;
        float z = (0.0193f * r + 0.1192f * g + 0.9505f * b) / 1.08883f;
        // The cube root is too steep near zero, so small values use a straight line that meets it
        // at 216/24389, about 0.0089. Black gives 16/116, which makes L exactly 0 up to rounding.
        static float F(float t) => t > 216f / 24389f ? MathF.Cbrt(t) : (24389f / 27f * t + 16f) / 116f;
        float fx = F(x), fy = F(y), fz = F(z);
        return (116f * fy - 16f, 500f * (fx - fy), 200f * (fy - fz));
    }
}
