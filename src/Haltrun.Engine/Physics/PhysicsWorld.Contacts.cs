using System.Numerics;

namespace Haltrun.Engine;

/// <summary>
/// Which colliders touch, and the callbacks that follow.
/// <para>Pairs that report: a trigger with any collider, when at least one side has a rigid body
/// (kinematic or not): enter, stay (every step while inside), exit. Two solid colliders, when at
/// least one side has a rigid body (kinematic included, so a hazard kills a kinematic runner):
/// collision enter with the first contact point. Pairs the layer table ignores, colliders of one
/// body or of bodies nested in each other, and solids of one joint island never report.</para>
/// <para>A collider switched off, deactivated or destroyed while touching something leaves its pairs:
/// the exit arrives at the next step's contact pass (the walkway relies on it to put a runner
/// back to kinematic). A destroyed collider passed to OnTriggerExit compares equal to null.</para>
/// <para>The <see cref="Collision"/> passed to OnCollisionEnter is reused for every report.</para>
/// <para>Every event found in a step is delivered, exits first (so moving from one volume to the
/// next ends in the new one's state), then enters, then stays, each in pair order. A handler may
/// switch colliders off or destroy objects; behaviours switched off meanwhile get nothing more.</para>
/// </summary>
public sealed partial class PhysicsWorld
{
    private Pair[] previous = new Pair[64];
    private Pair[] current = new Pair[64];
    private Pair[] sortedPairs = new Pair[64];
    private long[] pairKeys = new long[64];
    private int[] pairOrder = new int[64];
    private readonly PairSweep sweep = new();
    private int previousCount, currentCount;
    private readonly List<PhysicsEvent> exits = new(32);
    private readonly List<PhysicsEvent> enters = new(32);
    private readonly List<PhysicsEvent> stays = new(64);
    private bool dispatching;
    // Shapes rebuilt up to these counter values were in place for the last pass and for this one:
    // a pair touching last pass whose two shapes are both older than the last pass touches still.
    private long shapesSeenByLastPass = -1, shapesSeenByPass = -1;
    private float lastPassOffset = float.NaN;

    private struct Pair
    {
        public long Key;
        public Collider A, B;          // A has the lower serial
        public Rigidbody? BodyA, BodyB;
        public bool Trigger;
        public Vector3 Point, Normal;  // normal from B towards A
        /// <summary>Where last step's pass keeps this pair, or -1 when it is new.</summary>
        public int Previous;
    }

    private struct PhysicsEvent
    {
        public Pair Pair;
    }

    private void FindContacts(float dt)
    {
        SyncAll();
        currentCount = 0;
        float offset = ContactOffset;
        shapesSeenByLastPass = offset == lastPassOffset ? shapesSeenByPass : -1; // another margin: test again
        shapesSeenByPass = shapeCounter;
        lastPassOffset = offset;
        sweep.Fill(this, colliders, offset);
        MeasureNesting();
        var entries = sweep.Entries;
        int n = sweep.Count;
        for (int i = 0; i < n; i++)
        {
            ref var e = ref entries[i];
            float end = e.Hi;
            for (int j = i + 1; j < n; j++)
            {
                ref var f = ref entries[j];
                if (f.Lo > end) break;
                // what Consider would turn down first, read from the entries instead of the colliders
                if ((!e.HasBody && !f.HasBody) || (e.Collides & f.LayerBit) == 0 || !(e.Observed || f.Observed)) continue;
                if (e.Island == f.Island && e.Island != PairSweep.NoIsland) continue; // parts of one body or island
                if (f.Min.X > e.Max.X || f.Max.X < e.Min.X || f.Min.Y > e.Max.Y || f.Max.Y < e.Min.Y || f.Min.Z > e.Max.Z || f.Max.Z < e.Min.Z) continue;
                Consider(e.Collider, f.Collider, offset);
            }
        }
        var odd = sweep.odd;
        for (int i = 0; i < odd.Count; i++)
        {
            var x = odd[i];
            for (int j = 0; j < n; j++) Consider(x, entries[j].Collider, offset);
            for (int j = i + 1; j < odd.Count; j++) Consider(x, odd[j], offset);
        }
        SortPairs();

        exits.Clear();
        enters.Clear();
        stays.Clear();
        int a = 0, b = 0;
        while (a < previousCount || b < currentCount)
        {
            if (b >= currentCount || (a < previousCount && previous[a].Key < current[b].Key))
            {
                if (previous[a].Trigger) exits.Add(new PhysicsEvent { Pair = previous[a] });
                a++;
            }
            else if (a >= previousCount || current[b].Key < previous[a].Key)
            {
                enters.Add(new PhysicsEvent { Pair = current[b] });
                b++;
            }
            else
            {
                if (current[b].Trigger) stays.Add(new PhysicsEvent { Pair = current[b] });
                a++;
                b++;
            }
        }
        (previous, current) = (current, previous);
        Array.Clear(current, 0, Math.Max(previousCount, currentCount)); // drop references to colliders that may die
        previousCount = currentCount;
        currentCount = 0;
        for (int i = 0; i < previousCount; i++) previousKeys[i] = previous[i].Key;
    }

