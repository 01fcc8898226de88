using System.Numerics;

namespace Haltrun.Engine;

/// <summary>
/// The physics of one runtime: registered colliders, bodies and joints, the broad-phase grid and
/// the layer collision table. Each fixed step (<see cref="FramePhase.Physics"/>) it simulates the
/// dynamic bodies, then finds which colliders touch and sends trigger and collision callbacks.
/// Reach it with <c>EngineRuntime.Current.Service&lt;PhysicsWorld&gt;()</c> or the <see cref="Physics"/> facade.
/// </summary>
public sealed partial class PhysicsWorld : IEngineService
{
    /// <summary>Grid cell edge in metres; a runner spans one or two cells.</summary>
    public const float CellSize = 2f;

    internal readonly List<Collider> colliders = new(128);
    internal readonly List<Rigidbody> bodies = new(64);
    internal readonly List<DistanceJoint> joints = new(64);
    private readonly BroadphaseGrid grid = new(CellSize);
    private readonly ColliderLayerIndex layerIndex;
    private readonly IslandSleep sleep = new();
    private readonly int[] layerCollides = new int[32];
    private EngineRuntime? runtime;
    // The runtime's record of changes, which every cache of the world is checked against.
    internal ChangeTracker changes = EngineRuntime.CurrentOrNull?.Changes ?? new ChangeTracker();
    private int serialCounter;
    private int stampCounter;
    private ChangeKey synced;
    private long shapeCounter;
    private int nestingStamp;
    private ChangeKey nested;
    internal bool shapesDirty;

    /// <summary>What a collider's cached body depends on.</summary>
    internal const Change BodyInputs = Change.Bodies | Change.Hierarchy;

    /// <summary>What tells a pass over the colliders' shapes that some may be stale (besides <see cref="shapesDirty"/>).</summary>
    internal const Change ShapeInputs = Change.Transforms | Change.Layers | Change.Bodies;

    /// <summary>What the bodies' depths and roots depend on.</summary>
    internal const Change NestingInputs = Change.Hierarchy | Change.Bodies;

    public PhysicsWorld()
    {
        Array.Fill(layerCollides, ~0);
        layerIndex = new ColliderLayerIndex(colliders);
        UseChanges(changes);
    }

    public Vector3 Gravity { get; set; } = new(0, -9.81f, 0);

    /// <summary>Whether queries asked to follow the global setting report triggers.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Solver sub-steps per fixed step; more is stiffer and dearer.</summary>
    public int Substeps { get; set; } = 4;

    /// <summary>Passes over the joints per sub-step; chains of parts need a few to stay closed under a hard push.</summary>
    public int JointIterations { get; set; } = 4;

    /// <summary>Metres per second at which a body placed inside a solid is pushed out.</summary>
    public float MaxDepenetrationSpeed { get; set; } = 10f;

    /// <summary>Angular damping per second of a body while it touches a solid.</summary>
    public float RollingDrag { get; set; } = 3f;

    public float StaticFriction { get; set; } = 0.6f;

    public float DynamicFriction { get; set; } = 0.5f;

    /// <summary>Solid shapes closer than this count as touching, so a resting body does not flicker in and out of contact.</summary>
    public float ContactOffset { get; set; } = 0.01f;

    public int ColliderCount => colliders.Count;

    public int BodyCount => bodies.Count;

    /// <summary>Grid cells currently holding something (empty cells are freed).</summary>
    public int OccupiedCellCount => grid.CellCount;

    public void Attach(EngineRuntime r)
    {
        runtime = r;
        UseChanges(r.Changes);
        r.AddPhaseHandler(FramePhase.Physics, FixedStep);
    }

    /// <summary>Room for <paramref name="n"/> islands, in the sleep test and in the search around islands alike.</summary>
    private void GrowIslandScratch(int n)
    {
        if (!sleep.Grow(n)) return;
        islandFoundStart = new int[n];
        islandFoundCount = new int[n];
        islandFoundPass = new int[n];
    }

    private void UseChanges(ChangeTracker record)
    {
        changes = record;
        grid.Changes = record;
        layerIndex.Changes = record;
    }

    private void FixedStep() => Step(runtime?.Clock.FixedDeltaTime ?? Clock.DefaultFixedDeltaTime);

    /// <summary>One fixed step: simulate, find contacts, send the callbacks.</summary>
    public void Step(float deltaTime)
    {
        if (!(deltaTime > 0)) return;
        Simulate(deltaTime);
        FindContacts(deltaTime);
        pairs.Dispatch();
    }

    // ------------------------------------------------------------ layers

