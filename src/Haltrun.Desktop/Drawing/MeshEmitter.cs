using System.Numerics;
using Raylib_cs;
using EngineColor = Haltrun.Engine.Color;

namespace Haltrun.Desktop.Drawing;

/// <summary>
/// Sends a unit mesh through rlgl's batched immediate mode, transformed and lit on the CPU:
/// many small objects then cost one batch, not one draw call each. The vertex scratch buffers
/// are reused, so steady drawing allocates nothing.
/// </summary>
internal sealed class MeshEmitter
{
    private Vector3[] worldPositions = new Vector3[256];
    private Color[] vertexColors = new Color[256];

    /// <param name="world">Engine local-to-world matrix (System.Numerics, row vectors).</param>
    /// <param name="uvScale">Texture tiling; ignored when <paramref name="textureId"/> is 0.</param>
    /// <param name="insideOut">Draw the back faces (an outline shell) rather than the front ones.</param>
    public void Emit(UnitMesh mesh, in Matrix4x4 world, EngineColor color, float emission, bool unlit,
                     uint textureId, Vector2 uvScale, Vector2 uvOffset, bool insideOut = false)
    {
        int n = mesh.VertexCount;
        if (worldPositions.Length < n)
        {
            worldPositions = new Vector3[n];
            vertexColors = new Color[n];
        }

        // Normals go through the inverse transpose so a squashed sphere still lights correctly.
        if (!Matrix4x4.Invert(world, out var inverse)) return; // zero scale: nothing to see
        var normalMatrix = Matrix4x4.Transpose(inverse);
        float r = color.R, g = color.G, b = color.B;
        byte a = RaylibSpace.Byte(color.A);
        var positions = mesh.Positions;
        var normals = mesh.Normals;
        for (int i = 0; i < n; i++)
        {
            worldPositions[i] = RaylibSpace.Point(Vector3.Transform(positions[i], world));
            float k;
            if (unlit) k = 1f;
            else
            {
                var wn = Vector3.TransformNormal(normals[i], normalMatrix);
                float len = wn.Length();
                k = Lighting.Intensity(len > 1e-12f ? wn / len : Vector3.UnitY, emission, false);
            }
            vertexColors[i] = new Color(RaylibSpace.Byte(r * k), RaylibSpace.Byte(g * k), RaylibSpace.Byte(b * k), a);
        }

        // The X mirror flips winding; a negative-determinant transform flips it back.
        bool reverse = world.GetDeterminant() >= 0;
        if (insideOut) reverse = !reverse;

        var indices = mesh.Indices;
        var uvs = mesh.Uvs;
        Rlgl.CheckRenderBatchLimit(indices.Length);
        // Set every time: rlgl keeps the last texture of a quad batch until told otherwise.
        bool textured = textureId != 0;
        Rlgl.SetTexture(textured ? textureId : Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        for (int q = 0; q < indices.Length; q += 4)
        {
            Vertex(indices[q], textured, uvs, uvScale, uvOffset);
            if (reverse)
            {
                Vertex(indices[q + 3], textured, uvs, uvScale, uvOffset);
                Vertex(indices[q + 2], textured, uvs, uvScale, uvOffset);
                Vertex(indices[q + 1], textured, uvs, uvScale, uvOffset);
            }
            else
            {
                Vertex(indices[q + 1], textured, uvs, uvScale, uvOffset);
                Vertex(indices[q + 2], textured, uvs, uvScale, uvOffset);
                Vertex(indices[q + 3], textured, uvs, uvScale, uvOffset);
            }
        }
        Rlgl.End();
    }

    /// <summary>One camera-facing square (engine space), untextured; culling must be off.</summary>
    public void EmitBillboard(Vector3 centre, Vector3 halfRight, Vector3 halfUp, EngineColor color)
    {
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

    private void Vertex(int i, bool textured, Vector2[] uvs, Vector2 uvScale, Vector2 uvOffset)
    {
        var c = vertexColors[i];
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        if (textured)
        {
            var uv = uvs[i] * uvScale + uvOffset;
            Rlgl.TexCoord2f(uv.X, uv.Y);
        }
        var p = worldPositions[i];
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }
}
