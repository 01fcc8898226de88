using System.Numerics;

namespace Haltrun.Engine;

/// <summary>
/// Ray, distance and contact tests for every pair of sphere, box and capsule. Spheres and capsules
/// are handled as a "core" (a point or a segment) grown by a radius, so one code path serves both.
/// </summary>
internal static class Geometry
{
    private const float Epsilon = 1e-7f;

    // ---------------------------------------------------------------- rays

    /// <summary>First entry of a ray (unit direction) into the shape within maxDistance. A ray that starts inside misses.</summary>
    public static bool Ray(in Shape s, Vector3 origin, Vector3 dir, float maxDistance, out float t, out Vector3 normal)
    {
        switch (s.Kind)
        {
            case ShapeKind.Sphere:
                return RaySphere(s.Center, s.Radius, origin, dir, maxDistance, out t, out normal);
            case ShapeKind.Box:
                return RayBox(s, origin, dir, maxDistance, out t, out normal);
            default:
                return RayCapsule(s, origin, dir, maxDistance, out t, out normal);
        }
    }

    private static bool RaySphere(Vector3 c, float r, Vector3 o, Vector3 d, float max, out float t, out Vector3 n)
    {
        t = 0; n = default;
        var m = o - c;
        float b = Vector3.Dot(m, d);
        float cc = Vector3.Dot(m, m) - r * r;
        if (cc <= 0) return false; // starts inside
        if (b > 0) return false;
        float disc = b * b - cc;
        if (disc < 0) return false;
        t = -b - MathF.Sqrt(disc);
        if (t < 0) t = 0;
        if (t > max) return false;
        n = SafeNormalize(o + d * t - c, -d);
        return true;
    }

    private static bool RayBox(in Shape s, Vector3 o, Vector3 d, float max, out float t, out Vector3 n)
    {
        t = 0; n = default;
        var inv = Quaternion.Conjugate(s.Rotation);
        var lo = Vector3.Transform(o - s.Center, inv);
        var ld = Vector3.Transform(d, inv);
        float tmin = float.NegativeInfinity, tmax = float.PositiveInfinity;
        int axis = -1; float sign = 0;
        for (int i = 0; i < 3; i++)
        {
            float oi = lo[i], di = ld[i], hi = s.Half[i];
            if (MathF.Abs(di) < Epsilon)
            {
                if (oi < -hi || oi > hi) return false;
                continue;
            }
            float t1 = (-hi - oi) / di, t2 = (hi - oi) / di;
            float near = MathF.Min(t1, t2), far = MathF.Max(t1, t2);
            if (near > tmin) { tmin = near; axis = i; sign = di > 0 ? -1 : 1; }
            if (far < tmax) tmax = far;
            if (tmin > tmax) return false;
        }
        if (axis < 0 || tmin < 0 || tmin > max) return false; // starts inside, behind, or too far
        t = tmin;
        var ln = Vector3.Zero;
        ln[axis] = sign;
        n = Vector3.Transform(ln, s.Rotation);
        return true;
    }

    private static bool RayCapsule(in Shape s, Vector3 o, Vector3 d, float max, out float t, out Vector3 n)
    {
        t = 0; n = default;
        s.Segment(out var a, out var b);
        float r = s.Radius;
        if (Vector3.DistanceSquared(o, ClosestOnSegment(o, a, b)) <= r * r) return false; // starts inside
        float best = float.PositiveInfinity;
        // side of the cylinder between the two end spheres
        var ba = b - a;
        var oa = o - a;
        float baba = Vector3.Dot(ba, ba);
        if (baba > Epsilon)
        {
            float bard = Vector3.Dot(ba, d), baoa = Vector3.Dot(ba, oa), rdoa = Vector3.Dot(d, oa), oaoa = Vector3.Dot(oa, oa);
            float qa = baba - bard * bard;
            if (qa > Epsilon * baba)
            {
                float qb = baba * rdoa - baoa * bard;
                float qc = baba * oaoa - baoa * baoa - r * r * baba;
                float h = qb * qb - qa * qc;
                if (h >= 0)
                {
                    float tc = (-qb - MathF.Sqrt(h)) / qa;
                    float y = baoa + tc * bard;
                    if (tc >= 0 && y > 0 && y < baba) best = tc;
                }
            }
        }
        if (RaySphere(a, r, o, d, max, out var ta, out _) && ta < best) best = ta;
        if (RaySphere(b, r, o, d, max, out var tb, out _) && tb < best) best = tb;
        if (best > max) return false;
        t = best;
        var p = o + d * t;
        n = SafeNormalize(p - ClosestOnSegment(p, a, b), -d);
        return true;
    }

