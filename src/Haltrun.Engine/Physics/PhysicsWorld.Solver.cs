using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Haltrun.Engine;

/// <summary>
/// The solver: position-based rigid bodies with sub-steps. Each sub-step predicts positions from
/// velocities, corrects them so joints hold and solids do not overlap (static friction included),
/// derives velocities from the corrected positions, then applies sliding friction and removes
/// approach speed at contacts. Bodies joined by joints form an island that sleeps as one.
/// This part gathers the bodies, builds the islands, searches partners around them and writes
/// the poses back; the contacts' passes are <see cref="ContactSolver"/>'s, the joints'
/// <see cref="JointSolver"/>'s, sleeping <see cref="IslandSleep"/>'s.
/// </summary>
public sealed partial class PhysicsWorld
{
    private readonly List<Rigidbody> dynamic = new(64);
    private readonly List<Rigidbody> writeOrder = new(64);
    private readonly ContactSolver contactSolver = new();
    /// <summary>The dynamic bodies awake for this step, in the order of <see cref="dynamic"/>.</summary>
    private readonly List<Rigidbody> awake = new(64);
    private readonly JointSolver jointSolver = new();
    private int[] unionFind = new int[64];

    private void Simulate(float dt)
    {
        SyncAll();
        AttachColliders();
        if (!GatherDynamicBodies(dt)) return;
        WakeTouched();
        BuildIslands();
        NoteStepStart();
        jointSolver.Prepare(ActiveJoints());
        MeasureNesting();
        BuildCandidates(dt);
        contactSolver.BuildStepContacts(dt);
        RunSubsteps(dt);
        EndStep(dt);
    }

    /// <summary>
    /// Notes each kinematic body's speed from how far code moved it, wakes bodies moved by code,
    /// and lists the dynamic ones with their pose and mass read in; false when there are none.
    /// </summary>
    private bool GatherDynamicBodies(float dt)
    {
        dynamic.Clear();
        var active = ActiveBodies();
        for (int k = 0; k < active.Count; k++)
        {
            var b = active[k];
            b.simulatedThisStep = false;
            b.island = -1 - b.index;
            if (b.IsKinematic)
            {
                var pivot = b.Transform.Position;
                b.kinematicVelocity = b.hasLastPivot ? (pivot - b.lastPivot) / dt : Vector3.Zero;
                b.lastPivot = pivot;
                b.hasLastPivot = true;
                continue;
            }
            if (b.Transform.Version != b.writtenVersion) b.WakeUp(); // moved by code since our last write
            PrepareBody(b);
            b.island = dynamic.Count;
            dynamic.Add(b);
        }
        return dynamic.Count > 0;
    }

    /// <summary>Where each body starts the step, for the sleep test at its end.</summary>
    private void NoteStepStart()
    {
        for (int i = 0; i < dynamic.Count; i++)
        {
            var b = dynamic[i];
            b.stepStartVelocity = b.velocity;
            b.stepStartX = b.x;
            b.stepStartQ = b.q;
        }
    }

    /// <summary>
    /// The sub-steps: predict, push contacts then joints apart, derive velocities, then friction
    /// and approach speed at the contacts pushed, and rolling drag.
    /// </summary>
    private void RunSubsteps(float dt)
    {
        int n = Math.Max(1, Substeps);
        float h = dt / n;
        var g = Gravity;
        float mu = StaticFriction;
        // nothing falls asleep or wakes while the sub-steps run: they walk the awake bodies only,
        // and the lists in place, with no struct copies
        awake.Clear();
        for (int i = 0; i < dynamic.Count; i++)
            if (!dynamic[i].sleeping) awake.Add(dynamic[i]);
        var bodiesNow = CollectionsMarshal.AsSpan(awake);
        for (int s = 0; s < n; s++)
        {
            Predict(bodiesNow, g, h);
            // contacts first, joints last: a landing must not leave the joints open at the end of the step
            contactSolver.SolvePositions(mu, MaxDepenetrationSpeed, h);
            jointSolver.Solve(JointIterations);
            DeriveVelocities(bodiesNow, h);
            contactSolver.SolveVelocities(DynamicFriction, RollingDrag, h);
        }
    }