    /// <summary>
    /// A pair the sweep found near each other: the side with a body looks at the other (the lower
    /// serial when both have one) with the exact box test, the layer table, the nesting and island
    /// rules, then the shapes.
    /// </summary>
    private void Consider(Collider x, Collider y, float offset)
    {
        Collider c, o;
        if (x.body is not null && (y.body is null || x.serial < y.serial)) { c = x; o = y; }
        else if (y.body is not null) { c = y; o = x; }
        else return;
        if (Unobserved(c, o)) return;
        var box = c.bounds;
        box.Expand(offset * 2);
        if (!box.Intersects(o.bounds)) return;
        if (!LayersCollide(c.GameObject.Layer, o.GameObject.Layer) || Related(c.body, o.body)) return;
        bool trigger = c.IsTrigger || o.IsTrigger;
        if (!trigger && o.body is not null && c.body!.island == o.body.island) return; // joined parts
        bool cFirst = c.serial < o.serial;
        long key = cFirst ? ((long)c.serial << 32) | (uint)o.serial : ((long)o.serial << 32) | (uint)c.serial;
        float margin = trigger ? 0 : offset;
        Vector3 point = default, normal = default;
        bool touching;
        int was = PreviousIndex(key);
        if (was >= 0 && previous[was].Trigger == trigger && c.shapeStamp <= shapesSeenByLastPass && o.shapeStamp <= shapesSeenByLastPass)
        {
            touching = true; // neither shape changed since the pass that found them touching (a sleeping body on the floor)
        }
        else if (trigger || was >= 0 || (!c.ListensForCollisions() && !o.ListensForCollisions()))
        {
            // only an enter reports where, and only to a listener: a trigger, a pair touching since
            // last step or one nobody hears needs the answer alone
            narrowPhaseTests++;
            touching = Geometry.Touches(c.worldShape, o.worldShape, margin);
        }
        else
        {
            narrowPhaseTests++;
            var m = new Manifold();
            touching = Geometry.Collide(c.worldShape, o.worldShape, margin, ref m);
            var p = m.Points[0];
            point = (p.OnA + p.OnB) * 0.5f;
            normal = cFirst ? p.Normal : -p.Normal;
        }
        if (!touching) return;
        AddPair(new Pair
        {
            Key = key,
            A = cFirst ? c : o,
            B = cFirst ? o : c,
            BodyA = cFirst ? c.body : o.body,
            BodyB = cFirst ? o.body : c.body,
            Trigger = trigger,
            Point = point,
            Normal = normal,
            Previous = was,
        });
    }

    /// <summary>Pairs the contact pass has run a shape test on; tests read it to see which pairs cost nothing.</summary>
    internal long narrowPhaseTests;

