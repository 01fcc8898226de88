using System.Numerics;
using System.Runtime.Intrinsics;

namespace Haltrun.Desktop.Drawing;

/// <summary>
/// One primitive's surface in engine space (unit size, centred on the origin), built once from
/// quads and kept as triangles: a quad collapsed at a pole or a cap centre keeps only its real
/// triangle. Every triangle's winding agrees with its vertex normals, so the emitter only decides,
/// per object, whether the mirror to raylib space (and a negative scale) flips it.
/// </summary>
internal sealed class UnitMesh
{
    /// <summary>Positions and normals closer than this are one vertex when texture coordinates do not matter.</summary>
    private const float WeldTolerance = 1e-5f;

    public UnitMesh(Vector3[] positions, Vector3[] normals, Vector2[] uvs, int[] quads)
        : this(positions, normals, uvs, Triangulate(positions, normals, quads), weld: true)
    {
    }

    private UnitMesh(Vector3[] positions, Vector3[] normals, Vector2[] uvs, int[] triangles, bool weld)
    {
        Positions = positions;
        Normals = normals;
        Uvs = uvs;
        Triangles = triangles;
        float r = 0;
        foreach (var p in positions) r = MathF.Max(r, p.Length());
        BoundingRadius = r;
        foreach (var p in positions) HalfExtents = Vector3.Max(HalfExtents, Vector3.Abs(p));
        Components = new ComponentArrays(positions, normals);
        Faces = new FacePlanes(positions, triangles);
        Untextured = weld ? Welded() : this;
    }

    /// <summary>Positions and normals split by axis, zero-padded to whole SIMD lanes, for <see cref="VertexLighting"/>.</summary>
    public sealed class ComponentArrays
    {
        public readonly float[] Px, Py, Pz, Nx, Ny, Nz;

        public ComponentArrays(Vector3[] positions, Vector3[] normals)
        {
            int n = VertexLighting.PaddedLength(positions.Length);
            Px = new float[n]; Py = new float[n]; Pz = new float[n];
            Nx = new float[n]; Ny = new float[n]; Nz = new float[n];
            for (int i = 0; i < positions.Length; i++)
            {
                (Px[i], Py[i], Pz[i]) = (positions[i].X, positions[i].Y, positions[i].Z);
                (Nx[i], Ny[i], Nz[i]) = (normals[i].X, normals[i].Y, normals[i].Z);
            }
        }
    }

    public ComponentArrays Components { get; }

    /// <summary>
    /// Each triangle's outward plane (normal, offset) in unit space, zero-padded to whole SIMD lanes:
    /// a viewer moved into unit space sees the front of a triangle when it is on the plane's outer
    /// side. Which side a point is on survives any invertible affine map, a mirror included.
    /// </summary>
    public sealed class FacePlanes
    {
        public readonly float[] X, Y, Z, D;
        public readonly int Count;

        public FacePlanes(Vector3[] positions, int[] triangles)
        {
            Count = triangles.Length / 3;
            int n = VertexLighting.PaddedLength(Count);
            X = new float[n]; Y = new float[n]; Z = new float[n]; D = new float[n];
            for (int t = 0; t < Count; t++)
            {
                var p0 = positions[triangles[3 * t]];
                var normal = Vector3.Cross(positions[triangles[3 * t + 1]] - p0, positions[triangles[3 * t + 2]] - p0);
                (X[t], Y[t], Z[t], D[t]) = (normal.X, normal.Y, normal.Z, Vector3.Dot(normal, p0));
            }
        }

        /// <summary>
        /// One bit per triangle from <paramref name="first"/> (eight of them) whose front the viewer
        /// sees: <paramref name="viewer"/> is a point in unit space, or with <paramref name="directional"/>
        /// the unit-space direction towards an orthographic viewer. An outline shell
        /// (<paramref name="inner"/>) shows its inner faces; edge-on faces draw nothing either way.
        /// </summary>
        public uint Facing(int first, Vector3 viewer, bool directional, bool inner)
        {
            var side = Vector256.LoadUnsafe(ref X[0], (nuint)first) * Vector256.Create(viewer.X)
                     + Vector256.LoadUnsafe(ref Y[0], (nuint)first) * Vector256.Create(viewer.Y)
                     + Vector256.LoadUnsafe(ref Z[0], (nuint)first) * Vector256.Create(viewer.Z);
            if (!directional) side -= Vector256.LoadUnsafe(ref D[0], (nuint)first);
            var facing = inner ? Vector256.LessThan(side, Vector256<float>.Zero) : Vector256.GreaterThan(side, Vector256<float>.Zero);
            return facing.ExtractMostSignificantBits() & Lanes(first);
        }

