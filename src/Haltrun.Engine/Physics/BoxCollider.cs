using System.Numerics;

namespace Haltrun.Engine;

/// <summary>A box oriented by its object's rotation and scaled by its lossy scale.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 center;
    private Vector3 size = Vector3.One;

    /// <summary>Centre in the object's local space.</summary>
    public Vector3 Center { get => center; set { center = value; MarkShapeDirty(); } }

    /// <summary>Full size in the object's local space.</summary>
    public Vector3 Size
    {
        get => size;
        set
        {
            if (!(value.X >= 0 && value.Y >= 0 && value.Z >= 0))
                throw new ArgumentOutOfRangeException(nameof(value), value, "BoxCollider.Size must have no negative axis.");
            size = value;
            MarkShapeDirty();
        }
    }

    internal override Shape BuildWorldShape()
    {
        var t = Transform;
        return new Shape
        {
            Kind = ShapeKind.Box,
            Center = t.TransformPoint(center),
            Rotation = t.Rotation,
            Half = size * AbsScale(t) * 0.5f,
        };
    }
}
