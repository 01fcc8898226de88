using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Haltrun.Engine;

public sealed partial class PhysicsWorld
{
    private readonly List<Collider> queryScratch = new(128);
    private readonly List<Collider> cellScratch = new(32);
    private readonly List<Collider> found = new(64);
    private readonly List<RaycastHit> hitScratch = new(32);

    private bool HitsTriggers(QueryTriggerInteraction q)
        => q == QueryTriggerInteraction.Collide || (q == QueryTriggerInteraction.UseGlobal && QueriesHitTriggers);

    private static void CheckRay(Vector3 origin, Vector3 direction, float maxDistance)
    {
        if (!float.IsFinite(origin.X) || !float.IsFinite(origin.Y) || !float.IsFinite(origin.Z))
            throw new ArgumentException($"Ray origin {origin} is not a finite point.", nameof(origin));
        if (!float.IsFinite(direction.X) || !float.IsFinite(direction.Y) || !float.IsFinite(direction.Z))
            throw new ArgumentException($"Ray direction {direction} is not a finite vector.", nameof(direction));
        if (float.IsNaN(maxDistance)) throw new ArgumentException("Ray length is not a number.", nameof(maxDistance));
    }

    /// <summary>Nearest collider on the ray within <paramref name="maxDistance"/>. A ray starting inside a collider does not hit it; a zero direction hits nothing.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, LayerMask mask, QueryTriggerInteraction triggers)
    {
        hit = default;
        CheckRay(origin, direction, maxDistance);
        float len = direction.Length();
        if (len < 1e-12f || !(maxDistance > 0)) return false;
        var dir = direction / len;
        SyncFor(mask, HitsTriggers(triggers));
        var v = new NearestVisitor(origin, dir, maxDistance, mask, HitsTriggers(triggers));
        if (layerIndex.DirectSetFor(mask) is { } set) v.VisitOnLayers(set.Items, set.Count);
        else grid.Ray(origin, dir, maxDistance, NextStamp(), mask.Value, cellScratch, ref v);
        if (v.Best is null) return false;
        hit = new RaycastHit { Point = origin + dir * v.Nearest, Distance = v.Nearest, Normal = v.Normal, Collider = v.Best };
        return true;
    }

    /// <summary>Every collider on the ray, nearest first, into <paramref name="results"/>; returns how many were written.</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance, LayerMask mask, QueryTriggerInteraction triggers)
    {
        ArgumentNullException.ThrowIfNull(results);
        CheckRay(origin, direction, maxDistance);
        float len = direction.Length();
        if (len < 1e-12f || !(maxDistance > 0)) return 0;
        var dir = direction / len;
        SyncFor(mask, HitsTriggers(triggers));
        hitScratch.Clear();
        var v = new AllVisitor(origin, dir, maxDistance, mask, HitsTriggers(triggers), hitScratch);
        if (layerIndex.DirectSetFor(mask) is { } set) v.VisitOnLayers(set.Items, set.Count);
        else grid.Ray(origin, dir, maxDistance, NextStamp(), mask.Value, cellScratch, ref v);
        // nearest first, ties by registration
        for (int i = 1; i < hitScratch.Count; i++)
        {
            var h = hitScratch[i];
            int j = i - 1;
            while (j >= 0 && (hitScratch[j].Distance > h.Distance || (hitScratch[j].Distance == h.Distance && hitScratch[j].Collider!.serial > h.Collider!.serial)))
            {
                hitScratch[j + 1] = hitScratch[j];
                j--;
            }
            hitScratch[j + 1] = h;
        }
        int n = Math.Min(results.Length, hitScratch.Count);
        for (int i = 0; i < n; i++) results[i] = hitScratch[i];
        return n;
    }

    /// <summary>
    /// Colliders that touch the sphere, in the order they were switched on, into
    /// <paramref name="results"/>; returns how many were written (at most its length).
    /// </summary>
    public int OverlapSphere(Vector3 centre, float radius, Collider[] results, LayerMask mask, QueryTriggerInteraction triggers)
    {
        ArgumentNullException.ThrowIfNull(results);
        int n = CollectSphere(centre, radius, mask, triggers);
        n = Math.Min(n, results.Length);
        for (int i = 0; i < n; i++) results[i] = found[i];
        return n;
    }

    /// <summary>Allocating form of <see cref="OverlapSphere(Vector3, float, Collider[], LayerMask, QueryTriggerInteraction)"/>.</summary>
    public Collider[] OverlapSphere(Vector3 centre, float radius, LayerMask mask, QueryTriggerInteraction triggers)
    {
        int n = CollectSphere(centre, radius, mask, triggers);
        var arr = new Collider[n];
        for (int i = 0; i < n; i++) arr[i] = found[i];
        return arr;
    }