    // ---------------------------------------------------------------- distances

    /// <summary>Signed distance from a point to the surface (negative inside), with the nearest surface point and the outward normal there.</summary>
    public static float SignedDistance(in Shape s, Vector3 p, out Vector3 surface, out Vector3 normal)
    {
        if (s.Kind == ShapeKind.Box) return BoxSignedDistance(s, p, out surface, out normal);
        s.Segment(out var a, out var b);
        var c = ClosestOnSegment(p, a, b);
        var delta = p - c;
        float len = delta.Length();
        normal = len > Epsilon ? delta / len : (s.Kind == ShapeKind.Capsule ? AnyPerpendicular(s.Axis) : Vector3.UnitY);
        surface = c + normal * s.Radius;
        return len - s.Radius;
    }

    private static float BoxSignedDistance(in Shape s, Vector3 p, out Vector3 surface, out Vector3 normal)
    {
        var inv = Quaternion.Conjugate(s.Rotation);
        var q = Vector3.Transform(p - s.Center, inv);
        var h = s.Half;
        var d = Vector3.Abs(q) - h;
        if (d.X > 0 || d.Y > 0 || d.Z > 0)
        {
            var clamped = Vector3.Clamp(q, -h, h);
            var delta = q - clamped;
            float len = delta.Length();
            surface = s.Center + Vector3.Transform(clamped, s.Rotation);
            normal = Vector3.Transform(delta / len, s.Rotation);
            return len;
        }
        // inside: leave through the nearest face
        int axis = d.X >= d.Y && d.X >= d.Z ? 0 : d.Y >= d.Z ? 1 : 2;
        float sign = q[axis] >= 0 ? 1 : -1;
        var ln = Vector3.Zero;
        ln[axis] = sign;
        var onFace = q;
        onFace[axis] = sign * h[axis];
        surface = s.Center + Vector3.Transform(onFace, s.Rotation);
        normal = Vector3.Transform(ln, s.Rotation);
        return d[axis];
    }

    /// <summary>
    /// <see cref="BoxSignedDistance"/>'s value alone, by the same arithmetic, without the surface
    /// point and normal (a box-box test only asks how deep each corner is).
    /// </summary>
    private static float BoxDistance(in Shape s, Vector3 p)
    {
        var q = Vector3.Transform(p - s.Center, Quaternion.Conjugate(s.Rotation));
        var d = Vector3.Abs(q) - s.Half;
        if (d.X > 0 || d.Y > 0 || d.Z > 0) return (q - Vector3.Clamp(q, -s.Half, s.Half)).Length();
        int axis = d.X >= d.Y && d.X >= d.Z ? 0 : d.Y >= d.Z ? 1 : 2;
        return d[axis];
    }

    /// <summary>Signed distance from a point given in a box's axes to the box.</summary>
    private static float LocalBoxDistance(Vector3 q, Vector3 h)
    {
        var d = Vector3.Abs(q) - h;
        var outside = Vector3.Max(d, Vector3.Zero);
        float inside = MathF.Min(MathF.Max(d.X, MathF.Max(d.Y, d.Z)), 0);
        return outside.Length() + inside;
    }

    /// <summary>True when a sphere touches or overlaps the shape.</summary>
    public static bool OverlapsSphere(in Shape s, Vector3 centre, float radius)
        => SignedDistance(s, centre, out _, out _) <= radius;

    // ---------------------------------------------------------------- contacts

