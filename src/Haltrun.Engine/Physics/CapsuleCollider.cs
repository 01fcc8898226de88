/*
 * Holds a capsule's local dimensions and turns them into a world shape. Each setter stores its
 * value and marks the shape dirty, after a range check where one applies, so a rejected value
 * leaves the old shape in force. BuildWorldShape then combines the fields with the object's
 * current transform.
 */
using System.Numerics;

namespace Haltrun.Engine;

/// <summary>
/// A capsule along one local axis (<see cref="Direction"/> 0 = X, 1 = Y, 2 = Z). The scale along
/// that axis scales its height; the larger of the other two scales its radius.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    /// <summary>
    /// These turn the Y axis onto +X and +Z, since the shape's segment runs along its own Y.
    /// </summary>
    private static readonly Quaternion yToX = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2);
    private static readonly Quaternion yToZ = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);

    private Vector3 center;
    private float radius = 0.5f;
    private float height = 2f;
    private int direction = 1;

    public Vector3 Center { get => center; set { center = value; MarkShapeDirty(); } }

    public float Radius
    {
        get => radius;
        set
        {
            // Written as a negated test so that NaN is refused too.
            if (!(value >= 0)) throw new ArgumentOutOfRangeException(nameof(value), value, "CapsuleCollider.Radius must be zero or more.");
            radius = value;
            MarkShapeDirty();
        }
    }

    /// <summary>Full height, end caps included; a height below twice the radius makes a sphere.</summary>
    public float Height
    {
        get => height;
        set
        {
            if (!(value >= 0)) throw new ArgumentOutOfRangeException(nameof(value), value, "CapsuleCollider.Height must be zero or more.");
            height = value;
            MarkShapeDirty();
        }
    }

    public int Direction
    {
        get => direction;
        set
        {
            // The cast turns negative values into huge ones, so one comparison checks both ends.
            if ((uint)value > 2) throw new ArgumentOutOfRangeException(nameof(value), value, "CapsuleCollider.Direction is 0 (X), 1 (Y) or 2 (Z).");
            direction = value;
            MarkShapeDirty();
        }
    }

    internal override Shape BuildWorldShape()
    {
        var t = Transform;
        var s = AbsScale(t);
        float along = direction == 0 ? s.X : direction == 1 ? s.Y : s.Z;
        float across = direction == 0 ? MathF.Max(s.Y, s.Z) : direction == 1 ? MathF.Max(s.X, s.Z) : MathF.Max(s.X, s.Y);
        float r = radius * across;
        // Keeps HalfSegment from going negative. Radius 0.5 and height 2 along Y at scale (3, 1,
        // 1) give r = 1.5 and h = 3, hence a sphere with HalfSegment 0.
        float h = MathF.Max(height * along, 2 * r);
        // Multiplied on the right below, so it applies before the object's rotation.
        var axis = direction == 0 ? yToX : direction == 2 ? yToZ : Quaternion.Identity;
        return new Shape
        {
            Kind = ShapeKind.Capsule,
            Center = t.TransformPoint(center),
            Rotation = Quaternion.Normalize(t.Rotation * axis),
            Radius = r,
            HalfSegment = h * 0.5f - r,
        };
    }
}