    public bool CheckSphere(Vector3 centre, float radius, LayerMask mask, QueryTriggerInteraction triggers)
        => CollectSphere(centre, radius, mask, triggers) > 0;

    private int CollectSphere(Vector3 centre, float radius, LayerMask mask, QueryTriggerInteraction triggers)
    {
        if (!float.IsFinite(centre.X) || !float.IsFinite(centre.Y) || !float.IsFinite(centre.Z))
            throw new ArgumentException($"Sphere centre {centre} is not a finite point.", nameof(centre));
        if (!(radius >= 0) || float.IsInfinity(radius))
            throw new ArgumentOutOfRangeException(nameof(radius), radius, "Sphere radius must be a finite number of zero or more.");
        bool hitTriggers = HitsTriggers(triggers);
        SyncFor(mask, hitTriggers);
        queryScratch.Clear();
        found.Clear();
        if (layerIndex.DirectSetFor(mask) is { } set) queryScratch.AddRange(set.Items.AsSpan(0, set.Count));
        else grid.Query(new Bounds(centre, new Vector3(radius * 2)), NextStamp(), queryScratch);
        for (int i = 0; i < queryScratch.Count; i++)
        {
            var c = queryScratch[i];
            if (!mask.Contains(c.GameObject.Layer) || (c.IsTrigger && !hitTriggers)) continue;
            if (Geometry.OverlapsSphere(c.worldShape, centre, radius)) found.Add(c);
        }
        SortBySerial(found);
        return found.Count;
    }

    /// <summary>
    /// A stamp of everything a query on the mask's layers reads: equal stamps from this world
    /// mean no ray or overlap on those layers can answer differently (no collider on them moved,
    /// changed size, came, went, switched layer or flipped its trigger flag). Lets a caller that
    /// asks the same questions frame after frame keep its answers while the stamp holds.
    /// </summary>
    public QueryStamp StampFor(LayerMask mask)
    {
        SyncFor(mask, true);
        // Every rebuild takes a fresh, larger shape stamp: the newest one moves with any change.
        return new QueryStamp(layerIndex.NewestShape(mask), changes.Key(StampInputs).Value);
    }

    /// <summary>What a query stamp holds besides the newest shape: which colliders are on which layers, and which are triggers.</summary>
    internal const Change StampInputs = Change.Colliders | Change.Layers | Change.Triggers;

    private static void SortBySerial(List<Collider> list)
    {
        for (int i = 1; i < list.Count; i++)
        {
            var c = list[i];
            int j = i - 1;
            while (j >= 0 && list[j].serial > c.serial)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = c;
        }
    }