    /// <summary>
    /// Contact points of two shapes closer than <paramref name="margin"/>, normals from B towards A
    /// (the way A leaves B). Returns false when they are further apart.
    /// </summary>
    public static bool Collide(in Shape a, in Shape b, float margin, ref Manifold m) => Collide(a, b, margin, ref m, points: true);

    /// <summary>
    /// Whether <see cref="Collide(in Shape, in Shape, float, ref Manifold)"/> would find contact, by the
    /// same arithmetic, without building the points (a pair already touching needs only the answer).
    /// </summary>
    public static bool Touches(in Shape a, in Shape b, float margin)
    {
        var m = new Manifold();
        return Collide(a, b, margin, ref m, points: false);
    }

    private static bool Collide(in Shape a, in Shape b, float margin, ref Manifold m, bool points)
    {
        m.Clear();
        if (a.Kind == ShapeKind.Box && b.Kind == ShapeKind.Box) return BoxBox(a, b, margin, ref m, points);
        if (a.Kind != ShapeKind.Box && b.Kind != ShapeKind.Box) return RoundRound(a, b, margin, ref m, points);
        if (b.Kind == ShapeKind.Box) return RoundBox(a, b, margin, ref m, points);
        // box against a round shape: solve the other way round and flip
        if (!RoundBox(b, a, margin, ref m, points)) return false;
        for (int i = 0; i < m.Count; i++)
        {
            ref var p = ref m.Points[i];
            (p.OnA, p.OnB) = (p.OnB, p.OnA);
            p.Normal = -p.Normal;
        }
        return true;
    }

    private static bool RoundRound(in Shape a, in Shape b, float margin, ref Manifold m, bool points)
    {
        a.Segment(out var a0, out var a1);
        b.Segment(out var b0, out var b1);
        ClosestBetweenSegments(a0, a1, b0, b1, out var pa, out var pb);
        var delta = pa - pb;
        float dist = delta.Length();
        float depth = a.Radius + b.Radius - dist;
        if (depth < -margin) return false;
        if (!points) return true;
        var n = dist > Epsilon ? delta / dist : FallbackNormal(a, b);
        m.Add(new ContactPoint { OnA = pa - n * a.Radius, OnB = pb + n * b.Radius, Normal = n, Depth = depth });
        // a capsule lying along another one (or on its side against a sphere) gets its ends too
        if (a.Kind == ShapeKind.Capsule) { AddRoundEnd(a0, a.Radius, b, margin, ref m); AddRoundEnd(a1, a.Radius, b, margin, ref m); }
        return true;
    }

    private static void AddRoundEnd(Vector3 end, float radius, in Shape b, float margin, ref Manifold m)
    {
        float sd = SignedDistance(b, end, out var surface, out var n) - radius;
        if (sd > margin) return;
        for (int i = 0; i < m.Count; i++)
            if (Vector3.DistanceSquared(m.Points[i].OnB, surface) < 1e-6f) return;
        m.Add(new ContactPoint { OnA = end - n * radius, OnB = surface, Normal = n, Depth = -sd });
    }

