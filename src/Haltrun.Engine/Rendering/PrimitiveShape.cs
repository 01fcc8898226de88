namespace Haltrun.Engine;

/// <summary>Unit shapes a renderer can draw: each fits a 1x1x1 box before scaling (the capsule is 1x2x1, the plane 10x10).</summary>
public enum PrimitiveShape
{
    Box,
    Sphere,
    Capsule,
    Cylinder,
    Plane,
    Quad,
}
