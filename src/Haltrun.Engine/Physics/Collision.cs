using System.Numerics;

namespace Haltrun.Engine;

/// <summary>
/// A contact reported to OnCollisionEnter, as seen from the receiving collider: <see cref="Collider"/>
/// is the other one, <see cref="Normal"/> points from the other collider towards the receiver.
/// The physics world reuses one instance for every report, so steady play allocates nothing:
/// read it inside the callback and copy what must outlive it.
/// </summary>
public sealed class Collision
{
    internal Collision() => Collider = null!;

    internal void Set(Collider collider, Vector3 point, Vector3 normal, Vector3 relativeVelocity, Rigidbody? rigidbody)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        RelativeVelocity = relativeVelocity;
        Rigidbody = rigidbody;
    }

    public Collision(Collider collider, Vector3 point, Vector3 normal, Vector3 relativeVelocity, Rigidbody? rigidbody = null)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        RelativeVelocity = relativeVelocity;
        Rigidbody = rigidbody;
    }

    /// <summary>The other collider.</summary>
    public Collider Collider { get; private set; }
    /// <summary>The other collider's body, if it has one.</summary>
    public Rigidbody? Rigidbody { get; private set; }
    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;
    /// <summary>First contact point, in world space.</summary>
    public Vector3 Point { get; private set; }
    public Vector3 Normal { get; private set; }
    /// <summary>Velocity of the receiver's body minus the other's, when contact began.</summary>
    public Vector3 RelativeVelocity { get; private set; }
}
