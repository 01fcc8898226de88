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
    private int previousCount, currentCount;
    private readonly List<PhysicsEvent> exits = new(32);
    private readonly List<PhysicsEvent> enters = new(32);
    private readonly List<PhysicsEvent> stays = new(64);
    private readonly List<Collider> contactScratch = new(64);
    private bool dispatching;

    private struct Pair : IComparable<Pair>
    {
        public long Key;
        public Collider A, B;          // A has the lower serial
        public Rigidbody? BodyA, BodyB;
        public bool Trigger;
        public Vector3 Point, Normal;  // normal from B towards A

        public readonly int CompareTo(Pair other) => Key.CompareTo(other.Key);
    }

    private struct PhysicsEvent
    {
        public Pair Pair;
    }

    private void FindContacts(float dt)
    {
        SyncAll();
        currentCount = 0;
        var m = new Manifold();
        float offset = ContactOffset;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.body is null) continue;
            var box = c.bounds;
            box.Expand(offset * 2);
            contactScratch.Clear();
            grid.Query(box, NextStamp(), contactScratch);
            for (int k = 0; k < contactScratch.Count; k++)
            {
                var o = contactScratch[k];
                if (ReferenceEquals(o, c)) continue;
                if (o.body is not null && o.serial < c.serial) continue; // found from its side
                if (!box.Intersects(o.bounds)) continue;
                if (!LayersCollide(c.GameObject.Layer, o.GameObject.Layer) || Related(c.body, o.body)) continue;
                bool trigger = c.IsTrigger || o.IsTrigger;
                if (!trigger && o.body is not null && c.body.island == o.body.island) continue; // joined parts
                if (!Geometry.Collide(c.worldShape, o.worldShape, trigger ? 0 : offset, ref m)) continue;
                var p = m.Points[0];
                bool cFirst = c.serial < o.serial;
                AddPair(new Pair
                {
                    Key = cFirst ? ((long)c.serial << 32) | (uint)o.serial : ((long)o.serial << 32) | (uint)c.serial,
                    A = cFirst ? c : o,
                    B = cFirst ? o : c,
                    BodyA = cFirst ? c.body : o.body,
                    BodyB = cFirst ? o.body : c.body,
                    Trigger = trigger,
                    Point = (p.OnA + p.OnB) * 0.5f,
                    Normal = cFirst ? p.Normal : -p.Normal,
                });
            }
        }
        Array.Sort(current, 0, currentCount);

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
        previousCount = currentCount;
        Array.Clear(current, 0, current.Length); // drop references to colliders that may die
        currentCount = 0;
    }

    private void AddPair(in Pair p)
    {
        if (currentCount == current.Length)
        {
            Array.Resize(ref current, current.Length * 2);
            Array.Resize(ref previous, current.Length);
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
}
