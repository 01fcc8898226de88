using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Haltrun.Engine;

/// <summary>
/// The solver: position-based rigid bodies with sub-steps. Each sub-step predicts positions from
/// velocities, corrects them so joints hold and solids do not overlap (static friction included),
/// derives velocities from the corrected positions, then applies sliding friction and removes
/// approach speed at contacts. Bodies joined by joints form an island that sleeps as one.
/// </summary>
public sealed partial class PhysicsWorld
{
    private readonly List<Rigidbody> dynamic = new(64);
    private readonly List<Rigidbody> writeOrder = new(64);
    private readonly List<Candidate> candidates = new(128);
    /// <summary>The step contacts pushed apart in the current sub-step (their indices), for the velocity pass.</summary>
    private readonly List<int> solved = new(256);
    /// <summary>The dynamic bodies awake for this step, in the order of <see cref="dynamic"/>.</summary>
    private readonly List<Rigidbody> awake = new(64);
    private readonly List<StepContact> stepContacts = new(256);
    private readonly List<SolverJoint> solverJoints = new(64);
    private int[] unionFind = new int[64];

    private struct Candidate
    {
        public Collider A, B;
        public Rigidbody BodyA;
        /// <summary>Null when B does not move in this step (static, kinematic or asleep).</summary>
        public Rigidbody? BodyB;
        public Vector3 VelocityB;
    }

    /// <summary>A contact point found at the start of the step, fixed to its bodies; each sub-step measures its depth again.</summary>
    private struct StepContact
    {
        public Rigidbody A;
        public Rigidbody? B;
        public Vector3 VelocityB;
        public Vector3 LocalA;
        /// <summary>On B in B's axes, or in world space when B does not move.</summary>
        public Vector3 LocalB;
        public Vector3 Normal;
        /// <summary>The push along the normal in the current sub-step, when it pushed.</summary>
        public float Lambda;
    }

    /// <summary>A joint as the sub-steps see it: what they read is copied in, so a pass touches no component.</summary>
    private struct SolverJoint
    {
        public Rigidbody A;
        public Rigidbody? B;
        /// <summary>The anchors from each body's centre of mass, in body axes.</summary>
        public Vector3 LocalA, LocalB;
        /// <summary>The fixed end when B does not move.</summary>
        public Vector3 WorldB;
        public float Distance;
        public bool MaxDistanceOnly;
    }