    /// <summary>
    /// A solid pair the solver has no use for (no dynamic body on either side) and whose collision
    /// enter nobody would hear: skipped whole. Such a pair leaves no exit behind, so one that starts
    /// being heard later reports its enter on the next step, as if it had just touched.
    /// </summary>
    private static bool Unobserved(Collider c, Collider o)
    {
        if (c.IsTrigger || o.IsTrigger) return false;
        if (c.body is { IsKinematic: false } || o.body is { IsKinematic: false }) return false;
        return !c.ListensForCollisions() && !o.ListensForCollisions();
    }

    /// <summary>Last step's pair keys, in order, on their own: the search below reads a few cache lines, not the pairs.</summary>
    private long[] previousKeys = new long[64];

    /// <summary>Where last step's contact pass keeps this pair (its list is in key order), or -1 when it did not find it.</summary>
    private int PreviousIndex(long key)
    {
        int n = previousCount;
        if (n == 0) return -1;
        var keys = previousKeys;
        // the last key not above this one, halving without a branch to mispredict
        int lo = 0;
        while (n > 1)
        {
            int half = n >> 1;
            lo = keys[lo + half] <= key ? lo + half : lo;
            n -= half;
        }
        return keys[lo] == key ? lo : -1;
    }

    /// <summary>
    /// Puts this step's pairs in key order for the merge with the last step's. Last step's list is
    /// in key order already, so when every pair was there last step each goes to the slot it held
    /// then (a pile lying still, runners walking on the floor); otherwise the keys are sorted,
    /// rather than the whole pairs.
    /// </summary>
    private void SortPairs()
    {
        int n = currentCount;
        bool sorted = true, known = true;
        for (int i = 1; i < n && sorted; i++) sorted = current[i - 1].Key < current[i].Key;
        if (sorted) return;
        if (pairOrder.Length < previousCount) pairOrder = new int[previous.Length];
        if (sortedPairs.Length < current.Length) sortedPairs = new Pair[current.Length];
        for (int i = 0; i < n && known; i++) known = current[i].Previous >= 0;
        if (known)
        {
            var slot = pairOrder.AsSpan(0, previousCount);
            slot.Fill(-1);
            for (int i = 0; i < n; i++) slot[current[i].Previous] = i;
            int k = 0;
            for (int i = 0; i < slot.Length; i++)
                if (slot[i] >= 0) sortedPairs[k++] = current[slot[i]];
        }
        else
        {
            if (pairKeys.Length < n)
            {
                pairKeys = new long[current.Length];
                pairOrder = new int[current.Length];
            }
            for (int i = 0; i < n; i++)
            {
                pairKeys[i] = current[i].Key;
                pairOrder[i] = i;
            }
            Array.Sort(pairKeys, pairOrder, 0, n);
            for (int i = 0; i < n; i++) sortedPairs[i] = current[pairOrder[i]];
        }
        (current, sortedPairs) = (sortedPairs, current);
        Array.Clear(sortedPairs, 0, n);
    }

    private void AddPair(in Pair p)
    {
        if (currentCount == current.Length)
        {
            Array.Resize(ref current, current.Length * 2);
            Array.Resize(ref previous, current.Length);
            Array.Resize(ref sortedPairs, current.Length);
            Array.Resize(ref previousKeys, current.Length);
        }
        current[currentCount++] = p;
    }

    private void Dispatch()
    {
        if (dispatching) return;
        dispatching = true;
        try
        {
            for (int i = 0; i < exits.Count; i++) SendTrigger(exits[i].Pair, TriggerKind.Exit);
            for (int i = 0; i < enters.Count; i++)
            {
                var p = enters[i].Pair;
                if (p.Trigger) SendTrigger(p, TriggerKind.Enter);
                else SendCollision(p);
            }
            for (int i = 0; i < stays.Count; i++) SendTrigger(stays[i].Pair, TriggerKind.Stay);
        }
        finally
        {
            dispatching = false;
            exits.Clear();
            enters.Clear();
            stays.Clear();
        }
    }

