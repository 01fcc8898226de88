using System.Numerics;

namespace Haltrun.Engine;

/// <summary>
/// Base of the physics shapes, trigger or solid. A collider follows its object's transform
/// (lossy scale included); it takes part in queries and contacts only while it is switched on
/// and its object is active.
/// </summary>
public abstract class Collider : Behaviour
{
    // World-side state, owned by the physics world. Reset for clones in OnCloned.
    internal PhysicsWorld? world;
    internal int index = -1;          // slot in the world's collider list
    internal int serial;              // registration number: orders results and identifies contact pairs
    internal long seenVersion = -1;   // transform version the cached shape was built from
    internal Transform? seenTransform; // the transform of that version, kept to skip the object hop in the per-query check
    internal ChangeKey bodyKey;        // what the body was found at (PhysicsWorld.BodyInputs)
    internal long shapeStamp;         // the world's shape counter when the shape was last rebuilt
    internal Shape worldShape;
    internal Bounds bounds;
    internal Rigidbody? body;
    internal GridRange cells;
    internal bool inLarge;
    internal int stamp;
    internal int sweepStamp;          // last contact pass that read this collider into the sweep
    internal bool dirtyShape = true;
    internal ChangeKey listenKey;     // the components the listener answer was found among
    internal Rigidbody? listenBody;   // the body that answer covered
    internal bool listens;            // a behaviour on this object or its body's overrides OnCollisionEnter

    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value) return;
            isTrigger = value;
            GameObject.Runtime.Changes.Note(Change.Triggers);
        }
    }

    private bool isTrigger;

    /// <summary>The rigid body on this object or the nearest parent, if any is switched on.</summary>
    public Rigidbody? AttachedRigidbody
    {
        get
        {
            if (world is not null) { world.Sync(this); return body; }
            return FindBody();
        }
    }

    /// <summary>World-space box around the shape; empty while the collider is off.</summary>
    public Bounds Bounds
    {
        get
        {
            if (world is null) return default;
            world.Sync(this);
            return bounds;
        }
    }

    /// <summary>The point of the collider nearest to <paramref name="point"/> (the point itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 point)
    {
        var s = BuildWorldShape();
        return Geometry.SignedDistance(s, point, out var surface, out _) <= 0 ? point : surface;
    }

    /// <summary>Casts a ray against this collider only.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance)
    {
        hit = default;
        if (world is null || direction.LengthSquared() < 1e-12f) return false;
        var d = Vector3.Normalize(direction);
        var s = BuildWorldShape();
        if (!Geometry.Ray(s, origin, d, maxDistance, out float t, out var n)) return false;
        hit = new RaycastHit { Point = origin + d * t, Distance = t, Normal = n, Collider = this };
        return true;
    }

    /// <summary>Builds the world shape from the current transform.</summary>
    internal abstract Shape BuildWorldShape();

    /// <summary>
    /// Whether a collision enter on this collider reaches anyone: some behaviour type on its object
    /// or its body's object overrides OnCollisionEnter (switched off or not, so switching one on
    /// while touching behaves as before). Looked up again only when components came or went or the body changed.
    /// </summary>
    internal bool ListensForCollisions()
    {
        var key = GameObject.Runtime.Changes.Key(Change.Components);
        if (listenKey == key && ReferenceEquals(listenBody, body)) return listens;
        var go = GameObject;
        bool found = HasListener(go);
        if (!found && body is not null && !ReferenceEquals(body.GameObject, go)) found = HasListener(body.GameObject);
        listens = found;
        listenKey = key;
        listenBody = body;
        return found;
    }

    private static bool HasListener(GameObject go)
    {
        var list = go.components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is Behaviour b && b.Info.HasCollisionEnter) return true;
        return false;
    }

    internal Rigidbody? FindBody()
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var rb = t.GameObject.GetComponent<Rigidbody>();
            if (rb is not null && rb.world is not null) return rb;
        }
        return null;
    }

    /// <summary>Shape sizes changed in code: rebuild on next use.</summary>
    protected void MarkShapeDirty()
    {
        dirtyShape = true;
        if (world is not null) world.shapesDirty = true;
    }

    // A collider built switched off (a ragdoll part until its body falls) still counts towards
    // the room the world keeps for contacts, so switching it on in play grows no list.
    protected override void Awake() => EngineRuntime.Current.Service<PhysicsWorld>().ExpectCollider(GameObject.Layer);

    protected sealed override void OnEnable() => EngineRuntime.Current.Service<PhysicsWorld>().AddCollider(this);

    protected sealed override void OnDisable() => world?.RemoveCollider(this);

    internal override void OnCloned()
    {
        world = null;
        index = -1;
        serial = 0;
        seenVersion = -1;
        seenTransform = null;
        bodyKey = default;
        shapeStamp = 0;
        body = null;
        cells = default;
        inLarge = false;
        stamp = 0;
        sweepStamp = 0;
        dirtyShape = true;
        listenKey = default;
        listenBody = null;
        listens = false;
    }

    internal static Vector3 AbsScale(Transform t) => Vector3.Abs(t.LossyScale);
}
