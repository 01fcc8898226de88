using System.Numerics;

namespace Haltrun.Engine;

// stand-in until the real class lands (engine physics); delete on merge
public sealed class Rigidbody : Behaviour
{
    public bool IsKinematic { get; set; }
    public bool UseGravity { get; set; } = true;
    public Vector3 Velocity { get; set; }
    public Vector3 Position => Transform.Position;
    public Vector3 LastImpulse { get; private set; }
    public void AddForce(Vector3 value, ForceMode mode = ForceMode.Force) => LastImpulse = value;
}

// stand-in until the real type lands (engine physics); delete on merge
public enum ForceMode { Force, Impulse, VelocityChange, Acceleration }