    private static bool RoundBox(in Shape a, in Shape box, float margin, ref Manifold m, bool points)
    {
        a.Segment(out var a0, out var a1);
        float r = a.Radius;
        // deepest point of the core: the signed distance of a convex box is convex along the segment
        Vector3 core = a0;
        if (a.Kind == ShapeKind.Capsule)
        {
            // search in the box's own axes, where its signed distance is a few comparisons
            var inv = Quaternion.Conjugate(box.Rotation);
            var l0 = Vector3.Transform(a0 - box.Center, inv);
            var l1 = Vector3.Transform(a1 - box.Center, inv);
            var h = box.Half;
            // Only the answer wanted: a probe well inside the margin settles it, as the search ends
            // within a hair of the segment's nearest point (the slack covers that and rounding).
            float length = Vector3.Distance(l0, l1), slack = 1e-3f + 1e-4f * length;
            float sure = r + margin - slack;
            // The answer's point lies in the bracket, and the distance changes by at most the
            // segment's length per unit of the parameter: a probe that far too clear of the margin
            // settles a miss.
            float clear = r + margin + slack;
            // golden section: each round keeps one probe of the last and measures one new one
            const float golden = 0.381966f;
            float lo = 0, hi = 1, m1 = golden, m2 = 1 - golden;
            float d1 = LocalBoxDistance(Vector3.Lerp(l0, l1, m1), h), d2 = LocalBoxDistance(Vector3.Lerp(l0, l1, m2), h);
            for (int i = 0; i < 20; i++)
            {
                if (!points && MathF.Min(d1, d2) <= sure) return true;
                if (MathF.Max(d1, d2) - length * (hi - lo) > clear) return false;
                if (d1 <= d2)
                {
                    hi = m2; m2 = m1; d2 = d1;
                    m1 = lo + (hi - lo) * golden;
                    d1 = LocalBoxDistance(Vector3.Lerp(l0, l1, m1), h);
                }
                else
                {
                    lo = m1; m1 = m2; d1 = d2;
                    m2 = hi - (hi - lo) * golden;
                    d2 = LocalBoxDistance(Vector3.Lerp(l0, l1, m2), h);
                }
            }
            core = Vector3.Lerp(a0, a1, (lo + hi) * 0.5f);
        }
        float sd = SignedDistance(box, core, out var surface, out var n) - r;
        if (sd > margin) return false;
        if (!points) return true;
        m.Add(new ContactPoint { OnA = core - n * r, OnB = surface, Normal = n, Depth = -sd });
        if (a.Kind == ShapeKind.Capsule)
        {
            AddRoundEnd(a0, r, box, margin, ref m);
            AddRoundEnd(a1, r, box, margin, ref m);
        }
        return true;
    }

    private static bool BoxBox(in Shape a, in Shape b, float margin, ref Manifold m, bool points)
    {
        var ra = Matrix4x4.CreateFromQuaternion(a.Rotation);
        var rb = Matrix4x4.CreateFromQuaternion(b.Rotation);
        Span<Vector3> axA = stackalloc Vector3[3] { new(ra.M11, ra.M12, ra.M13), new(ra.M21, ra.M22, ra.M23), new(ra.M31, ra.M32, ra.M33) };
        Span<Vector3> axB = stackalloc Vector3[3] { new(rb.M11, rb.M12, rb.M13), new(rb.M21, rb.M22, rb.M23), new(rb.M31, rb.M32, rb.M33) };
        var centres = b.Center - a.Center;
        float bestOverlap = float.PositiveInfinity;
        Vector3 bestAxis = Vector3.UnitY;
        for (int k = 0; k < 15; k++)
        {
            Vector3 l;
            if (k < 3) l = axA[k];
            else if (k < 6) l = axB[k - 3];
            else
            {
                l = Vector3.Cross(axA[(k - 6) / 3], axB[(k - 6) % 3]);
                float len = l.Length();
                if (len < 1e-4f) continue; // parallel edges: covered by the face axes
                l /= len;
            }
            float pa = a.Half.X * MathF.Abs(Vector3.Dot(axA[0], l)) + a.Half.Y * MathF.Abs(Vector3.Dot(axA[1], l)) + a.Half.Z * MathF.Abs(Vector3.Dot(axA[2], l));
            float pb = b.Half.X * MathF.Abs(Vector3.Dot(axB[0], l)) + b.Half.Y * MathF.Abs(Vector3.Dot(axB[1], l)) + b.Half.Z * MathF.Abs(Vector3.Dot(axB[2], l));
            float dist = Vector3.Dot(centres, l);
            float overlap = pa + pb - MathF.Abs(dist);
            if (overlap < -margin) return false;
            // edge axes must be clearly better than face axes, or resting boxes would flicker between them
            float score = k < 6 ? overlap : overlap * 1.05f + 1e-4f;
            if (score < bestOverlap)
            {
                bestOverlap = score;
                bestAxis = dist > 0 ? -l : l;
            }
        }
        if (!points) return true;
        var n = bestAxis;
        // corners of each box inside (or within the margin of) the other
        Span<Vector3> corners = stackalloc Vector3[8];
        Corners(a, corners);
        foreach (var v in corners)
        {
            float sd = BoxDistance(b, v);
            if (sd <= margin) m.Add(new ContactPoint { OnA = v, OnB = v + n * -sd, Normal = n, Depth = -sd });
        }
        Corners(b, corners);
        foreach (var w in corners)
        {
            float sd = BoxDistance(a, w);
            if (sd <= margin) m.Add(new ContactPoint { OnA = w - n * -sd, OnB = w, Normal = n, Depth = -sd });
        }
        if (m.Count == 0)
        {
            // edge against edge: one point at the deepest corner of A along -n
            float depth = Overlap(a, b, n, axA, axB);
            var onA = Support(a, axA, -n);
            m.Add(new ContactPoint { OnA = onA, OnB = onA + n * depth, Normal = n, Depth = depth });
        }
        return true;
    }

