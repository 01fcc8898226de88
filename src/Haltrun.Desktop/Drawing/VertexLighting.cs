/*
 * Turns a mesh's positions and normals into mirrored world-space coordinates and packed colour
 * words. Run picks a path by what the CPU supports: Wide handles eight vertices per step with
 * 256-bit vectors, Reference handles one. Both take lighting from a single factor k that scales
 * red, green and blue but leaves alpha alone. A change to the arithmetic in one path has to be
 * repeated in the other, down to the order of operations, or the results differ between machines.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using EngineColor = Haltrun.Engine.Color;

namespace Haltrun.Desktop.Drawing;

/// <summary>
/// Moves a unit mesh's vertices to raylib world space and lights them, eight at a time on the
/// mesh's component arrays. Each step is the same float operation, in the same order, as the
/// per-vertex <see cref="Reference"/>, so both give the same positions and colour bytes.
/// </summary>
internal static class VertexLighting
{
    /// <summary>Outputs are read up to the mesh's padded length: make them at least this long.</summary>
    public static int PaddedLength(int vertices) => (vertices + Lanes - 1) / Lanes * Lanes;

    /// <summary>
    /// Equals the number of 32-bit floats in a Vector256 and is also the loop stride in Wide, so it
    /// cannot change on its own. PaddedLength rounds up to it: 8 vertices stay 8, 9 become 16.
    /// </summary>
    public const int Lanes = 8;

    /// <param name="x">Raylib-space position (engine X mirrored); likewise <paramref name="y"/>, <paramref name="z"/>.</param>
    /// <param name="rgba">Colour bytes R, G, B, A from the lowest byte up (raylib's <c>Color</c> layout).</param>
    public static void Run(UnitMesh mesh, in Matrix4x4 world, in Matrix4x4 normalMatrix, EngineColor color, float emission, bool unlit,
                           Span<float> x, Span<float> y, Span<float> z, Span<uint> rgba)
    {
        // Wide fills the outputs up to the padded length and throws if they are shorter, while
        // Reference writes just one entry per vertex. Size for the padded length on either path,
        // and ignore entries past the vertex count.
        if (Vector256.IsHardwareAccelerated) Wide(mesh, world, normalMatrix, color, emission, unlit, x, y, z, rgba);
        else Reference(mesh, world, normalMatrix, color, emission, unlit, x, y, z, rgba);
    }

    /// <summary>One vertex at a time, with the engine's vector types.</summary>
    public static void Reference(UnitMesh mesh, in Matrix4x4 world, in Matrix4x4 normalMatrix, EngineColor color, float emission, bool unlit,
                                 Span<float> x, Span<float> y, Span<float> z, Span<uint> rgba)
    {
        float r = color.R, g = color.G, b = color.B;
        uint a = (uint)RaylibSpace.Byte(color.A) << 24;
        var positions = mesh.Positions;
        var normals = mesh.Normals;
        for (int i = 0; i < positions.Length; i++)
        {
            float k;
            // Unlit is settled here, so Intensity is always called with false as its last
            // argument.
            if (unlit) k = 1f;
            else
            {
                var wn = Vector3.TransformNormal(normals[i], normalMatrix);
                float len = wn.Length();
                // A normal squashed to almost nothing, for example by a zero scale, would divide
                // by zero, so it counts as pointing straight up.
                k = Lighting.Intensity(len > 1e-12f ? wn / len : Vector3.UnitY, emission, false);
            }
            var p = RaylibSpace.Point(Vector3.Transform(positions[i], world));
            x[i] = p.X; y[i] = p.Y; z[i] = p.Z;
            rgba[i] = RaylibSpace.Byte(r * k) | (uint)RaylibSpace.Byte(g * k) << 8 | (uint)RaylibSpace.Byte(b * k) << 16 | a;
        }
    }

    /// <summary>
    /// Works in two passes, positions first and colours second, so an unlit mesh never has its
    /// normals transformed.
    /// </summary>
    private static void Wide(UnitMesh mesh, in Matrix4x4 world, in Matrix4x4 nm, EngineColor color, float emission, bool unlit,
                             Span<float> x, Span<float> y, Span<float> z, Span<uint> rgba)
    {
        int padded = PaddedLength(mesh.VertexCount);
        var soa = mesh.Components;
        // The loads below go through these refs without bounds checks, so each component array
        // must itself hold at least the padded number of floats.
        ref float px = ref soa.Px[0], py = ref soa.Py[0], pz = ref soa.Pz[0];
        ref float nx = ref soa.Nx[0], ny = ref soa.Ny[0], nz = ref soa.Nz[0];
        // StoreUnsafe does not check bounds either; this test is what keeps the writes inside the
        // caller's spans, so it must stay ahead of both loops.
        if (x.Length < padded || y.Length < padded || z.Length < padded || rgba.Length < padded)
            throw new ArgumentException("Output shorter than the padded vertex count.");
        ref float ox = ref x[0], oy = ref y[0], oz = ref z[0];
        ref uint oc = ref rgba[0];

        // Each matrix element is copied into all eight lanes. Vectors are rows here, so row 4 is
        // the translation; the fourth column is not read, which means the world matrix must be
        // affine.
        var m11 = Vector256.Create(world.M11); var m12 = Vector256.Create(world.M12); var m13 = Vector256.Create(world.M13);
        var m21 = Vector256.Create(world.M21); var m22 = Vector256.Create(world.M22); var m23 = Vector256.Create(world.M23);
        var m31 = Vector256.Create(world.M31); var m32 = Vector256.Create(world.M32); var m33 = Vector256.Create(world.M33);
        var m41 = Vector256.Create(world.M41); var m42 = Vector256.Create(world.M42); var m43 = Vector256.Create(world.M43);
        for (int i = 0; i < padded; i += Lanes)
        {
            var vx = Vector256.LoadUnsafe(ref px, (nuint)i);
            var vy = Vector256.LoadUnsafe(ref py, (nuint)i);
            var vz = Vector256.LoadUnsafe(ref pz, (nuint)i);
            // Vector3.Transform's order: x * row1, then fused y * row2 and z * row3, then row4.
            var wx = Vector256.FusedMultiplyAdd(vz, m31, Vector256.FusedMultiplyAdd(vy, m21, vx * m11)) + m41;
            var wy = Vector256.FusedMultiplyAdd(vz, m32, Vector256.FusedMultiplyAdd(vy, m22, vx * m12)) + m42;
            var wz = Vector256.FusedMultiplyAdd(vz, m33, Vector256.FusedMultiplyAdd(vy, m23, vx * m13)) + m43;
            (-wx).StoreUnsafe(ref ox, (nuint)i);
            wy.StoreUnsafe(ref oy, (nuint)i);
            wz.StoreUnsafe(ref oz, (nuint)i);
        }

        float r = color.R, g = color.G, b = color.B;
        var alpha = Vector256.Create((uint)RaylibSpace.Byte(color.A) << 24);
        if (unlit)
        {
            // With k equal to 1 every vertex has the same colour, so one packed word fills the
            // whole output.
            uint flat = RaylibSpace.Byte(r) | (uint)RaylibSpace.Byte(g) << 8 | (uint)RaylibSpace.Byte(b) << 16 | alpha[0];
            rgba[..padded].Fill(flat);
            return;
        }

        // Normals are directions, so only the upper 3x3 part is used and no translation is added.
        var n11 = Vector256.Create(nm.M11); var n12 = Vector256.Create(nm.M12); var n13 = Vector256.Create(nm.M13);
        var n21 = Vector256.Create(nm.M21); var n22 = Vector256.Create(nm.M22); var n23 = Vector256.Create(nm.M23);
        var n31 = Vector256.Create(nm.M31); var n32 = Vector256.Create(nm.M32); var n33 = Vector256.Create(nm.M33);
        var lx = Vector256.Create(Lighting.ToLight.X); var ly = Vector256.Create(Lighting.ToLight.Y); var lz = Vector256.Create(Lighting.ToLight.Z);
        var tiny = Vector256.Create(1e-12f);
        var half = Vector256.Create(0.5f);
        var one = Vector256<float>.One;
        var zero = Vector256<float>.Zero;
        var sky = Vector256.Create(Lighting.SkyBonus);
        var ambient = Vector256.Create(Lighting.Ambient);
        var diffuse = Vector256.Create(Lighting.Diffuse);
        // Zero or negative emission skips the blend; a negative glow would push k away from 1
        // instead of towards it.
        bool emits = emission > 0f;
        // Capped at 1 so the blend stops at full brightness instead of overshooting.
        var glow = Vector256.Create(MathF.Min(emission, 1f));
        var vr = Vector256.Create(r); var vg = Vector256.Create(g); var vb = Vector256.Create(b);
        for (int i = 0; i < padded; i += Lanes)
        {
            var vx = Vector256.LoadUnsafe(ref nx, (nuint)i);
            var vy = Vector256.LoadUnsafe(ref ny, (nuint)i);
            var vz = Vector256.LoadUnsafe(ref nz, (nuint)i);
            var wx = Vector256.FusedMultiplyAdd(vz, n31, Vector256.FusedMultiplyAdd(vy, n21, vx * n11));
            var wy = Vector256.FusedMultiplyAdd(vz, n32, Vector256.FusedMultiplyAdd(vy, n22, vx * n12));
            var wz = Vector256.FusedMultiplyAdd(vz, n33, Vector256.FusedMultiplyAdd(vy, n23, vx * n13));
            // Length and dot products add the x and y terms first, then z (as the scalar dot does).
            var len = Vector256.Sqrt(wx * wx + wy * wy + wz * wz);
            // The division below runs in every lane, even where the length is zero. This mask then
            // throws those results away and puts (0, 1, 0) in their place, as Reference does.
            var ok = Vector256.GreaterThan(len, tiny);
            var ux = Vector256.ConditionalSelect(ok, wx / len, zero);
            var uy = Vector256.ConditionalSelect(ok, wy / len, one);
            var uz = Vector256.ConditionalSelect(ok, wz / len, zero);
            // Surfaces turned away from the light have a negative dot product, which is raised to
            // zero so they get no diffuse light rather than losing some.
            var lambert = Vector256.Max(zero, ux * lx + uy * ly + uz * lz);
            // The sky term maps uy from -1..1 to 0..1: a normal pointing up gets all of the bonus,
            // a sideways one half, a downward one none.
            var k = ambient + sky * (uy * half + half) + diffuse * lambert;
            // Moves k towards 1 by the glow fraction: k 0.6 with glow 0.5 gives 0.6 + 0.4 * 0.5 =
            // 0.8.
            if (emits) k = k + (one - k) * glow;
            var c = Channel(vr * k) | Channel(vg * k) << 8 | Channel(vb * k) << 16 | alpha;
            c.StoreUnsafe(ref oc, (nuint)i);
        }
    }

    /// <summary>
    /// Clamps to 0..1, scales to 255 and adds a half so that truncation rounds to nearest: 0.5
    /// becomes 128.0 and gives 128, 1 becomes 255.5 and gives 255. Without the clamp a bright
    /// channel could exceed 255 and spill into its neighbour's bits once shifted.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<uint> Channel(Vector256<float> v)
    {
        var clamped = Vector256.Min(Vector256.Max(v, Vector256<float>.Zero), Vector256<float>.One);
        return Vector256.ConvertToInt32(clamped * Vector256.Create(255f) + Vector256.Create(0.5f)).AsUInt32();
    }
}
