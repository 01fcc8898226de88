using System.Numerics;

namespace Haltrun.Engine;

internal enum ShapeKind : byte { Sphere, Box, Capsule }

/// <summary>
/// A collider's shape in world space with scale already applied. A capsule's axis is the local Y
/// of <see cref="Rotation"/>.
/// </summary>
internal struct Shape
{
    public ShapeKind Kind;
    public Vector3 Center;
    public Quaternion Rotation;
    /// <summary>Box half extents.</summary>
    public Vector3 Half;
    /// <summary>Sphere or capsule radius.</summary>
    public float Radius;
    /// <summary>Capsule: half the distance between the centres of its end spheres.</summary>
    public float HalfSegment;

    public readonly Vector3 Axis => Vector3.Transform(Vector3.UnitY, Rotation);

    public readonly void Segment(out Vector3 a, out Vector3 b)
    {
        if (Kind == ShapeKind.Sphere) { a = b = Center; return; }
        var h = Axis * HalfSegment;
        a = Center - h;
        b = Center + h;
    }

    public readonly Bounds Bounds
    {
        get
        {
            switch (Kind)
            {
                case ShapeKind.Sphere:
                    return new Bounds(Center, new Vector3(Radius * 2f));
                case ShapeKind.Capsule:
                {
                    var h = Vector3.Abs(Axis * HalfSegment) + new Vector3(Radius);
                    return new Bounds(Center, h * 2f);
                }
                default:
                {
                    var m = Matrix4x4.CreateFromQuaternion(Rotation);
                    var e = new Vector3(
                        MathF.Abs(m.M11) * Half.X + MathF.Abs(m.M21) * Half.Y + MathF.Abs(m.M31) * Half.Z,
                        MathF.Abs(m.M12) * Half.X + MathF.Abs(m.M22) * Half.Y + MathF.Abs(m.M32) * Half.Z,
                        MathF.Abs(m.M13) * Half.X + MathF.Abs(m.M23) * Half.Y + MathF.Abs(m.M33) * Half.Z);
                    return new Bounds(Center, e * 2f);
                }
            }
        }
    }

    /// <summary>Average of the principal moments of inertia per unit mass, about the shape's centre.</summary>
    public readonly float InertiaPerMass()
    {
        switch (Kind)
        {
            case ShapeKind.Sphere: return 0.4f * Radius * Radius;
            case ShapeKind.Capsule:
            {
                float w = 2 * Radius, l = 2 * (HalfSegment + Radius);
                return (w * w + w * w + l * l) / 18f;
            }
            default:
            {
                var s = Half * 2f;
                return (s.X * s.X + s.Y * s.Y + s.Z * s.Z) / 18f;
            }
        }
    }
}