    private static void Predict(Span<Rigidbody> bodies, Vector3 gravity, float h)
    {
        foreach (var b in bodies)
        {
            b.xPrev = b.x;
            b.qPrev = b.q;
            var acc = b.force + (b.UseGravity ? gravity : Vector3.Zero);
            b.velocity += acc * h;
            b.x += b.velocity * h;
            if (b.invInertia > 0) b.q = BodyCorrection.Integrate(b.q, b.angularVelocity, h);
        }
    }

    private static void DeriveVelocities(Span<Rigidbody> bodies, float h)
    {
        foreach (var b in bodies)
        {
            b.velocity = (b.x - b.xPrev) / h;
            if (b.invInertia > 0)
            {
                var dq = b.q * Quaternion.Conjugate(b.qPrev);
                var w = new Vector3(dq.X, dq.Y, dq.Z) * (2f / h);
                b.angularVelocity = dq.W >= 0 ? w : -w;
            }
            else b.angularVelocity = Vector3.Zero;
        }
    }

    /// <summary>Drag over the whole step, then the sleep test and the poses written back to the transforms.</summary>
    private void EndStep(float dt)
    {
        foreach (var b in CollectionsMarshal.AsSpan(awake))
        {
            b.velocity *= 1f / (1f + b.Drag * dt);
            b.angularVelocity *= 1f / (1f + b.AngularDrag * dt);
            b.force = Vector3.Zero;
            b.simulatedThisStep = true;
        }
        sleep.Update(dynamic, dt);
        WriteBack();
    }

    private ChangeKey attachedKey;

    /// <summary>What the bodies' lists of solid colliders depend on.</summary>
    internal const Change AttachInputs = Change.Colliders | Change.Bodies | Change.Hierarchy | Change.Triggers;

