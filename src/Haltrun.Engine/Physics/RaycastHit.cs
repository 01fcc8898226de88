using System.Numerics;

namespace Haltrun.Engine;

/// <summary>Where a ray met a collider. A default value (no collider) means no hit.</summary>
public struct RaycastHit
{
    public Vector3 Point { get; internal set; }
    /// <summary>Distance from the ray's origin to <see cref="Point"/>.</summary>
    public float Distance { get; internal set; }
    /// <summary>Outward surface normal at <see cref="Point"/>.</summary>
    public Vector3 Normal { get; internal set; }
    public Collider? Collider { get; internal set; }
    public Transform? Transform => Collider is { } c ? c.Transform : null;
    public Rigidbody? Rigidbody => Collider?.AttachedRigidbody;
}
