using System.Numerics;

namespace Haltrun.Engine;

/// <summary>
/// A rigid body. Dynamic bodies are moved by the simulation each fixed step (gravity, velocity,
/// forces, contacts with solid colliders, joints); kinematic ones are moved by code through their
/// transform and push dynamic bodies without being pushed. Its colliders are those on its object
/// and on children without a body of their own. The centre of mass is the mean of the colliders'
/// centres; inertia is taken as the same about every axis, which is plenty for tumbling parts.
/// </summary>
public sealed class Rigidbody : Behaviour
{
    private float mass = 1f;
    private bool isKinematic;
    internal Vector3 velocity;
    internal Vector3 angularVelocity;

    // Solver state, owned by the physics world. Reset for clones in OnCloned.
    internal PhysicsWorld? world;
    internal int index = -1;
    // room for a few colliders from the start: a ragdoll part's collider may first switch on in play
    internal List<Collider> attached = new(4);
    internal Vector3 x, xPrev;             // centre of mass
    internal Quaternion q = Quaternion.Identity, qPrev = Quaternion.Identity;
    internal Vector3 comLocal;             // centre of mass from the pivot, in body axes
    internal float invMass, invInertia;
    internal Vector3 force;                // accumulated for the next step (as acceleration)
    internal long writtenVersion = -1;
    internal bool sleeping;
    internal int slowSteps;
    internal int island;
    internal int depth;
    internal int nestDepth, nestStamp;     // place in the hierarchy, measured by the world for one pass
    internal Transform? nestRoot;
    internal bool hasLastPivot;
    internal Vector3 lastPivot;
    internal Vector3 kinematicVelocity;
    internal Vector3 stepStartVelocity;   // what a collision enter reports: the speed before contacts took it
    internal bool simulatedThisStep;
    internal bool touching;
    // what the pose and mass were last read from (PhysicsWorld.PrepareBody), to skip reading a sleeper again
    internal long preparedVersion = -1;
    internal float preparedMass;
    internal bool preparedFrozen;
    internal Collider? preparedCollider;
    internal long preparedStamp = -1;
    internal Vector3 stepStartX;
    internal Quaternion stepStartQ = Quaternion.Identity;

    public float Mass
    {
        get => mass;
        set
        {
            if (!(value > 0) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "Rigidbody.Mass must be a finite number above zero.");
            mass = value;
        }
    }

    /// <summary>Linear damping per second.</summary>
    public float Drag { get; set; }

    /// <summary>Angular damping per second.</summary>
    public float AngularDrag { get; set; } = 0.05f;

    public bool UseGravity { get; set; } = true;

    /// <summary>Keeps the body upright: contacts and forces never turn it.</summary>
    public bool FreezeRotation { get; set; }

    /// <summary>Moved by code, not by the simulation; switching back to dynamic keeps the stored velocity.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value) return;
            isKinematic = value;
            world?.changes.Note(Change.Kinematic);
            hasLastPivot = false;
            writtenVersion = -1;
            WakeUp();
        }
    }

    /// <summary>Metres per second. Kinematic bodies keep the value but are not moved by it.</summary>
    public Vector3 Velocity
    {
        get => velocity;
        set { velocity = value; WakeUp(); }
    }

    /// <summary>Radians per second about each world axis.</summary>
    public Vector3 AngularVelocity
    {
        get => angularVelocity;
        set { angularVelocity = value; WakeUp(); }
    }

    public Vector3 Position => Transform.Position;

    public Quaternion Rotation => Transform.Rotation;

    /// <summary>World centre of mass.</summary>
    public Vector3 WorldCenterOfMass => Transform.Position + Vector3.Transform(comLocal, Transform.Rotation);

    public bool IsSleeping => sleeping;

    public void WakeUp()
    {
        sleeping = false;
        slowSteps = 0;
    }

    public void Sleep()
    {
        if (isKinematic) return;
        sleeping = true;
        velocity = angularVelocity = Vector3.Zero;
    }

    /// <summary>Pushes the body at its centre of mass. Kinematic bodies ignore forces.</summary>
    public void AddForce(Vector3 value, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic) return;
        if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z))
            throw new ArgumentException($"Rigidbody.AddForce on '{GameObject.Name}' got a non-finite vector {value}.", nameof(value));
        switch (mode)
        {
            case ForceMode.Force: force += value / mass; break;
            case ForceMode.Acceleration: force += value; break;
            case ForceMode.Impulse: velocity += value / mass; break;
            default: velocity += value; break;
        }
        WakeUp();
    }

    /// <summary>Pushes the body at a world point, so an off-centre push also spins it.</summary>
    public void AddForceAtPosition(Vector3 value, Vector3 worldPoint, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic) return;
        AddForce(value, mode);
        if (FreezeRotation) return;
        world?.PrepareBody(this);
        if (invInertia <= 0) return;
        var r = worldPoint - WorldCenterOfMass;
        var spin = Vector3.Cross(r, value) * invInertia;
        switch (mode)
        {
            case ForceMode.Impulse: angularVelocity += spin; break;
            case ForceMode.VelocityChange: angularVelocity += spin * mass; break;
            case ForceMode.Acceleration: angularVelocity += spin * mass * Time.FixedDeltaTime; break;
            default: angularVelocity += spin * Time.FixedDeltaTime; break;
        }
    }

    /// <summary>Moves a body to a point (a teleport for dynamic bodies); the velocity is kept.</summary>
    public void MovePosition(Vector3 position)
    {
        Transform.Position = position;
        WakeUp();
    }

    public void MoveRotation(Quaternion rotation)
    {
        Transform.Rotation = rotation;
        WakeUp();
    }

    protected override void OnEnable() => EngineRuntime.Current.Service<PhysicsWorld>().AddBody(this);

    protected override void OnDisable() => world?.RemoveBody(this);

    internal override void OnCloned()
    {
        world = null;
        index = -1;
        attached = new List<Collider>(4);
        writtenVersion = -1;
        sleeping = false;
        slowSteps = 0;
        hasLastPivot = false;
        force = Vector3.Zero;
        kinematicVelocity = Vector3.Zero;
        nestStamp = 0;
        nestRoot = null;
        preparedVersion = -1;
        preparedCollider = null;
    }
}