    public void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        CheckLayer(layer1, nameof(layer1));
        CheckLayer(layer2, nameof(layer2));
        if (ignore)
        {
            layerCollides[layer1] &= ~(1 << layer2);
            layerCollides[layer2] &= ~(1 << layer1);
        }
        else
        {
            layerCollides[layer1] |= 1 << layer2;
            layerCollides[layer2] |= 1 << layer1;
        }
    }

    public bool GetIgnoreLayerCollision(int layer1, int layer2)
    {
        CheckLayer(layer1, nameof(layer1));
        CheckLayer(layer2, nameof(layer2));
        return (layerCollides[layer1] & (1 << layer2)) == 0;
    }

    /// <summary>Contacts a collider is expected to have at most in a step (a ragdoll's parts lying in a pile).</summary>
    private const int ContactsPerCollider = 6;

    private bool LayersCollide(int a, int b) => (layerCollides[a] & (1 << b)) != 0;

    /// <summary>The layers a layer collides with, one bit each.</summary>
    internal int CollidesWith(int layer) => layerCollides[layer];

    private static void CheckLayer(int layer, string name)
    {
        if ((uint)layer > 31) throw new ArgumentOutOfRangeException(name, layer, "A layer is an index from 0 to 31.");
    }

    // ------------------------------------------------------------ registration

    private int expectedColliders;

    /// <summary>A collider woke in the scene, switched on or not: keep room for its contacts and in its layer's list.</summary>
    internal void ExpectCollider(int layer)
    {
        Reserve(++expectedColliders);
        layerIndex.Expect(layer);
    }

    private void Reserve(int colliderCount)
    {
        colliders.EnsureCapacity(colliderCount);
        ReserveFor(colliderCount);
        grid.Reserve(colliderCount);
        // A query may find every collider (a pile of ragdoll parts): room for them now, not in play.
        queryScratch.EnsureCapacity(colliderCount);
        partnerScratch.EnsureCapacity(colliderCount);
        islandFound.EnsureCapacity(colliderCount * 2);
        found.EnsureCapacity(colliderCount);
    }

    internal void AddCollider(Collider c)
    {
        if (c.world is not null) return;
        c.world = this;
        c.serial = ++serialCounter;
        c.index = colliders.Count;
        colliders.Add(c);
        changes.Note(Change.Colliders);
        c.bodyKey = default;
        c.dirtyShape = true;
        Refresh(c, fresh: true);
        Reserve(Math.Max(colliders.Count, expectedColliders));
    }

    /// <summary>
    /// Grows the step's working lists with the number of colliders, while a scene is built, so
    /// that bodies falling and piling up later in play do not grow them frame by frame.
    /// </summary>
    private void ReserveFor(int colliderCount)
    {
        int want = colliderCount * ContactsPerCollider;
        if (contactSolver.Capacity >= want) return;
        want = Math.Max(want, contactSolver.Capacity * 2);
        contactSolver.Reserve(want);
        jointSolver.Reserve(colliderCount);
        pairs.Reserve(want);
        sweep.Reserve(colliderCount);
    }

    internal void RemoveCollider(Collider c)
    {
        if (!ReferenceEquals(c.world, this)) return;
        grid.Remove(c);
        int last = colliders.Count - 1;
        var moved = colliders[last];
        colliders[c.index] = moved;
        moved.index = c.index;
        colliders.RemoveAt(last);
        changes.Note(Change.Colliders);
        c.world = null;
        c.index = -1;
        c.body = null;
    }

    internal void AddBody(Rigidbody b)
    {
        if (b.world is not null) return;
        b.world = this;
        b.index = bodies.Count;
        bodies.Add(b);
        b.writtenVersion = -1;
        b.hasLastPivot = false;
        b.WakeUp();
        changes.Note(Change.Bodies);
        // Any body may turn dynamic in play (a runner falling as a ragdoll): the step's lists get
        // room for all of them while the scene is built.
        dynamic.EnsureCapacity(bodies.Count);
        awake.EnsureCapacity(bodies.Count);
        activeBodies.EnsureCapacity(bodies.Count);
        writeOrder.EnsureCapacity(bodies.Count);
        if (unionFind.Length < bodies.Count)
        {
            unionFind = new int[Math.Max(bodies.Count, unionFind.Length * 2)];
            GrowIslandScratch(unionFind.Length);
        }
    }

    internal void RemoveBody(Rigidbody b)
    {
        if (!ReferenceEquals(b.world, this)) return;
        int last = bodies.Count - 1;
        var moved = bodies[last];
        bodies[b.index] = moved;
        moved.index = b.index;
        bodies.RemoveAt(last);
        b.world = null;
        b.index = -1;
        changes.Note(Change.Bodies);
    }

    internal void AddJoint(DistanceJoint j)
    {
        if (j.world is not null) return;
        j.world = this;
        j.index = joints.Count;
        joints.Add(j);
        changes.Note(Change.Joints);
        activeJoints.EnsureCapacity(joints.Count);
    }

    internal void RemoveJoint(DistanceJoint j)
    {
        if (!ReferenceEquals(j.world, this)) return;
        int last = joints.Count - 1;
        var moved = joints[last];
        joints[j.index] = moved;
        moved.index = j.index;
        joints.RemoveAt(last);
        changes.Note(Change.Joints);
        j.world = null;
        j.index = -1;
    }

    // ------------------------------------------------------------ shape cache

    /// <summary>Rebuilds a collider's shape and grid cells if its transform, sizes or body changed.</summary>
    internal void Sync(Collider c)
    {
        if (!ReferenceEquals(c.world, this)) return;
        if (c.bodyKey == changes.Key(BodyInputs) && !c.dirtyShape && c.seenTransform is { } seen && seen.Version == c.seenVersion) return;
        Refresh(c, fresh: false);
    }

    private void Refresh(Collider c, bool fresh)
    {
        var t = c.Transform;
        // the body only changes when bodies come, go or switch, or the hierarchy changes
        var bodyKey = changes.Key(BodyInputs);
        if (fresh || c.bodyKey != bodyKey) c.body = c.FindBody();
        c.bodyKey = bodyKey;
        c.shapeStamp = ++shapeCounter;
        c.seenVersion = t.Version;
        c.seenTransform = t;
        c.dirtyShape = false;
        c.worldShape = c.BuildWorldShape();
        var b = c.worldShape.Bounds;
        c.bounds = b;
        if (fresh) grid.Insert(c, b);
        else if (!grid.SameCells(c, b))
        {
            grid.Remove(c);
            grid.Insert(c, b);
        }
    }

    /// <summary>
    /// Brings every collider up to date; a no-op when no transform, size or body changed since the
    /// last pass (the cone's rays in one late update all find the world as the first one left it).
    /// </summary>
    private void SyncAll()
    {
        var key = changes.Key(ShapeInputs);
        if (key == synced && !shapesDirty) return;
        shapesDirty = false;
        for (int i = 0; i < colliders.Count; i++) Sync(colliders[i]);
        synced = key;
    }

    private ChangeKey masked;
    private int maskedLayers;
    private bool maskedTriggers;

    /// <summary>
    /// Brings up to date only the colliders a query can report: those on the mask's layers (and
    /// triggers only when the query hits them). The others keep their last shape and cells until a
    /// query or a step needs them; a query skips them by layer anyway, so its answer is the same.
    /// The runners' obstacle rays no longer re-shape every ragdoll part moved since the last ray.
    /// </summary>
    private void SyncFor(LayerMask mask, bool hitTriggers)
    {
        var key = changes.Key(ShapeInputs);
        if (key == synced && !shapesDirty) return;
        if (mask.Value == ~0 && hitTriggers) { SyncAll(); return; }
        if (!shapesDirty && key == masked && mask.Value == maskedLayers && hitTriggers == maskedTriggers) return;
        layerIndex.Refresh();
        for (int l = 0; l < 32; l++)
        {
            if (!mask.Contains(l)) continue;
            var list = layerIndex.OnLayer(l);
            for (int i = 0; i < list.Count; i++)
            {
                var c = list[i];
                if (c.IsTrigger && !hitTriggers) continue;
                Sync(c);
            }
        }
        // shapesDirty stays set: colliders outside the mask may still be waiting
        masked = key;
        maskedLayers = mask.Value;
        maskedTriggers = hitTriggers;
    }

    private int NextStamp() => ++stampCounter;

    /// <summary>
    /// Notes each body's depth in the hierarchy and its root, so <see cref="Related"/> need not walk
    /// the parents of both bodies for every nearby pair. Valid until user code runs again.
    /// </summary>
    private void MeasureNesting()
    {
        // depths and roots only change with the hierarchy or the set of bodies
        var key = changes.Key(NestingInputs);
        if (nested == key) return;
        nested = key;
        nestingStamp++;
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            int d = 0;
            var t = b.Transform;
            while (t.Parent is { } p) { t = p; d++; }
            b.nestDepth = d;
            b.nestRoot = t;
            b.nestStamp = nestingStamp;
        }
    }

    /// <summary>One body nested in the other (the same body included): the parts of one object never touch.</summary>
    private bool Related(Rigidbody? a, Rigidbody? b)
    {
        if (a is null || b is null) return false;
        if (ReferenceEquals(a, b)) return true;
        if (a.nestStamp != nestingStamp || b.nestStamp != nestingStamp)
            return a.Transform.IsChildOf(b.Transform) || b.Transform.IsChildOf(a.Transform);
        if (!ReferenceEquals(a.nestRoot, b.nestRoot)) return false;
        var (deep, shallow) = a.nestDepth >= b.nestDepth ? (a, b) : (b, a);
        var t = deep.Transform;
        for (int k = deep.nestDepth - shallow.nestDepth; k > 0; k--) t = t.Parent!;
        return ReferenceEquals(t, shallow.Transform);
    }
}
