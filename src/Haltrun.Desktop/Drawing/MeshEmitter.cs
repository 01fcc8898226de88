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
