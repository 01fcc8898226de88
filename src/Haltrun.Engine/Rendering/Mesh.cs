using System.Numerics;
using System.Runtime.InteropServices;

namespace Haltrun.Engine;

/// <summary>
/// Vertices, triangles (three indices each, clockwise seen from the front) and normals, held
/// in buffers that only grow: rebuilding a mesh every frame with the same or fewer elements
/// allocates nothing. The buffers are longer than the counts; read the first
/// <see cref="VertexCount"/> and <see cref="IndexCount"/> entries. <see cref="Version"/> changes
/// with every edit, so a drawer re-uploads only what changed.
/// </summary>
public sealed class Mesh
{
    private Vector3[] vertices = Array.Empty<Vector3>();
    private Vector3[] normals = Array.Empty<Vector3>();
    private int[] triangles = Array.Empty<int>();
    private int validatedVersion = -1;
    private bool valid = true;

    public Mesh(string name = "Mesh") => Name = name;

    /// <summary>A copy with buffers of its own.</summary>
    public Mesh(Mesh other)
    {
        Name = other.Name;
        vertices = (Vector3[])other.vertices.Clone();
        normals = (Vector3[])other.normals.Clone();
        triangles = (int[])other.triangles.Clone();
        VertexCount = other.VertexCount;
        IndexCount = other.IndexCount;
        BoundsMin = other.BoundsMin;
        BoundsMax = other.BoundsMax;
        Version = other.Version;
    }

    public string Name { get; set; }

    /// <summary>Vertex buffer in the owner's local space; entries past <see cref="VertexCount"/> are stale.</summary>
    public Vector3[] Vertices => vertices;

    /// <summary>One normal per vertex, filled by <see cref="RecalculateNormals"/> or <see cref="EditNormals"/>.</summary>
    public Vector3[] Normals => normals;

    /// <summary>Index buffer, three per triangle; entries past <see cref="IndexCount"/> are stale.</summary>
    public int[] Triangles => triangles;

    public int VertexCount { get; private set; }

    public int IndexCount { get; private set; }

    public int TriangleCount => IndexCount / 3;

    public int Version { get; private set; }

    public Vector3 BoundsMin { get; private set; }

    public Vector3 BoundsMax { get; private set; }

    public ReadOnlySpan<Vector3> VertexSpan => vertices.AsSpan(0, VertexCount);

    public ReadOnlySpan<Vector3> NormalSpan => normals.AsSpan(0, VertexCount);

    public ReadOnlySpan<int> TriangleSpan => triangles.AsSpan(0, IndexCount);

    /// <summary>
    /// True when the index count is a whole number of triangles and every index names a vertex.
    /// A drawer skips an invalid mesh; <see cref="SetTriangles(ReadOnlySpan{int})"/> refuses one outright.
    /// </summary>
    public bool IsValid
    {
        get
        {
            if (validatedVersion != Version)
            {
                valid = Check(TriangleSpan, VertexCount) is null;
                validatedVersion = Version;
            }
            return valid;
        }
    }

    /// <summary>Empties the mesh; the buffers stay for the next build.</summary>
    public void Clear()
    {
        VertexCount = 0;
        IndexCount = 0;
        BoundsMin = BoundsMax = Vector3.Zero;
        Version++;
    }

    /// <summary>Makes room for this many vertices and indices without changing the mesh.</summary>
    public void EnsureCapacity(int vertexCount, int indexCount)
    {
        if (vertexCount > vertices.Length)
        {
            int n = Math.Max(vertexCount, vertices.Length * 2);
            Array.Resize(ref vertices, n);
            Array.Resize(ref normals, n);
        }
        if (indexCount > triangles.Length) Array.Resize(ref triangles, Math.Max(indexCount, triangles.Length * 2));
    }

    public void SetVertices(ReadOnlySpan<Vector3> source)
    {
        source.CopyTo(EditVertices(source.Length));
        RecalculateBounds();
    }

    public void SetVertices(List<Vector3> source) => SetVertices(CollectionsMarshal.AsSpan(source));

    /// <summary>Sets the vertex count (growing the buffer if needed) and returns the vertices to write in place.</summary>
    public Span<Vector3> EditVertices(int count)
    {
        if (count < 0) throw new ArgumentOutOfRangeException(nameof(count), count, $"Mesh '{Name}': a vertex count cannot be negative.");
        EnsureCapacity(count, 0);
        VertexCount = count;
        Version++;
        return vertices.AsSpan(0, count);
    }

    /// <summary>Sets the triangles; refuses a count that is not a multiple of three or an index with no vertex.</summary>
    public void SetTriangles(ReadOnlySpan<int> source)
    {
        if (Check(source, VertexCount) is { } problem) throw new ArgumentException($"Mesh '{Name}': {problem}", nameof(source));
        source.CopyTo(EditTriangles(source.Length));
    }

    public void SetTriangles(List<int> source) => SetTriangles(CollectionsMarshal.AsSpan(source));

    /// <summary>Sets the index count (growing the buffer if needed) and returns the indices to write in place; check <see cref="IsValid"/> after.</summary>
    public Span<int> EditTriangles(int indexCount)
    {
        if (indexCount < 0) throw new ArgumentOutOfRangeException(nameof(indexCount), indexCount, $"Mesh '{Name}': an index count cannot be negative.");
        EnsureCapacity(0, indexCount);
        IndexCount = indexCount;
        Version++;
        return triangles.AsSpan(0, indexCount);
    }

    /// <summary>The normals to write in place, one per vertex.</summary>
    public Span<Vector3> EditNormals()
    {
        Version++;
        return normals.AsSpan(0, VertexCount);
    }

    /// <summary>Smooth normals: each vertex gets the area-weighted mean of its triangles' faces (up when it has none).</summary>
    public void RecalculateNormals()
    {
        if (Check(TriangleSpan, VertexCount) is { } problem) throw new InvalidOperationException($"Mesh '{Name}': {problem}");
        var n = normals.AsSpan(0, VertexCount);
        n.Clear();
        var tri = TriangleSpan;
        for (int i = 0; i + 2 < tri.Length; i += 3)
        {
            int a = tri[i], b = tri[i + 1], c = tri[i + 2];
            var face = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            n[a] += face;
            n[b] += face;
            n[c] += face;
        }
        for (int i = 0; i < n.Length; i++)
        {
            float len = n[i].Length();
            n[i] = len > 1e-12f ? n[i] / len : Vector3.UnitY;
        }
        Version++;
    }

    public void RecalculateBounds()
    {
        var v = VertexSpan;
        if (v.Length == 0) { BoundsMin = BoundsMax = Vector3.Zero; return; }
        Vector3 min = v[0], max = v[0];
        for (int i = 1; i < v.Length; i++)
        {
            min = Vector3.Min(min, v[i]);
            max = Vector3.Max(max, v[i]);
        }
        BoundsMin = min;
        BoundsMax = max;
    }

    private static string? Check(ReadOnlySpan<int> indices, int vertexCount)
    {
        if (indices.Length % 3 != 0) return $"{indices.Length} triangle indices are not a whole number of triangles.";
        for (int i = 0; i < indices.Length; i++)
            if ((uint)indices[i] >= (uint)vertexCount)
                return $"triangle index {i} is {indices[i]}, but the mesh has {vertexCount} vertices.";
        return null;
    }

    public override string ToString() => $"{Name} ({VertexCount} vertices, {TriangleCount} triangles)";
}
