using System.Numerics;

namespace Haltrun.Engine;

/// <summary>
/// A contact reported to OnCollisionEnter, as seen from the receiving collider: <see cref="Collider"/>
/// is the other one, <see cref="Normal"/> points from the other collider towards the receiver.
/// </summary>
public sealed class Collision
{
    public Collision(Collider collider, Vector3 point, Vector3 normal, Vector3 relativeVelocity, Rigidbody? rigidbody = null)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        RelativeVelocity = relativeVelocity;
        Rigidbody = rigidbody;
    }

    /// <summary>The other collider.</summary>
    public Collider Collider { get; }
    /// <summary>The other collider's body, if it has one.</summary>
    public Rigidbody? Rigidbody { get; }
    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;
    /// <summary>First contact point, in world space.</summary>
    public Vector3 Point { get; }
    public Vector3 Normal { get; }
    /// <summary>Velocity of the receiver's body minus the other's, when contact began.</summary>
    public Vector3 RelativeVelocity { get; }
}
