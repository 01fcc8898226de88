/*
 * Keeps a local centre and radius, marks the shape dirty when a setter stores either, and combines
 * them with the transform into a world-space sphere.
 */
using System.Numerics;

namespace Haltrun.Engine;

/// <summary>A sphere; the largest axis of the object's scale scales its radius.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 center;
    private float radius = 0.5f;

    /// <summary>Centre in the object's local space.</summary>
    public Vector3 Center { get => center; set { center = value; MarkShapeDirty(); } }

    public float Radius
    {
        get => radius;
        set
        {
            // Negated so that NaN, for which >= is false, is refused along with negatives.
            if (!(value >= 0)) throw new ArgumentOutOfRangeException(nameof(value), value, "SphereCollider.Radius must be zero or more.");
            radius = value;
            MarkShapeDirty();
        }
    }

    internal override Shape BuildWorldShape()
    {
        var t = Transform;
        var s = AbsScale(t);
        // If s is (1, 3, 2), a radius of 0.5 becomes 1.5; Half and HalfSegment stay zero.
        return new Shape
        {
            Kind = ShapeKind.Sphere,
            Center = t.TransformPoint(center),
            Rotation = t.Rotation,
            Radius = radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z)),
        };
    }
}
