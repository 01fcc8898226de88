/*
 * Checks the batched vertex lighting against the plain one-vertex version, and that plain version
 * against values worked out by hand. The theory sends the same mesh, matrices and colour through
 * VertexLighting.Run and VertexLighting.Reference and compares positions and packed colours vertex
 * by vertex. The second test pins down Reference itself, since agreement alone would not notice a
 * mistake the two share.
 */
using System.Numerics;
using Haltrun.Desktop.Drawing;
using Haltrun.Engine;

namespace Haltrun.Desktop.Tests;

public class VertexLightingTests
{
    public enum Case { Turned, Squashed, Mirrored, Unlit, Emissive, Overbright, FlatPlane }

    [Theory]
    [InlineData(Case.Turned)]
    [InlineData(Case.Squashed)]    // normals need the inverse transpose
    [InlineData(Case.Mirrored)]    // negative scale
    [InlineData(Case.Unlit)]
    [InlineData(Case.Emissive)]
    [InlineData(Case.Overbright)]  // channels above 1 clamp
    [InlineData(Case.FlatPlane)]   // zero thickness: a normal collapses
    public void Eight_at_a_time_matches_one_at_a_time(Case c)
    {
        // Unlit, Emissive and Overbright share the turned matrix with Turned; they differ only in
        // the colour, emission and unlit values below. FlatPlane has a thickness of 0.001 rather
        // than 0, because a zero scale has no inverse and the Invert assertion would fail.
        var world = c switch
        {
            Case.Squashed => Matrix4x4.CreateScale(3f, 0.2f, 1.5f) * Matrix4x4.CreateFromYawPitchRoll(0.7f, -0.4f, 0.2f) * Matrix4x4.CreateTranslation(-4, 2, 30),
            Case.Mirrored => Matrix4x4.CreateScale(-1f, 1f, 1f) * Matrix4x4.CreateRotationY(2f) * Matrix4x4.CreateTranslation(1, 0, 5),
            Case.FlatPlane => Matrix4x4.CreateScale(1.2f, 0.001f, 1.2f) * Matrix4x4.CreateTranslation(0, 1, 8),
            _ => Matrix4x4.CreateFromYawPitchRoll(1.1f, 0.3f, -0.5f) * Matrix4x4.CreateTranslation(2, -1, 12),
        };
        var color = c == Case.Overbright ? new Color(1.8f, 0.9f, 1.4f, 0.5f) : new Color(0.8f, 0.35f, 0.1f, 1f);
        float emission = c == Case.Emissive ? 0.4f : 0f;
        bool unlit = c == Case.Unlit;
        Assert.True(Matrix4x4.Invert(world, out var inverse));
        var normalMatrix = Matrix4x4.Transpose(inverse);

        // Odd vertex counts leave a part-filled last lane.
        foreach (var mesh in new[] { PrimitiveMeshes.For(PrimitiveShape.Sphere), PrimitiveMeshes.For(PrimitiveShape.Capsule, 3f).Untextured, PrimitiveMeshes.For(PrimitiveShape.Box) })
        {
            // Run gets arrays of the padded length, Reference arrays of exactly n. The comparison
            // stops at n, so whatever Run leaves in the padding is not checked.
            int n = mesh.VertexCount, padded = VertexLighting.PaddedLength(n);
            float[] x = new float[padded], y = new float[padded], z = new float[padded];
            float[] rx = new float[n], ry = new float[n], rz = new float[n];
            uint[] rgba = new uint[padded], expected = new uint[n];
            VertexLighting.Run(mesh, world, normalMatrix, color, emission, unlit, x, y, z, rgba);
            VertexLighting.Reference(mesh, world, normalMatrix, color, emission, unlit, rx, ry, rz, expected);
            for (int i = 0; i < n; i++)
            {
                Assert.Equal(rx[i], x[i], 1e-4f);
                Assert.Equal(ry[i], y[i], 1e-4f);
                Assert.Equal(rz[i], z[i], 1e-4f);
                // Compares the four packed channels a byte at a time and allows one step of
                // rounding. The casts to int matter: 127 against 128 must give -1, where unsigned
                // subtraction would wrap to a huge number.
                for (int shift = 0; shift < 32; shift += 8)
                    Assert.InRange((int)(rgba[i] >> shift & 0xFF) - (int)(expected[i] >> shift & 0xFF), -1, 1);
            }
        }
    }

    [Fact]
    public void Reference_mirrors_x_and_lights_towards_the_light()
    {
        var mesh = PrimitiveMeshes.For(PrimitiveShape.Box);
        int n = mesh.VertexCount;
        float[] x = new float[n], y = new float[n], z = new float[n];
        uint[] rgba = new uint[n];
        // A pure translation leaves directions alone, so the identity serves as the normal matrix.
        var world = Matrix4x4.CreateTranslation(5, 0, 0);
        VertexLighting.Reference(mesh, world, Matrix4x4.Identity, Color.White, 0f, false, x, y, z, rgba);
        int top = Array.FindIndex(mesh.Normals, v => v == Vector3.UnitY);
        int bottom = Array.FindIndex(mesh.Normals, v => v == -Vector3.UnitY);
        // The world position is negated in x: a vertex at 0.5 moves to 5.5 and comes out at -5.5.
        Assert.Equal(-(5 + mesh.Positions[top].X), x[top]);
        // Lit from above: the top face is brighter than the bottom one, which keeps the ambient.
        Assert.True((rgba[top] & 0xFF) > (rgba[bottom] & 0xFF));
        Assert.Equal((uint)RaylibSpace.Byte(Lighting.Ambient), rgba[bottom] & 0xFF);
        // Alpha sits in the top byte and stays opaque whatever the lighting does to the colour.
        Assert.Equal(255u, rgba[top] >> 24);
    }
}
