using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using EngineColor = Haltrun.Engine.Color;

namespace Haltrun.Desktop.Drawing;

/// <summary>
/// Sends a unit mesh through rlgl's batched immediate mode, transformed and lit on the CPU:
/// many small objects then cost one batch, not one draw call each. The vertex scratch buffers
/// are reused, so steady drawing allocates nothing.
/// </summary>
internal sealed class MeshEmitter : IDisposable
{
    // Code-built triangle lists (EmitTriangles), lit one vertex at a time.
    private Vector3[] worldPositions = new Vector3[256];
    private Color[] vertexColors = new Color[256];
    // Lit vertices by component, padded to whole SIMD lanes.
    private float[] litX = new float[256], litY = new float[256], litZ = new float[256];
    private uint[] litColor = new uint[256];

    private readonly GeometryBatch batch = new();
    private bool immediatePending;

    /// <summary>Scene meshes drawn so far through the geometry batch (vertices, triangles).</summary>
    public long BatchedVertices { get; private set; }
    public long BatchedTriangles { get; private set; }
    public long BatchFlushes => batch.Flushes;

    private Vector3 engineEye, engineViewDirection;
    private bool orthographic;

    /// <summary>
    /// The camera the next meshes are seen from (engine space), for dropping faces turned away
    /// from it before they reach the rasteriser.
    /// </summary>
    public void SetViewer(Vector3 position, Vector3 forward, bool isOrthographic)
    {
        engineEye = position;
        engineViewDirection = forward;
        orthographic = isOrthographic;
    }

    /// <summary>Call once per frame before drawing: the batch's GPU buffers are free again.</summary>
    public void BeginFrame() => batch.BeginFrame();

    /// <summary>
    /// Draws everything submitted so far, through both the geometry batch and rlgl's batch.
    /// Call before changing render state (depth mask, culling) and before the 3D mode ends.
    /// </summary>
    public void Flush()
    {
        batch.Flush();
        Rlgl.DrawRenderBatchActive();
        immediatePending = false;
    }

    /// <param name="world">Engine local-to-world matrix (System.Numerics, row vectors).</param>
    /// <param name="uvScale">Texture tiling; ignored when <paramref name="textureId"/> is 0.</param>
    /// <param name="insideOut">Draw the back faces (an outline shell) rather than the front ones.</param>
    /// <param name="cullBackFaces">
    /// Leave out triangles turned away from the viewer (<see cref="SetViewer"/>), as the GPU's
    /// back-face culling would; false where culling is off (translucent particles show their far side).
    /// </param>
    public void Emit(UnitMesh mesh, in Matrix4x4 world, EngineColor color, float emission, bool unlit,
                     uint textureId, Vector2 uvScale, Vector2 uvOffset, bool insideOut = false, bool cullBackFaces = true)
    {
        // Normals go through the inverse transpose so a squashed sphere still lights correctly.
        if (!AffineInverse.TryInvert(world, out var inverse)) return; // zero scale: nothing to see
        if (immediatePending)
        {
            // Keep the submission order with what went through rlgl's own batch.
            Rlgl.DrawRenderBatchActive();
            immediatePending = false;
        }
        bool textured = textureId != 0;
        if (!textured) mesh = mesh.Untextured;
        var normalMatrix = Matrix4x4.Transpose(inverse);
        int n = mesh.VertexCount;
        EnsureScratch(n);
        var triangles = mesh.Triangles;
        int first = batch.Reserve(n, triangles.Length, textured ? textureId : Rlgl.GetTextureIdDefault());

        VertexLighting.Run(mesh, world, normalMatrix, color, emission, unlit, litX, litY, litZ, litColor);
        var uvs = mesh.Uvs;
        for (int i = 0; i < n; i++)
        {
            var uv = textured ? uvs[i] * uvScale + uvOffset : Vector2.Zero;
            batch.SetVertex(first + i, new Vector3(litX[i], litY[i], litZ[i]), uv, Unsafe.As<uint, Color>(ref litColor[i]));
        }

        // The X mirror flips winding; a negative-determinant transform flips it back.
        bool reverse = world.GetDeterminant() >= 0;
        if (insideOut) reverse = !reverse;
        int added = 0;
        var faces = mesh.Faces;
        // The viewer in the mesh's unit space: one plane test per triangle, eight at a time.
        var viewer = orthographic
            ? Vector3.TransformNormal(-engineViewDirection, inverse)
            : Vector3.Transform(engineEye, inverse);
        for (int t0 = 0; t0 < faces.Count; t0 += VertexLighting.Lanes)
        {
            uint shown = cullBackFaces ? faces.Facing(t0, viewer, orthographic, insideOut) : faces.Lanes(t0);
            while (shown != 0)
            {
                int t = t0 + BitOperations.TrailingZeroCount(shown);
                shown &= shown - 1;
                int i0 = triangles[3 * t], i1 = triangles[3 * t + 1], i2 = triangles[3 * t + 2];
                if (reverse) (i1, i2) = (i2, i1);
                batch.AddTriangle(first + i0, first + i1, first + i2);
                added++;
            }
        }
        BatchedVertices += n;
        BatchedTriangles += added;
    }

