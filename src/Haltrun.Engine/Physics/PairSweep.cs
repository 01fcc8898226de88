using System.Numerics;

namespace Haltrun.Engine;

/// <summary>
/// Sort and sweep over every collider's box, for the contact pass: the boxes sit in one flat array
/// kept sorted along the axis where the colliders spread most, so a step's pair search reads
/// contiguous memory and touches a collider only when its box overlaps a neighbour's. The order
/// carries over from step to step, so re-sorting moving colliders costs little. Boxes are padded
/// (contact offset plus rounding slack) so the candidates are a superset of the pairs the exact
/// box test accepts; colliders with non-finite boxes are kept aside for a plain all-pairs check.
/// </summary>
internal sealed class PairSweep
{
    internal struct Entry
    {
        public Vector3 Min, Max;
        /// <summary>The box's span along the sweep axis.</summary>
        public float Lo, Hi;
        public Collider Collider;
        public bool HasBody;
        /// <summary>A trigger, on a dynamic body, or heard by a collision listener: a pair with none of these on either side goes unobserved.</summary>
        public bool Observed;
        public int LayerBit;
        /// <summary>The layers this collider's layer collides with.</summary>
        public int Collides;
        /// <summary>A solid collider's body island (this step's), or <see cref="NoIsland"/>: solids of one island never touch.</summary>
        public int Island;
        /// <summary>The collider's shape stamp and the padding the box was grown by: while both hold, the box does too.</summary>
        public long ShapeStamp;
        public float Pad;
    }

    private Entry[] entries = new Entry[128];
    private int count;
    private int stamp;
    private int axis;
    private int untilAxisCheck;
    private float[] mins = new float[128];
    private const int AxisCheckInterval = 25;
    internal const int NoIsland = int.MinValue;
    internal readonly List<Collider> odd = new();

    public int Count => count;

    public Entry[] Entries => entries;

    public void Reserve(int n)
    {
        if (entries.Length < n) Array.Resize(ref entries, Math.Max(n, entries.Length * 2));
        // the axis check sorts every box's start: room for them now, not when the pile grows in play
        if (mins.Length < entries.Length) mins = new float[entries.Length];
    }

    /// <summary>Reads every registered collider's box (synced already), keeping last step's order, then sorts.</summary>
    public void Fill(PhysicsWorld world, List<Collider> colliders, float pad)
    {
        stamp++;
        odd.Clear();
        int n = 0;
        for (int i = 0; i < count; i++)
        {
            var c = entries[i].Collider;
            if (!ReferenceEquals(c.world, world) || c.sweepStamp == stamp) continue; // switched off meanwhile
            c.sweepStamp = stamp;
            if (n != i) entries[n] = entries[i];
            if (!Load(ref entries[n], c, pad, world)) { odd.Add(c); continue; }
            n++;
        }
        for (int i = n; i < count; i++) entries[i] = default; // drop references to colliders that may die
        count = n;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.sweepStamp == stamp) continue;
            c.sweepStamp = stamp;
            Reserve(count + 1);
            if (!Load(ref entries[count], c, pad, world)) { odd.Add(c); continue; }
            count++;
        }
        if (--untilAxisCheck <= 0)
        {
            untilAxisCheck = AxisCheckInterval;
            ChooseAxis();
        }
        Sort();
    }

    /// <summary>
    /// Every so often counts, for each axis, the boxes whose spans overlap along it (what a sweep on
    /// that axis would walk) and moves to the cheapest, when clearly cheaper: a switch costs a full re-sort.
    /// </summary>
    private void ChooseAxis()
    {
        if (count < 2) return;
        if (mins.Length < count) mins = new float[entries.Length];
        long best = long.MaxValue, current = 0;
        int bestAxis = axis;
        for (int a = 0; a < 3; a++)
        {
            for (int i = 0; i < count; i++) mins[i] = entries[i].Min[a];
            Array.Sort(mins, 0, count);
            long overlaps = 0;
            for (int i = 0; i < count; i++)
            {
                float lo = entries[i].Min[a], hi = entries[i].Max[a];
                overlaps += UpperBound(mins, count, hi) - UpperBound(mins, count, lo);
            }
            if (a == axis) current = overlaps;
            if (overlaps < best) { best = overlaps; bestAxis = a; }
        }
        if (bestAxis != axis && best < current * 0.8) axis = bestAxis;
    }

    /// <summary>First index whose value is above <paramref name="v"/>.</summary>
    private static int UpperBound(float[] sorted, int n, float v)
    {
        int lo = 0, hi = n;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (sorted[mid] <= v) lo = mid + 1; else hi = mid;
        }
        return lo;
    }

    /// <summary>Reads a collider into its entry; the box only when its shape changed since (most lie still).</summary>
    private static bool Load(ref Entry e, Collider c, float pad, PhysicsWorld world)
    {
        if (!ReferenceEquals(e.Collider, c) || e.ShapeStamp != c.shapeStamp || e.Pad != pad)
        {
            var b = c.bounds;
            var min = b.Min;
            var max = b.Max;
            if (!Finite(min) || !Finite(max)) return false;
            var slack = new Vector3(pad) + (Vector3.Abs(b.Center) + b.Extents + Vector3.One) * 1e-5f;
            e.Min = min - slack;
            e.Max = max + slack;
            e.Collider = c;
            e.ShapeStamp = c.shapeStamp;
            e.Pad = pad;
        }
        e.HasBody = c.body is not null;
        e.Observed = c.IsTrigger || c.body is { IsKinematic: false } || c.ListensForCollisions();
        int layer = c.GameObject.Layer;
        e.LayerBit = 1 << layer;
        e.Collides = world.CollidesWith(layer);
        e.Island = c.body is { } body && !c.IsTrigger ? body.island : NoIsland;
        return true;
    }

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private void Sort()
    {
        int a = axis;
        for (int i = 0; i < count; i++)
        {
            ref var e = ref entries[i];
            e.Lo = e.Min[a];
            e.Hi = e.Max[a];
        }
        for (int i = 1; i < count; i++)
        {
            float key = entries[i].Lo;
            if (entries[i - 1].Lo <= key) continue;
            var e = entries[i];
            int j = i - 1;
            while (j >= 0 && entries[j].Lo > key)
            {
                entries[j + 1] = entries[j];
                j--;
            }
            entries[j + 1] = e;
        }
    }
}