    private enum TriggerKind { Enter, Stay, Exit }

    private static void SendTrigger(in Pair p, TriggerKind kind)
    {
        SendTriggerTo(p.A, p.BodyA, p.B, kind);
        SendTriggerTo(p.B, p.BodyB, p.A, kind);
    }

    private static void SendTriggerTo(Collider self, Rigidbody? body, Collider other, TriggerKind kind)
    {
        var go = self.GameObject;
        TriggerOn(go, other, kind);
        if (body is not null && !ReferenceEquals(body.GameObject, go)) TriggerOn(body.GameObject, other, kind);
    }

    private static void TriggerOn(GameObject go, Collider other, TriggerKind kind)
    {
        var list = go.components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not Behaviour b || !b.IsActiveAndEnabled) continue;
            try
            {
                switch (kind)
                {
                    case TriggerKind.Enter: b.InvokeTriggerEnter(other); break;
                    case TriggerKind.Stay: b.InvokeTriggerStay(other); break;
                    default: b.InvokeTriggerExit(other); break;
                }
            }
            catch (Exception e)
            {
                Debug.LogError($"{b.GetType().Name} on '{go.Name}' failed in its trigger {kind.ToString().ToLowerInvariant()}: {e}", b);
            }
        }
    }

    private readonly Collision report = new();

    private void SendCollision(in Pair p)
    {
        var va = VelocityOf(p.BodyA);
        var vb = VelocityOf(p.BodyB);
        report.Set(p.B, p.Point, p.Normal, va - vb, p.BodyB);
        SendCollisionTo(p.A, p.BodyA, report);
        report.Set(p.A, p.Point, -p.Normal, vb - va, p.BodyA);
        SendCollisionTo(p.B, p.BodyB, report);
    }

    private static Vector3 VelocityOf(Rigidbody? b)
        => b is null ? Vector3.Zero : b.IsKinematic ? b.kinematicVelocity : b.stepStartVelocity;

    private static void SendCollisionTo(Collider self, Rigidbody? body, Collision collision)
    {
        var go = self.GameObject;
        CollisionOn(go, collision);
        if (body is not null && !ReferenceEquals(body.GameObject, go)) CollisionOn(body.GameObject, collision);
    }

    private static void CollisionOn(GameObject go, Collision collision)
    {
        var list = go.components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not Behaviour b || !b.IsActiveAndEnabled) continue;
            try { b.InvokeCollisionEnter(collision); }
            catch (Exception e) { Debug.LogError($"{b.GetType().Name} on '{go.Name}' failed in its collision enter: {e}", b); }
        }
    }

    /// <summary>
    /// Wakes sleeping bodies that the last contact pass found touching a kinematic body which moved
    /// since faster than the sleep speed (a pendulum swinging into a fallen body), or an awake body
    /// moving that fast (a body falling onto a pile). Slower touches leave sleepers be, so a body
    /// settling on a sleeping one does not keep it awake.
    /// </summary>
    private void WakeTouched()
    {
        for (int i = 0; i < previousCount; i++)
        {
            ref readonly var p = ref previous[i];
            if (p.Trigger) continue;
            if (IsSleeper(p.BodyA)) { if (Stirs(p.BodyB)) p.BodyA!.WakeUp(); }
            else if (IsSleeper(p.BodyB) && Stirs(p.BodyA)) p.BodyB!.WakeUp();
        }
    }

    private bool IsSleeper(Rigidbody? b) => b is { sleeping: true, IsKinematic: false } && ReferenceEquals(b.world, this);

    private bool Stirs(Rigidbody? b)
    {
        if (b is null || !ReferenceEquals(b.world, this)) return false;
        var v = b.IsKinematic ? b.kinematicVelocity : b.sleeping ? Vector3.Zero : b.velocity;
        return v.LengthSquared() > IslandSleep.SleepLinear * IslandSleep.SleepLinear;
    }
}
