using System.Numerics;

namespace Haltrun.Desktop.Drawing;

/// <summary>
/// One primitive's surface in engine space (unit size, centred on the origin), built once, as
/// quads: rlgl's quad mode is the one that keeps a texture across a batch, and a triangle is a
/// quad whose last corner repeats. Every quad's winding is made to agree with its vertex normals,
/// so the emitter only decides, per object, whether the mirror to raylib space (and a negative
/// scale) flips it.
/// </summary>
internal sealed class UnitMesh
{
    public UnitMesh(Vector3[] positions, Vector3[] normals, Vector2[] uvs, int[] indices)
    {
        Positions = positions;
        Normals = normals;
        Uvs = uvs;
        Indices = OrientByNormals(positions, normals, indices);
        float r = 0;
        foreach (var p in positions) r = MathF.Max(r, p.Length());
        BoundingRadius = r;
        foreach (var p in positions) HalfExtents = Vector3.Max(HalfExtents, Vector3.Abs(p));
    }

    public Vector3[] Positions { get; }
    public Vector3[] Normals { get; }
    public Vector2[] Uvs { get; }
    /// <summary>Four per quad (a, b, c, d), wound so its area vector points outwards.</summary>
    public int[] Indices { get; }
    public float BoundingRadius { get; }
    /// <summary>Half size along each local axis (zero across a plane).</summary>
    public Vector3 HalfExtents { get; }
    public int VertexCount => Positions.Length;

    private static int[] OrientByNormals(Vector3[] p, Vector3[] n, int[] indices)
    {
        var list = new List<int>(indices.Length);
        for (int q = 0; q < indices.Length; q += 4)
        {
            int a = indices[q], b = indices[q + 1], c = indices[q + 2], d = indices[q + 3];
            var area = Vector3.Cross(p[b] - p[a], p[c] - p[a]) + Vector3.Cross(p[c] - p[a], p[d] - p[a]);
            if (area.LengthSquared() < 1e-14f) continue; // collapsed at a pole
            if (Vector3.Dot(area, n[a] + n[b] + n[c] + n[d]) < 0) (b, d) = (d, b);
            list.Add(a); list.Add(b); list.Add(c); list.Add(d);
        }
        return list.ToArray();
    }
}