    private void Simulate(float dt)
    {
        SyncAll();
        AttachColliders();
        if (!GatherDynamicBodies(dt)) return;
        WakeTouched();
        BuildIslands();
        NoteStepStart();
        PrepareJoints();
        MeasureNesting();
        BuildCandidates(dt);
        BuildStepContacts(dt);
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
        var contactsNow = CollectionsMarshal.AsSpan(stepContacts);
        var jointsNow = CollectionsMarshal.AsSpan(solverJoints);
        for (int s = 0; s < n; s++)
        {
            Predict(bodiesNow, g, h);
            // contacts first, joints last: a landing must not leave the joints open at the end of the step
            solved.Clear();
            for (int i = 0; i < contactsNow.Length; i++) SolveContact(ref contactsNow[i], i, mu, h);
            SolveJoints(jointsNow);
            DeriveVelocities(bodiesNow, h);
            var solvedNow = CollectionsMarshal.AsSpan(solved);
            for (int i = 0; i < solvedNow.Length; i++) SolveContactVelocity(contactsNow[solvedNow[i]], h);
            ApplyRollingDrag(contactsNow, solvedNow, h);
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
            if (b.invInertia > 0) b.q = Integrate(b.q, b.angularVelocity, h);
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

    /// <summary>Rolling resistance: a part lying on something stops spinning instead of rolling for ever (once per body per sub-step).</summary>
    private void ApplyRollingDrag(Span<StepContact> contacts, Span<int> solvedNow, float h)
    {
        float roll = 1f / (1f + RollingDrag * h);
        for (int i = 0; i < solvedNow.Length; i++)
        {
            ref readonly var sc = ref contacts[solvedNow[i]];
            if (!sc.A.touching) { sc.A.touching = true; sc.A.angularVelocity *= roll; }
            if (sc.B is { touching: false } ob) { ob.touching = true; ob.angularVelocity *= roll; }
        }
        for (int i = 0; i < solvedNow.Length; i++)
        {
            ref readonly var sc = ref contacts[solvedNow[i]];
            sc.A.touching = false;
            if (sc.B is { } ob) ob.touching = false;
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

    private void PrepareJoints()
    {
        solverJoints.Clear();
        var held = ActiveJoints();
        for (int i = 0; i < held.Count; i++)
        {
            var j = held[i];
            var a = j.OwnBody;
            if (a is null || a.world is null) continue;
            var other = j.ConnectedBody;
            bool otherLive = other is not null && other.world is not null;
            bool aMoves = !a.IsKinematic && !a.sleeping;
            bool bMoves = otherLive && !other!.IsKinematic && !other.sleeping;
            if (!aMoves && !bMoves) continue; // a kinematic or sleeping ragdoll: nothing to hold
            var anchorA = j.Transform.TransformPoint(j.Anchor);
            var anchorB = otherLive ? other!.Transform.TransformPoint(j.ConnectedAnchor) : j.ConnectedAnchor;
            var sj = new SolverJoint { Distance = j.Distance, MaxDistanceOnly = j.MaxDistanceOnly };
            if (!aMoves)
            {
                // drive the joint from the moving side
                sj.A = other!;
                sj.WorldB = anchorA;
                sj.LocalA = Vector3.Transform(anchorB - other!.x, Quaternion.Conjugate(other.q));
            }
            else
            {
                sj.A = a;
                sj.LocalA = Vector3.Transform(anchorA - a.x, Quaternion.Conjugate(a.q));
                if (bMoves)
                {
                    sj.B = other;
                    sj.LocalB = Vector3.Transform(anchorB - other!.x, Quaternion.Conjugate(other.q));
                }
                else sj.WorldB = anchorB;
            }
            solverJoints.Add(sj);
        }
        // each island's joints together, in their own order (the passes run island by island)
        var list = CollectionsMarshal.AsSpan(solverJoints);
        for (int i = 1; i < list.Length; i++)
        {
            int key = list[i].A.island;
            if (list[i - 1].A.island <= key) continue;
            var sj = list[i];
            int k = i - 1;
            while (k >= 0 && list[k].A.island > key) { list[k + 1] = list[k]; k--; }
            list[k + 1] = sj;
        }
    }

    private void BuildCandidates(float dt)
    {
        candidates.Clear();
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
                    candidates.Add(new Candidate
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

    // the three below run for every correction of every sub-step: inlined, they keep their vectors in registers
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Quaternion Integrate(Quaternion q, Vector3 w, float h)
    {
        var spin = new Quaternion(w.X, w.Y, w.Z, 0) * q;
        return Quaternion.Normalize(new Quaternion(q.X + 0.5f * h * spin.X, q.Y + 0.5f * h * spin.Y, q.Z + 0.5f * h * spin.Z, q.W + 0.5f * h * spin.W));
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float GeneralisedInverseMass(Rigidbody? b, Vector3 r, Vector3 n)
    {
        if (b is null) return 0;
        var rn = Vector3.Cross(r, n);
        return b.invMass + b.invInertia * rn.LengthSquared();
    }

    /// <summary>Moves two bodies so the constraint value <paramref name="c"/> along <paramref name="n"/> goes to zero; returns the correction's size.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Correct(Rigidbody a, Rigidbody? b, Vector3 n, float c, Vector3 ra, Vector3 rb)
    {
        float w = GeneralisedInverseMass(a, ra, n) + GeneralisedInverseMass(b, rb, n);
        if (w <= 1e-12f) return 0;
        float lambda = -c / w;
        var p = n * lambda;
        a.x += p * a.invMass;
        if (a.invInertia > 0) a.q = Integrate(a.q, Vector3.Cross(ra, p) * a.invInertia, 1f);
        if (b is not null)
        {
            b.x -= p * b.invMass;
            if (b.invInertia > 0) b.q = Integrate(b.q, Vector3.Cross(rb, p) * -b.invInertia, 1f);
        }
        return lambda;
    }

    /// <summary>Joint gap, in metres, below which an island's joints count as closed and need no further pass.</summary>
    private const float JointTolerance = 1e-3f;

    /// <summary>
    /// Passes over each island's joints until none of them is open by more than the tolerance,
    /// at most <see cref="JointIterations"/> passes: a body lying still needs one, one thrown needs them all.
    /// </summary>
    private void SolveJoints(Span<SolverJoint> all)
    {
        for (int start = 0; start < all.Length;)
        {
            int island = all[start].A.island, end = start + 1;
            while (end < all.Length && all[end].A.island == island) end++;
            var group = all[start..end];
            for (int it = 0; it < JointIterations; it++)
            {
                float worst = 0;
                for (int i = 0; i < group.Length; i++) worst = MathF.Max(worst, SolveJoint(group[i]));
                if (worst < JointTolerance) break;
            }
            start = end;
        }
    }

    /// <summary>Closes one joint; returns how far it was open.</summary>
    private static float SolveJoint(in SolverJoint sj)
    {
        var a = sj.A;
        var ra = Vector3.Transform(sj.LocalA, a.q);
        var pa = a.x + ra;
        Vector3 pb, rb = default;
        if (sj.B is { } b)
        {
            rb = Vector3.Transform(sj.LocalB, b.q);
            pb = b.x + rb;
        }
        else pb = sj.WorldB;
        var d = pa - pb;
        float len = d.Length();
        float c = len - sj.Distance;
        if (sj.MaxDistanceOnly && c <= 0) return 0;
        if (len < 1e-7f) return len;
        Correct(a, sj.B, d / len, c, ra, rb);
        return MathF.Abs(c);
    }

    /// <summary>Contact points of each candidate pair at the start of the step, within the distance the bodies can close in one step.</summary>
    private void BuildStepContacts(float dt)
    {
        stepContacts.Clear();
        var m = new Manifold();
        for (int i = 0; i < candidates.Count; i++)
        {
            var cand = candidates[i];
            var a = cand.BodyA;
            var b = cand.BodyB;
            float closing = (a.velocity.Length() + (b is null ? cand.VelocityB.Length() : b.velocity.Length())) * dt + 0.02f;
            if (ApartBeyond(cand.A, cand.B, closing)) continue;
            if (!Geometry.Collide(cand.A.worldShape, cand.B.worldShape, closing, ref m)) continue;
            var invA = Quaternion.Conjugate(a.q);
            var invB = b is null ? Quaternion.Identity : Quaternion.Conjugate(b.q);
            for (int k = 0; k < m.Count; k++)
            {
                var p = m.Points[k];
                stepContacts.Add(new StepContact
                {
                    A = a, B = b, VelocityB = cand.VelocityB, Normal = p.Normal,
                    LocalA = Vector3.Transform(p.OnA - a.x, invA),
                    LocalB = b is null ? p.OnB : Vector3.Transform(p.OnB - b.x, invB),
                });
            }
        }
    }

    /// <summary>
    /// The two boxes lie further apart than the margin (and a rounding slack): a pair with a round
    /// shape measures its true distance, which is no less, so it cannot touch. Box pairs answer by
    /// their separating axes, which may fall short of the distance, so they are left to the test.
    /// Most of the partner search's finds (padded by the whole step's reach) end here.
    /// </summary>
    private static bool ApartBeyond(Collider a, Collider b, float margin)
    {
        if (a.worldShape.Kind == ShapeKind.Box && b.worldShape.Kind == ShapeKind.Box) return false;
        var near = a.bounds;
        near.Expand(2 * (margin + 2e-3f));
        return !near.Intersects(b.bounds);
    }

    private void SolveContact(ref StepContact sc, int index, float staticFriction, float h)
    {
        var a = sc.A;
        var b = sc.B;
        var n = sc.Normal;
        var ra = Vector3.Transform(sc.LocalA, a.q);
        var pa = a.x + ra;
        Vector3 rb = default, pb;
        if (b is not null) { rb = Vector3.Transform(sc.LocalB, b.q); pb = b.x + rb; }
        else pb = sc.LocalB;
        float depth = Vector3.Dot(pb - pa, n);
        if (depth <= 0) return;
        // overlap that the bodies did not move into during this sub-step (placed inside a solid)
        // comes out at a bounded speed; pushing it out at once would fire the body off
        // where the contact points were at the start of the sub-step
        var prevA = a.xPrev + Vector3.Transform(sc.LocalA, a.qPrev);
        var prevB = b is null ? default : b.xPrev + Vector3.Transform(sc.LocalB, b.qPrev);
        var approachB = b is null ? sc.VelocityB * h : pb - prevB;
        float approach = -Vector3.Dot(pa - prevA - approachB, n);
        float moved = MathF.Min(depth, MathF.Max(approach, 0));
        float extra = MathF.Min(depth - moved, MaxDepenetrationSpeed * h);
        depth = moved + extra;
        var xa0 = a.x; var qa0 = a.q;
        var xb0 = b?.x ?? default; var qb0 = b?.q ?? Quaternion.Identity;
        float lambda = Correct(a, b, n, -depth, ra, rb);
        if (lambda <= 0) return;
        if (extra > 0)
        {
            // the push-out of an overlap that was there before is a move, not a speed
            float f = extra / depth;
            ShiftPrevious(a, xa0, qa0, f);
            prevA = a.xPrev + Vector3.Transform(sc.LocalA, a.qPrev);
            if (b is not null)
            {
                ShiftPrevious(b, xb0, qb0, f);
                prevB = b.xPrev + Vector3.Transform(sc.LocalB, b.qPrev);
            }
        }

        // static friction: undo the sliding of the contact points during this sub-step
        ra = Vector3.Transform(sc.LocalA, a.q);
        var moveA = a.x + ra - prevA;
        var moveB = sc.VelocityB * h;
        if (b is not null)
        {
            rb = Vector3.Transform(sc.LocalB, b.q);
            moveB = b.x + rb - prevB;
        }
        var slide = moveA - moveB;
        slide -= n * Vector3.Dot(slide, n);
        float sl = slide.Length();
        if (sl > 1e-9f && sl < staticFriction * lambda) Correct(a, b, slide / sl, sl, ra, rb);

        sc.Lambda = lambda;
        solved.Add(index);
    }

    private static void ShiftPrevious(Rigidbody body, Vector3 x0, Quaternion q0, float fraction)
    {
        body.xPrev += (body.x - x0) * fraction;
        var dq = body.q * Quaternion.Conjugate(q0);
        body.qPrev = Quaternion.Normalize(Quaternion.Slerp(Quaternion.Identity, dq, fraction) * body.qPrev);
    }

    private void SolveContactVelocity(in StepContact sc, float h)
    {
        var a = sc.A;
        var b = sc.B;
        var ra = Vector3.Transform(sc.LocalA, a.q);
        var va = a.velocity + Vector3.Cross(a.angularVelocity, ra);
        Vector3 rb = default, vb = sc.VelocityB;
        if (b is not null)
        {
            rb = Vector3.Transform(sc.LocalB, b.q);
            vb = b.velocity + Vector3.Cross(b.angularVelocity, rb);
        }
        var n = sc.Normal;
        var rel = va - vb;
        float vn = Vector3.Dot(rel, n);
        var vt = rel - n * vn;
        var dv = Vector3.Zero;
        float vtl = vt.Length();
        if (vtl > 1e-6f) dv -= vt / vtl * MathF.Min(DynamicFriction * sc.Lambda / h, vtl);
        if (vn < 0) dv -= n * vn; // no bounce: approach speed goes
        float dvl = dv.Length();
        if (dvl < 1e-9f) return;
        var dir = dv / dvl;
        float w = GeneralisedInverseMass(a, ra, dir) + GeneralisedInverseMass(b, rb, dir);
        if (w <= 1e-12f) return;
        var p = dv / w;
        a.velocity += p * a.invMass;
        a.angularVelocity += Vector3.Cross(ra, p) * a.invInertia;
        if (b is not null)
        {
            b.velocity -= p * b.invMass;
            b.angularVelocity -= Vector3.Cross(rb, p) * b.invInertia;
        }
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