    private void EnsureScratch(int n)
    {
        int padded = VertexLighting.PaddedLength(n);
        if (litX.Length < padded)
        {
            litX = new float[padded]; litY = new float[padded]; litZ = new float[padded];
            litColor = new uint[padded];
        }
    }

    private void BeginImmediate()
    {
        if (batch.HasPending) batch.Flush();
        immediatePending = true;
    }

    /// <summary>One camera-facing square (engine space), untextured; culling must be off.</summary>
    public void EmitBillboard(Vector3 centre, Vector3 halfRight, Vector3 halfUp, EngineColor color)
    {
        BeginImmediate();
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(RaylibSpace.Byte(color.R), RaylibSpace.Byte(color.G), RaylibSpace.Byte(color.B), RaylibSpace.Byte(color.A));
        Corner(centre - halfRight - halfUp);
        Corner(centre + halfRight - halfUp);
        Corner(centre + halfRight + halfUp);
        Corner(centre - halfRight + halfUp);
        Rlgl.End();
    }

    /// <summary>A textured quad (a glyph): corners in engine space, uv corners of the atlas; culling must be off.</summary>
    public void EmitTexturedQuad(Vector3 topLeft, Vector3 topRight, Vector3 bottomRight, Vector3 bottomLeft,
                                 Vector2 uvTopLeft, Vector2 uvBottomRight, uint textureId, EngineColor color)
    {
        BeginImmediate();
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(textureId);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(RaylibSpace.Byte(color.R), RaylibSpace.Byte(color.G), RaylibSpace.Byte(color.B), RaylibSpace.Byte(color.A));
        Rlgl.TexCoord2f(uvTopLeft.X, uvTopLeft.Y); Corner(topLeft);
        Rlgl.TexCoord2f(uvTopLeft.X, uvBottomRight.Y); Corner(bottomLeft);
        Rlgl.TexCoord2f(uvBottomRight.X, uvBottomRight.Y); Corner(bottomRight);
        Rlgl.TexCoord2f(uvBottomRight.X, uvTopLeft.Y); Corner(topRight);
        Rlgl.End();
    }

    private const int TrianglesPerChunk = 2048;

    /// <summary>
    /// A triangle list built in code (each triangle a quad whose last corner repeats), lit by
    /// its normals when it has them; chunked so a large mesh never overflows the batch.
    /// </summary>
    public void EmitTriangles(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<Vector3> normals, ReadOnlySpan<int> triangles,
                              in Matrix4x4 world, EngineColor color, float emission, bool unlit)
    {
        int n = vertices.Length;
        if (worldPositions.Length < n)
        {
            worldPositions = new Vector3[n];
            vertexColors = new Color[n];
        }
        if (!Matrix4x4.Invert(world, out var inverse)) return;
        var normalMatrix = Matrix4x4.Transpose(inverse);
        byte a = RaylibSpace.Byte(color.A);
        bool hasNormals = normals.Length >= n;
        for (int i = 0; i < n; i++)
        {
            worldPositions[i] = RaylibSpace.Point(Vector3.Transform(vertices[i], world));
            float k = 1f;
            if (!unlit)
            {
                var wn = hasNormals ? Vector3.TransformNormal(normals[i], normalMatrix) : Vector3.Zero;
                float len = wn.Length();
                k = Lighting.Intensity(len > 1e-12f ? wn / len : Vector3.UnitY, emission, false);
            }
            vertexColors[i] = new Color(RaylibSpace.Byte(color.R * k), RaylibSpace.Byte(color.G * k), RaylibSpace.Byte(color.B * k), a);
        }
        bool reverse = world.GetDeterminant() >= 0;
        BeginImmediate();
        for (int start = 0; start < triangles.Length; start += TrianglesPerChunk * 3)
        {
            int end = Math.Min(triangles.Length, start + TrianglesPerChunk * 3);
            Rlgl.CheckRenderBatchLimit((end - start) / 3 * 4);
            Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
            Rlgl.Begin(DrawMode.Quads);
            for (int t = start; t + 2 < end; t += 3)
            {
                int i0 = triangles[t], i1 = triangles[t + 1], i2 = triangles[t + 2];
                if (reverse) (i1, i2) = (i2, i1);
                Plain(i0); Plain(i1); Plain(i2); Plain(i2);
            }
            Rlgl.End();
        }
    }

    private void Plain(int i)
    {
        var c = vertexColors[i];
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        var p = worldPositions[i];
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private static void Corner(Vector3 engine)
    {
        var p = RaylibSpace.Point(engine);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    public void Dispose() => batch.Dispose();
}
