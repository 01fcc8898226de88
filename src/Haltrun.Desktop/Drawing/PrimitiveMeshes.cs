using System.Numerics;
using Haltrun.Engine;

namespace Haltrun.Desktop.Drawing;

/// <summary>
/// The unit shapes of <see cref="PrimitiveShape"/>: box 1x1x1, sphere of diameter 1, capsule and
/// cylinder 1x2x1, plane 10x10 on XZ facing +Y, quad 1x1 on XY facing -Z (towards a camera
/// looking down +Z). Planes and quads are one-sided. Round shapes come in a few levels of detail:
/// a small one on screen gets fewer segments, as many as keep its outline within half a pixel.
/// </summary>
internal static class PrimitiveMeshes
{
    /// <summary>Segments around a round shape, finest first; the finest is the full-size mesh.</summary>
    public static readonly int[] DetailSegments = { 20, 16, 12, 10, 8, 6 };

    /// <summary>Largest gap, in pixels, between a detail level's outline and the true circle.</summary>
    public const float MaxOutlineError = 0.5f;

    private static readonly UnitMesh[][] meshes = Build();

    /// <summary>The full-detail mesh.</summary>
    public static UnitMesh For(PrimitiveShape shape) => meshes[0][(int)shape];

    /// <summary>The mesh for a shape whose round cross-section is <paramref name="pixelRadius"/> pixels across half its width on screen.</summary>
    public static UnitMesh For(PrimitiveShape shape, float pixelRadius) => meshes[DetailLevel(pixelRadius)][(int)shape];

    /// <summary>
    /// The coarsest level whose polygon, of n sides, stays within <see cref="MaxOutlineError"/> of
    /// a circle of that radius: r (1 - cos(pi / n)).
    /// </summary>
    public static int DetailLevel(float pixelRadius)
    {
        for (int level = DetailSegments.Length - 1; level > 0; level--)
        {
            float error = pixelRadius * errorPerPixel[level];
            if (error <= MaxOutlineError) return level;
        }
        return 0;
    }

    /// <summary>1 - cos(pi / n) for each level: the outline error per pixel of radius.</summary>
    private static readonly float[] errorPerPixel = Array.ConvertAll(DetailSegments, n => 1f - MathF.Cos(MathF.PI / n));

    private static UnitMesh[][] Build()
    {
        var levels = new UnitMesh[DetailSegments.Length][];
        var box = Box();
        var plane = Flat(new Vector3(10, 0, 0), new Vector3(0, 0, 10), Vector3.UnitY);
        var quad = Flat(new Vector3(1, 0, 0), new Vector3(0, 1, 0), -Vector3.UnitZ);
        for (int level = 0; level < levels.Length; level++)
        {
            int segments = DetailSegments[level];
            var all = new UnitMesh[Enum.GetValues<PrimitiveShape>().Length];
            all[(int)PrimitiveShape.Box] = box;
            all[(int)PrimitiveShape.Sphere] = Sphere(segments);
            all[(int)PrimitiveShape.Capsule] = Capsule(segments);
            all[(int)PrimitiveShape.Cylinder] = Cylinder(segments);
            all[(int)PrimitiveShape.Plane] = plane;
            all[(int)PrimitiveShape.Quad] = quad;
            levels[level] = all;
        }
        return levels;
    }

    private sealed class Builder
    {
        public readonly List<Vector3> P = new();
        public readonly List<Vector3> N = new();
        public readonly List<Vector2> Uv = new();
        public readonly List<int> I = new();

        public int Add(Vector3 p, Vector3 n, Vector2 uv)
        {
            P.Add(p); N.Add(n); Uv.Add(uv);
            return P.Count - 1;
        }

        public void Quad(int a, int b, int c, int d)
        {
            I.Add(a); I.Add(b); I.Add(c); I.Add(d);
        }

        public UnitMesh ToMesh() => new(P.ToArray(), N.ToArray(), Uv.ToArray(), I.ToArray());
    }