    /// <summary>
    /// The cheap test before the exact one, which turned boxes need: whether a ray can meet a box
    /// (padded against rounding) within a distance. The three slabs are cut at once; an axis the
    /// ray does not move along only asks whether the origin lies between the box's faces.
    /// </summary>
    private readonly struct RayBoxTest
    {
        private readonly Vector128<float> origin, inv, flat, flatAxes;

        public RayBoxTest(Vector3 origin, Vector3 dir)
        {
            this.origin = origin.AsVector128();
            // one over each component; zero (unused) along an axis the ray does not move on
            var i = new Vector3(
                MathF.Abs(dir.X) < 1e-12f ? 0f : 1f / dir.X,
                MathF.Abs(dir.Y) < 1e-12f ? 0f : 1f / dir.Y,
                MathF.Abs(dir.Z) < 1e-12f ? 0f : 1f / dir.Z);
            inv = i.AsVector128();
            flatAxes = Vector128.Create(
                MathF.Abs(dir.X) < 1e-12f ? -1 : 0,
                MathF.Abs(dir.Y) < 1e-12f ? -1 : 0,
                MathF.Abs(dir.Z) < 1e-12f ? -1 : 0,
                0).AsSingle();
            // the unused fourth lane never narrows the span either
            flat = flatAxes | Vector128.Create(0, 0, 0, -1).AsSingle();
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public bool MayHit(in Bounds b, float max)
        {
            const float pad = 1e-3f;
            var c = b.Center.AsVector128();
            var ext = (b.Extents + new Vector3(pad)).AsVector128();
            var lo = c - ext;
            var hi = c + ext;
            var a = (lo - origin) * inv;
            var e = (hi - origin) * inv;
            var outside = (Vector128.LessThan(origin, lo) | Vector128.GreaterThan(origin, hi)) & flatAxes;
            if (outside != Vector128<float>.Zero) return false;
            // Native min and max: the lanes kept are never NaN, and -0 against 0 changes no comparison.
            // The unused lane holds 0 for the near end and the limit for the far end.
            var near = Vector128.ConditionalSelect(flat, Vector128<float>.Zero, Vector128.MinNative(a, e));
            var far = Vector128.ConditionalSelect(flat, Vector128.Create(max), Vector128.MaxNative(a, e));
            near = Vector128.MaxNative(near, Vector128.Shuffle(near, Vector128.Create(2, 3, 0, 1)));
            far = Vector128.MinNative(far, Vector128.Shuffle(far, Vector128.Create(2, 3, 0, 1)));
            float t0 = Vector128.MaxNative(near, Vector128.Shuffle(near, Vector128.Create(1, 0, 3, 2))).ToScalar();
            float t1 = Vector128.MinNative(far, Vector128.Shuffle(far, Vector128.Create(1, 0, 3, 2))).ToScalar();
            return t0 <= t1 + 1e-3f;
        }
    }

    private struct NearestVisitor : IRayVisitor
    {
        private readonly Vector3 origin, dir;
        private readonly RayBoxTest box;
        private readonly LayerMask mask;
        private readonly bool triggers;
        public Collider? Best;
        public Vector3 Normal;

        public NearestVisitor(Vector3 origin, Vector3 dir, float max, LayerMask mask, bool triggers)
        {
            this.origin = origin;
            this.dir = dir;
            box = new RayBoxTest(origin, dir);
            this.mask = mask;
            this.triggers = triggers;
            Nearest = max;
            Best = null;
            Normal = default;
        }

        public float Nearest { get; private set; }

        /// <summary>Candidates known to lie on the mask's layers.</summary>
        public void VisitOnLayers(Collider[] candidates, int count)
        {
            for (int i = 0; i < count; i++)
            {
                var c = candidates[i];
                if (c.IsTrigger && !triggers) continue;
                Consider(c);
            }
        }

        private void Consider(Collider c)
        {
            if (!box.MayHit(c.bounds, Nearest)) return;
            if (!Geometry.Ray(c.worldShape, origin, dir, Nearest, out float t, out var n)) return;
            if (Best is null || t < Nearest || (t == Nearest && c.serial < Best.serial))
            {
                Best = c;
                Nearest = t;
                Normal = n;
            }
        }

        public void Visit(List<Collider> candidates)
        {
            for (int i = 0; i < candidates.Count; i++)
            {
                var c = candidates[i];
                if (!mask.Contains(c.GameObject.Layer) || (c.IsTrigger && !triggers)) continue;
                Consider(c);
            }
        }
    }

    private readonly struct AllVisitor : IRayVisitor
    {
        private readonly Vector3 origin, dir;
        private readonly RayBoxTest box;
        private readonly float max;
        private readonly LayerMask mask;
        private readonly bool triggers;
        private readonly List<RaycastHit> hits;

        public AllVisitor(Vector3 origin, Vector3 dir, float max, LayerMask mask, bool triggers, List<RaycastHit> hits)
        {
            this.origin = origin;
            this.dir = dir;
            box = new RayBoxTest(origin, dir);
            this.max = max;
            this.mask = mask;
            this.triggers = triggers;
            this.hits = hits;
        }

        public float Nearest => max;

        /// <summary>Candidates known to lie on the mask's layers.</summary>
        public void VisitOnLayers(Collider[] candidates, int count)
        {
            for (int i = 0; i < count; i++)
            {
                var c = candidates[i];
                if (c.IsTrigger && !triggers) continue;
                Consider(c);
            }
        }

        public void Visit(List<Collider> candidates)
        {
            for (int i = 0; i < candidates.Count; i++)
            {
                var c = candidates[i];
                if (!mask.Contains(c.GameObject.Layer) || (c.IsTrigger && !triggers)) continue;
                Consider(c);
            }
        }

        private void Consider(Collider c)
        {
            if (box.MayHit(c.bounds, max) && Geometry.Ray(c.worldShape, origin, dir, max, out float t, out var n))
                hits.Add(new RaycastHit { Point = origin + dir * t, Distance = t, Normal = n, Collider = c });
        }
    }
}

/// <summary>See <see cref="PhysicsWorld.StampFor"/>; compare for equality only, and only stamps of one world.</summary>
public readonly record struct QueryStamp(long Shapes, long Sets);