        /// <summary>Bits of the triangles that exist among the eight from <paramref name="first"/>.</summary>
        public uint Lanes(int first)
            => Count - first >= VertexLighting.Lanes ? (1u << VertexLighting.Lanes) - 1 : (1u << (Count - first)) - 1;
    }

    public FacePlanes Faces { get; }

    public Vector3[] Positions { get; }
    public Vector3[] Normals { get; }
    public Vector2[] Uvs { get; }
    /// <summary>Three per triangle, wound so its area vector points outwards; none is degenerate by its indices.</summary>
    public int[] Triangles { get; }
    public float BoundingRadius { get; }
    /// <summary>Half size along each local axis (zero across a plane).</summary>
    public Vector3 HalfExtents { get; }
    public int VertexCount => Positions.Length;

    /// <summary>
    /// The same triangles for drawing without a texture: a round shape's seam column and pole rings
    /// exist only for their texture coordinates, so here they share one vertex (a third fewer to
    /// light and transform). Itself when nothing merges (a box's corners differ by normal).
    /// </summary>
    public UnitMesh Untextured { get; }

    private UnitMesh Welded()
    {
        var remap = new int[Positions.Length];
        var kept = new List<int>();
        for (int i = 0; i < Positions.Length; i++)
        {
            remap[i] = -1;
            for (int k = 0; k < kept.Count; k++)
            {
                int j = kept[k];
                if (Near(Positions[i], Positions[j]) && Near(Normals[i], Normals[j])) { remap[i] = k; break; }
            }
            if (remap[i] < 0) { remap[i] = kept.Count; kept.Add(i); }
        }
        if (kept.Count == Positions.Length) return this;

        var triangles = new List<int>(Triangles.Length);
        for (int t = 0; t < Triangles.Length; t += 3)
        {
            int a = remap[Triangles[t]], b = remap[Triangles[t + 1]], c = remap[Triangles[t + 2]];
            if (a == b || b == c || a == c) continue; // two corners merged
            triangles.Add(a); triangles.Add(b); triangles.Add(c);
        }
        var positions = new Vector3[kept.Count];
        var normals = new Vector3[kept.Count];
        for (int k = 0; k < kept.Count; k++)
        {
            positions[k] = Positions[kept[k]];
            normals[k] = Normals[kept[k]];
        }
        return new UnitMesh(positions, normals, new Vector2[kept.Count], triangles.ToArray(), weld: false);
    }

    private static bool Near(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) <= WeldTolerance * WeldTolerance;

    private static int[] Triangulate(Vector3[] p, Vector3[] n, int[] quads)
    {
        var list = new List<int>(quads.Length / 4 * 6);
        for (int q = 0; q < quads.Length; q += 4)
        {
            int a = quads[q], b = quads[q + 1], c = quads[q + 2], d = quads[q + 3];
            var area = Vector3.Cross(p[b] - p[a], p[c] - p[a]) + Vector3.Cross(p[c] - p[a], p[d] - p[a]);
            if (area.LengthSquared() < 1e-14f) continue; // collapsed at a pole
            if (Vector3.Dot(area, n[a] + n[b] + n[c] + n[d]) < 0) (b, d) = (d, b);
            // A quad whose last corner repeats (a cap fan) or whose pole edge has no length is one triangle.
            if (!Sliver(p[a], p[b], p[c])) { list.Add(a); list.Add(b); list.Add(c); }
            if (!Sliver(p[a], p[c], p[d])) { list.Add(a); list.Add(c); list.Add(d); }
        }
        return list.ToArray();
    }

    /// <summary>Far below a sample's size at any scale a level uses: it could never be drawn.</summary>
    private static bool Sliver(Vector3 a, Vector3 b, Vector3 c) => Vector3.Cross(b - a, c - a).LengthSquared() < 1e-14f;
}