    private static UnitMesh Box()
    {
        var b = new Builder();
        Span<Vector3> normals = stackalloc Vector3[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        foreach (var n in normals)
        {
            // Two axes spanning the face.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            if (MathF.Abs(n.Y) <= 0.5f) (u, v) = (v, u); // keep v pointing up on the side faces
            var c = n * 0.5f;
            int i0 = b.Add(c - u * 0.5f - v * 0.5f, n, new Vector2(0, 1));
            int i1 = b.Add(c + u * 0.5f - v * 0.5f, n, new Vector2(1, 1));
            int i2 = b.Add(c + u * 0.5f + v * 0.5f, n, new Vector2(1, 0));
            int i3 = b.Add(c - u * 0.5f + v * 0.5f, n, new Vector2(0, 0));
            b.Quad(i0, i1, i2, i3);
        }
        return b.ToMesh();
    }

    private static UnitMesh Flat(Vector3 across, Vector3 along, Vector3 normal)
    {
        var b = new Builder();
        int i0 = b.Add(-across * 0.5f - along * 0.5f, normal, new Vector2(0, 0));
        int i1 = b.Add(across * 0.5f - along * 0.5f, normal, new Vector2(1, 0));
        int i2 = b.Add(across * 0.5f + along * 0.5f, normal, new Vector2(1, 1));
        int i3 = b.Add(-across * 0.5f + along * 0.5f, normal, new Vector2(0, 1));
        b.Quad(i0, i1, i2, i3);
        return b.ToMesh();
    }

    /// <summary>A profile point (radius, height) with its outward normal in the (radius, height) plane.</summary>
    private readonly record struct ProfilePoint(float R, float Y, float NR, float NY);

    private static void Lathe(Builder b, List<ProfilePoint> profile, int segments)
    {
        int start = b.P.Count;
        int rings = profile.Count;
        for (int i = 0; i < rings; i++)
        {
            var pp = profile[i];
            for (int s = 0; s <= segments; s++)
            {
                float a = MathF.Tau * s / segments;
                float cos = MathF.Cos(a), sin = MathF.Sin(a);
                b.Add(new Vector3(pp.R * cos, pp.Y, pp.R * sin),
                      Vector3.Normalize(new Vector3(pp.NR * cos, pp.NY, pp.NR * sin)),
                      new Vector2(s / (float)segments, 1f - i / (float)(rings - 1)));
            }
        }
        int stride = segments + 1;
        for (int i = 0; i < rings - 1; i++)
            for (int s = 0; s < segments; s++)
            {
                int a = start + i * stride + s;
                b.Quad(a, a + 1, a + 1 + stride, a + stride);
            }
    }

    private static void Hemisphere(List<ProfilePoint> profile, float centreY, bool top, int steps)
    {
        for (int i = 0; i <= steps; i++)
        {
            // From the pole to the equator for the bottom half, equator to pole for the top.
            float t = top ? i / (float)steps : 1f - i / (float)steps;
            float angle = t * MathF.PI * 0.5f; // 0 at the equator
            float nr = MathF.Cos(angle), ny = MathF.Sin(angle) * (top ? 1 : -1);
            profile.Add(new ProfilePoint(0.5f * nr, centreY + 0.5f * ny, nr, ny));
        }
    }

    private static UnitMesh Sphere(int segments)
    {
        var profile = new List<ProfilePoint>();
        int steps = (segments / 2 + 1) & ~1; // even, so there is always an equator ring
        for (int i = 0; i <= steps; i++)
        {
            float angle = -MathF.PI * 0.5f + MathF.PI * i / steps;
            float nr = MathF.Cos(angle), ny = MathF.Sin(angle);
            profile.Add(new ProfilePoint(0.5f * nr, 0.5f * ny, nr, ny));
        }
        var b = new Builder();
        Lathe(b, profile, segments);
        return b.ToMesh();
    }

    private static UnitMesh Capsule(int segments)
    {
        var profile = new List<ProfilePoint>();
        Hemisphere(profile, -0.5f, top: false, Math.Max(2, segments / 4));
        Hemisphere(profile, 0.5f, top: true, Math.Max(2, segments / 4));
        var b = new Builder();
        Lathe(b, profile, segments);
        return b.ToMesh();
    }

    private static UnitMesh Cylinder(int segments)
    {
        var b = new Builder();
        Lathe(b, new List<ProfilePoint> { new(0.5f, -1f, 1, 0), new(0.5f, 1f, 1, 0) }, segments);
        foreach (float y in new[] { -1f, 1f })
        {
            var n = new Vector3(0, MathF.Sign(y), 0);
            int centre = b.Add(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
            int first = b.P.Count;
            for (int s = 0; s <= segments; s++)
            {
                float a = MathF.Tau * s / segments;
                b.Add(new Vector3(0.5f * MathF.Cos(a), y, 0.5f * MathF.Sin(a)), n, new Vector2(0.5f + 0.5f * MathF.Cos(a), 0.5f + 0.5f * MathF.Sin(a)));
            }
            for (int s = 0; s < segments; s++)
            {
                b.Quad(centre, first + s, first + s + 1, first + s + 1);
            }
        }
        return b.ToMesh();
    }
}
