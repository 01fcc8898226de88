using System.Numerics;

namespace Haltrun.Desktop.Drawing;

/// <summary>
/// Inverse of a transform whose last column is (0, 0, 0, 1), as every object transform is: the 3x3
/// part by cross products of its rows, the translation moved back through it. A quarter of the
/// work of a general 4x4 inverse, and the cross products are the normal matrix's rows as well.
/// </summary>
internal static class AffineInverse
{
    /// <returns>False for a transform that flattens space (a zero scale): it has no inverse.</returns>
    public static bool TryInvert(in Matrix4x4 m, out Matrix4x4 inverse)
    {
        var r1 = new Vector3(m.M11, m.M12, m.M13);
        var r2 = new Vector3(m.M21, m.M22, m.M23);
        var r3 = new Vector3(m.M31, m.M32, m.M33);
        var c1 = Vector3.Cross(r2, r3);
        float det = Vector3.Dot(r1, c1);
        if (!(MathF.Abs(det) > float.Epsilon))
        {
            inverse = default;
            return false;
        }
        float s = 1f / det;
        c1 *= s;
        var c2 = Vector3.Cross(r3, r1) * s;
        var c3 = Vector3.Cross(r1, r2) * s;
        var t = new Vector3(m.M41, m.M42, m.M43);
        inverse = new Matrix4x4(
            c1.X, c2.X, c3.X, 0f,
            c1.Y, c2.Y, c3.Y, 0f,
            c1.Z, c2.Z, c3.Z, 0f,
            -Vector3.Dot(t, c1), -Vector3.Dot(t, c2), -Vector3.Dot(t, c3), 1f);
        return true;
    }
}