    /// <summary>
    /// Gives each body its solid colliders. They change only when colliders come or go, bodies
    /// come, go or switch, the hierarchy changes or a collider turns trigger or solid.
    /// </summary>
    private void AttachColliders()
    {
        var key = changes.Key(AttachInputs);
        if (attachedKey == key) return;
        changes.Note(Change.BodyColliders);
        attachedKey = key;
        for (int i = 0; i < bodies.Count; i++) bodies[i].attached.Clear();
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.body is not null && !c.IsTrigger) c.body.attached.Add(c);
        }
    }

    /// <summary>Reads a dynamic body's pose and mass properties from its transform and colliders.</summary>
    internal void PrepareBody(Rigidbody b)
    {
        var t = b.Transform;
        var list = b.attached;
        if (b.sleeping && PreparedAlready(b, t.Version, list)) return;
        var pivot = t.Position;
        var q = t.Rotation;
        var com = pivot;
        if (list.Count > 0)
        {
            var sum = Vector3.Zero;
            for (int i = 0; i < list.Count; i++) sum += list[i].worldShape.Center;
            com = sum / list.Count;
        }
        b.q = q;
        b.x = com;
        b.comLocal = Vector3.Transform(com - pivot, Quaternion.Conjugate(q));
        b.invMass = 1f / b.Mass;
        float k = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            k += c.worldShape.InertiaPerMass() + Vector3.DistanceSquared(c.worldShape.Center, com);
        }
        k = list.Count > 0 ? k / list.Count : 0.1f;
        b.invInertia = b.FreezeRotation ? 0 : 1f / (b.Mass * MathF.Max(k, 1e-4f));
        if (b.sleeping) { b.velocity = Vector3.Zero; b.angularVelocity = Vector3.Zero; }
        b.preparedVersion = t.Version;
        b.preparedMass = b.Mass;
        b.preparedFrozen = b.FreezeRotation;
        b.preparedCollider = list.Count == 1 ? list[0] : null;
        b.preparedStamp = list.Count == 1 ? list[0].shapeStamp : -1;
    }

    /// <summary>
    /// A sleeping body with one collider, neither moved nor rebuilt nor re-weighed since it was last
    /// read (a ragdoll part asleep on the floor): the pose and mass read then are what reading again would give.
    /// </summary>
    private static bool PreparedAlready(Rigidbody b, long version, List<Collider> list)
        => list.Count == 1 && ReferenceEquals(list[0], b.preparedCollider) && list[0].shapeStamp == b.preparedStamp
           && version == b.preparedVersion && b.Mass == b.preparedMass && b.FreezeRotation == b.preparedFrozen
           && b.velocity == Vector3.Zero && b.angularVelocity == Vector3.Zero;

    private int Find(int i)
    {
        while (unionFind[i] != i)
        {
            unionFind[i] = unionFind[unionFind[i]];
            i = unionFind[i];
        }
        return i;
    }

    private void BuildIslands()
    {
        if (unionFind.Length < dynamic.Count) unionFind = new int[Math.Max(dynamic.Count, unionFind.Length * 2)];
        for (int i = 0; i < dynamic.Count; i++) unionFind[i] = i;
        var held = ActiveJoints();
        for (int i = 0; i < held.Count; i++)
        {
            var j = held[i];
            var a = j.OwnBody;
            var b = j.ConnectedBody;
            if (a is null || b is null || a.world is null || b.world is null || a.IsKinematic || b.IsKinematic) continue;
            int ra = Find(a.island), rb = Find(b.island);
            if (ra != rb) unionFind[ra] = rb;
        }
        if (sleep.Capacity < dynamic.Count) GrowIslandScratch(unionFind.Length);
        for (int i = 0; i < dynamic.Count; i++) dynamic[i].island = Find(i);
        // an island sleeps only as a whole: one awake part wakes the rest
        sleep.WakeWholeIslands(dynamic);
    }

    private void BuildCandidates(float dt)
    {
        contactSolver.ClearCandidates();
        islandFound.Clear();
        candidatePass++;
        float maxSpeed = 0;
        for (int i = 0; i < dynamic.Count; i++)
            if (!dynamic[i].sleeping) maxSpeed = MathF.Max(maxSpeed, dynamic[i].velocity.Length() + dynamic[i].force.Length() * dt);
        float reach = 2 * maxSpeed * dt + 0.1f;
        for (int i = 0; i < dynamic.Count; i++)
        {
            var b = dynamic[i];
            if (b.sleeping) continue;
            if (islandFoundPass[b.island] != candidatePass) FindAroundIsland(b.island, reach);
            int start = islandFoundStart[b.island], count = islandFoundCount[b.island];
            for (int k = 0; k < b.attached.Count; k++)
            {
                var c = b.attached[k];
                var box = c.bounds;
                box.Expand(reach * 2);
                int collides = layerCollides[c.GameObject.Layer];
                List<Collider> found = islandFound;
                if (count < 0)
                {
                    // the island's box is beyond the grid's reach: ask for this part's own
                    start = 0;
                    found = partnerScratch;
                    found.Clear();
                    grid.Query(box, NextStamp(), found);
                    count = found.Count;
                }
                // keep the partners, then put them in serial order: sorting only the few kept is the cheap way
                // (the cheapest refusals first: the body's own island lies all around it)
                queryScratch.Clear();
                for (int m = start; m < start + count; m++)
                {
                    var o = found[m];
                    if (ReferenceEquals(o, c) || o.IsTrigger) continue;
                    var ob = o.body;
                    bool otherMoves = ob is not null && !ob.IsKinematic && !ob.sleeping;
                    if (otherMoves && (ob!.island == b.island || o.serial < c.serial)) continue; // same island, or added from the other side
                    if (!box.Intersects(o.bounds) || (collides & (1 << o.GameObject.Layer)) == 0 || Related(b, ob)) continue;
                    queryScratch.Add(o);
                }
                if (ReferenceEquals(found, partnerScratch)) count = -1;
                SortBySerial(queryScratch);
                for (int m = 0; m < queryScratch.Count; m++)
                {
                    var o = queryScratch[m];
                    var ob = o.body;
                    bool otherMoves = ob is not null && !ob.IsKinematic && !ob.sleeping;
                    contactSolver.AddCandidate(new ContactSolver.Candidate
                    {
                        A = c, B = o, BodyA = b, BodyB = otherMoves ? ob : null,
                        VelocityB = ob is null ? Vector3.Zero : ob.IsKinematic ? ob.kinematicVelocity : Vector3.Zero,
                    });
                }
            }
        }
    }

    // One grid query per awake island for the partner search: its parts lie close together and
    // would each look up the same cells. A part then keeps what meets its own box, so it finds
    // what its own query would have found.
    private readonly List<Collider> islandFound = new(256);
    private readonly List<Collider> partnerScratch = new(128);
    private int[] islandFoundStart = new int[64], islandFoundCount = new int[64], islandFoundPass = new int[64];
    private int candidatePass;

    /// <summary>Everything in the grid around an island's awake parts, each grown by the reach, into <see cref="islandFound"/>.</summary>
    private void FindAroundIsland(int island, float reach)
    {
        islandFoundPass[island] = candidatePass;
        islandFoundStart[island] = islandFound.Count;
        islandFoundCount[island] = 0;
        bool any = false;
        var around = default(Bounds);
        for (int i = 0; i < dynamic.Count; i++)
        {
            var b = dynamic[i];
            if (b.island != island || b.sleeping) continue;
            for (int k = 0; k < b.attached.Count; k++)
            {
                var box = b.attached[k].bounds;
                box.Expand(reach * 2);
                if (any) around.Encapsulate(box); else { around = box; any = true; }
            }
        }
        if (!any) return;
        around.Expand(2e-3f); // the union's rounding must not drop a cell a part's own box reaches
        if (!grid.CanQuery(around)) { islandFoundCount[island] = -1; return; }
        int start = islandFound.Count;
        grid.Query(around, NextStamp(), islandFound);
        // drop what every part turns down alike, once: the island's own parts and triggers
        int kept = start;
        for (int i = start; i < islandFound.Count; i++)
        {
            var o = islandFound[i];
            if (o.IsTrigger) continue;
            var ob = o.body;
            if (ob is not null && ob.island == island && !ob.IsKinematic && !ob.sleeping) continue;
            islandFound[kept++] = o;
        }
        islandFound.RemoveRange(kept, islandFound.Count - kept);
        islandFoundCount[island] = kept - start;
    }

    /// <summary>Writes poses back, parents before children, so a parent's move does not drag a child already placed.</summary>
    private void WriteBack()
    {
        writeOrder.Clear();
        for (int i = 0; i < dynamic.Count; i++)
        {
            var b = dynamic[i];
            if (!b.simulatedThisStep) continue;
            int d = b.nestDepth; // measured this step, and the hierarchy has not changed since
            b.depth = d;
            int j = writeOrder.Count;
            writeOrder.Add(b);
            while (j > 0 && writeOrder[j - 1].depth > d) { writeOrder[j] = writeOrder[j - 1]; j--; }
            writeOrder[j] = b;
        }
        for (int i = 0; i < writeOrder.Count; i++)
        {
            var b = writeOrder[i];
            var pivot = b.x - Vector3.Transform(b.comLocal, b.q);
            if (b.FreezeRotation) b.Transform.Position = pivot;
            else b.Transform.SetPositionAndRotation(pivot, b.q);
        }
        for (int i = 0; i < writeOrder.Count; i++) writeOrder[i].writtenVersion = writeOrder[i].Transform.Version;
    }
}