    private static float Overlap(in Shape a, in Shape b, Vector3 l, ReadOnlySpan<Vector3> axA, ReadOnlySpan<Vector3> axB)
    {
        float pa = a.Half.X * MathF.Abs(Vector3.Dot(axA[0], l)) + a.Half.Y * MathF.Abs(Vector3.Dot(axA[1], l)) + a.Half.Z * MathF.Abs(Vector3.Dot(axA[2], l));
        float pb = b.Half.X * MathF.Abs(Vector3.Dot(axB[0], l)) + b.Half.Y * MathF.Abs(Vector3.Dot(axB[1], l)) + b.Half.Z * MathF.Abs(Vector3.Dot(axB[2], l));
        return pa + pb - MathF.Abs(Vector3.Dot(b.Center - a.Center, l));
    }

    private static Vector3 Support(in Shape box, ReadOnlySpan<Vector3> axes, Vector3 dir)
    {
        var p = box.Center;
        for (int i = 0; i < 3; i++)
            p += axes[i] * (box.Half[i] * (Vector3.Dot(axes[i], dir) >= 0 ? 1 : -1));
        return p;
    }

    private static void Corners(in Shape box, Span<Vector3> into)
    {
        int k = 0;
        for (int x = -1; x <= 1; x += 2)
        for (int y = -1; y <= 1; y += 2)
        for (int z = -1; z <= 1; z += 2)
            into[k++] = box.Center + Vector3.Transform(new Vector3(x * box.Half.X, y * box.Half.Y, z * box.Half.Z), box.Rotation);
    }

    // ---------------------------------------------------------------- helpers

    public static Vector3 ClosestOnSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        if (len2 < Epsilon) return a;
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return a + ab * t;
    }

    /// <summary>Closest points of two segments (either may be a single point).</summary>
    public static void ClosestBetweenSegments(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        float a = Vector3.Dot(d1, d1), e = Vector3.Dot(d2, d2), f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= Epsilon && e <= Epsilon) { c1 = p1; c2 = p2; return; }
        if (a <= Epsilon) { s = 0; t = Math.Clamp(f / e, 0f, 1f); }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= Epsilon) { t = 0; s = Math.Clamp(-c / a, 0f, 1f); }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                s = denom > Epsilon ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0.5f;
                t = (b * s + f) / e;
                if (t < 0) { t = 0; s = Math.Clamp(-c / a, 0f, 1f); }
                else if (t > 1) { t = 1; s = Math.Clamp((b - c) / a, 0f, 1f); }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
    }

    private static Vector3 FallbackNormal(in Shape a, in Shape b)
    {
        var d = a.Center - b.Center;
        if (d.LengthSquared() > Epsilon) return Vector3.Normalize(d);
        return Vector3.UnitY;
    }

    public static Vector3 AnyPerpendicular(Vector3 v)
    {
        var c = Vector3.Cross(v, MathF.Abs(v.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX);
        return Vector3.Normalize(c);
    }

    public static Vector3 SafeNormalize(Vector3 v, Vector3 fallback)
    {
        float len = v.Length();
        return len > Epsilon ? v / len : fallback;
    }
}
