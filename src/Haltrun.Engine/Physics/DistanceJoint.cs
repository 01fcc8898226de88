using System.Numerics;

namespace Haltrun.Engine;

/// <summary>
/// Keeps a point of this object's body at <see cref="Distance"/> from a point of
/// <see cref="ConnectedBody"/> (or from a fixed world point when there is none). With distance 0
/// the two points stay together, a ball joint; a ragdoll is a set of parts joined that way.
/// Bodies joined (directly or through other joints) never collide with each other.
/// </summary>
public sealed class DistanceJoint : Behaviour
{
    private float distance;

    internal PhysicsWorld? world;
    internal int index = -1;
    internal Rigidbody? bodyA;

    /// <summary>The other body; none pins the joint to <see cref="ConnectedAnchor"/> in world space.</summary>
    public Rigidbody? ConnectedBody
    {
        get => connectedBody;
        set
        {
            connectedBody = value;
            world?.changes.Note(Change.Joints);
        }
    }

    private Rigidbody? connectedBody;

    /// <summary>Attachment point in this object's local space.</summary>
    public Vector3 Anchor { get; set; }

    /// <summary>Attachment point in the connected body's local space, or in world space without one.</summary>
    public Vector3 ConnectedAnchor { get; set; }

    public float Distance
    {
        get => distance;
        set
        {
            if (!(value >= 0)) throw new ArgumentOutOfRangeException(nameof(value), value, "DistanceJoint.Distance must be zero or more.");
            distance = value;
        }
    }

    /// <summary>Only stops the points drifting further apart than <see cref="Distance"/> (a rope).</summary>
    public bool MaxDistanceOnly { get; set; }

    /// <summary>Current distance between the two attachment points in world space.</summary>
    public float CurrentDistance
    {
        get
        {
            var a = Transform.TransformPoint(Anchor);
            var b = ConnectedBody is { } cb ? cb.Transform.TransformPoint(ConnectedAnchor) : ConnectedAnchor;
            return Vector3.Distance(a, b);
        }
    }

    /// <summary>Sets both anchors to one world point (a ball joint at that point).</summary>
    public void ConnectAt(Rigidbody? other, Vector3 worldPoint)
    {
        ConnectedBody = other;
        Anchor = Transform.InverseTransformPoint(worldPoint);
        ConnectedAnchor = other is null ? worldPoint : other.Transform.InverseTransformPoint(worldPoint);
        Distance = 0;
    }

    protected override void OnEnable() => EngineRuntime.Current.Service<PhysicsWorld>().AddJoint(this);

    protected override void OnDisable() => world?.RemoveJoint(this);

    private ChangeKey bodyKey;
    private Rigidbody? ownBody;

    /// <summary>The rigid body on this joint's object, looked up again only when components came or went.</summary>
    internal Rigidbody? OwnBody
    {
        get
        {
            var key = GameObject.Runtime.Changes.Key(Change.Components);
            if (bodyKey != key)
            {
                ownBody = GameObject.GetComponent<Rigidbody>();
                bodyKey = key;
            }
            return ownBody;
        }
    }

    internal override void OnCloned()
    {
        world = null;
        index = -1;
        bodyA = null;
        bodyKey = default;
        ownBody = null;
    }
}
