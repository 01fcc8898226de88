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
    private readonly PairSweep sweep = new();
    private readonly ContactPairs pairs = new();
    // Shapes rebuilt up to these counter values were in place for the last pass and for this one:
    // a pair touching last pass whose two shapes are both older than the last pass touches still.
    private long shapesSeenByLastPass = -1, shapesSeenByPass = -1;
    private float lastPassOffset = float.NaN;

    private void FindContacts(float dt)
    {
        SyncAll();
        pairs.BeginPass();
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
        pairs.EndPass();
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
        int was = pairs.PreviousIndex(key);
        if (was >= 0 && pairs.PreviousAt(was).Trigger == trigger && c.shapeStamp <= shapesSeenByLastPass && o.shapeStamp <= shapesSeenByLastPass)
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
        pairs.Add(new ContactPairs.Pair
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

    /// <summary>
    /// Wakes sleeping bodies that the last contact pass found touching a kinematic body which moved
    /// since faster than the sleep speed (a pendulum swinging into a fallen body), or an awake body
    /// moving that fast (a body falling onto a pile). Slower touches leave sleepers be, so a body
    /// settling on a sleeping one does not keep it awake.
    /// </summary>
    private void WakeTouched()
    {
        for (int i = 0; i < pairs.PreviousCount; i++)
        {
            ref readonly var p = ref pairs.PreviousAt(i);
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
