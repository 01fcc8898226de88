/*
 * Physics components that hold settings and remember the last request made of them, without
 * simulating motion. A body's position is read straight from its transform, and Velocity changes
 * only when a caller sets it.
 */
using System.Numerics;

namespace Haltrun.Engine;

// stand-ins until the engine's physics lands; delete on merge

public sealed class Rigidbody : Behaviour
{
    public float Mass { get; set; } = 1f;
    public float AngularDrag { get; set; }
    public bool FreezeRotation { get; set; }
    public bool IsKinematic { get; set; }
    public bool UseGravity { get; set; } = true;
    public Vector3 Velocity { get; set; }
    public Vector3 Position => Transform.Position;
    public Vector3 LastImpulse { get; private set; }
    /// <summary>
    /// Each call replaces LastImpulse instead of adding to it, and mode does not affect the stored
    /// value: 3 then 5 along one axis leaves 5, not 8.
    /// </summary>
    public void AddForce(Vector3 value, ForceMode mode = ForceMode.Force) => LastImpulse = value;
}

public enum ForceMode { Force, Impulse, VelocityChange, Acceleration }

public sealed class CapsuleCollider : Collider
{
    public Vector3 Center { get; set; }
    public float Radius { get; set; }
    public float Height { get; set; }
    public int Direction { get; set; }
}

public sealed class BoxCollider : Collider
{
    public Vector3 Center { get; set; }
    public Vector3 Size { get; set; }
}

public sealed class SphereCollider : Collider
{
    public Vector3 Center { get; set; }
    public float Radius { get; set; }
}

public sealed class DistanceJoint : Behaviour
{
    public Rigidbody? ConnectedBody { get; set; }
    /// <summary>
    /// Only the other body is kept; passing null leaves the joint with no connected body.
    /// </summary>
    public void ConnectAt(Rigidbody? other, Vector3 worldPoint) => ConnectedBody = other;
}
