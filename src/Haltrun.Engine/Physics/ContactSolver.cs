using System.Numerics;
using System.Runtime.InteropServices;

namespace Haltrun.Engine;

/// <summary>
/// The step's contacts: the candidate pairs the partner search found, the contact points measured
/// at the start of the step and fixed to their bodies, and each sub-step's passes over them (push
/// apart with static friction, then sliding friction, approach speed and rolling drag at the
/// contacts that pushed).
/// </summary>
internal sealed class ContactSolver
{
    private readonly List<Candidate> candidates = new(128);
    private readonly List<StepContact> stepContacts = new(256);
    /// <summary>The step contacts pushed apart in the current sub-step (their indices), for the velocity pass.</summary>
    private readonly List<int> solved = new(256);

    public struct Candidate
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

    /// <summary>Candidate pairs there is room for.</summary>
    public int Capacity => candidates.Capacity;

    /// <summary>Room for <paramref name="want"/> pairs, made while a scene is built rather than in play.</summary>
    public void Reserve(int want)
    {
        candidates.EnsureCapacity(want);
        stepContacts.EnsureCapacity(want);
        solved.EnsureCapacity(want);
    }

    public void ClearCandidates() => candidates.Clear();

    public void AddCandidate(in Candidate candidate) => candidates.Add(candidate);

    /// <summary>One sub-step's position pass over every contact.</summary>
    public void SolvePositions(float staticFriction, float maxDepenetrationSpeed, float h)
    {
        var contacts = CollectionsMarshal.AsSpan(stepContacts);
        solved.Clear();
        for (int i = 0; i < contacts.Length; i++) SolveContact(ref contacts[i], i, staticFriction, maxDepenetrationSpeed, h);
    }

    /// <summary>One sub-step's velocity pass over the contacts the position pass pushed, then their rolling drag.</summary>
    public void SolveVelocities(float dynamicFriction, float rollingDrag, float h)
    {
        var contacts = CollectionsMarshal.AsSpan(stepContacts);
        var solvedNow = CollectionsMarshal.AsSpan(solved);
        for (int i = 0; i < solvedNow.Length; i++) SolveContactVelocity(contacts[solvedNow[i]], dynamicFriction, h);
        ApplyRollingDrag(contacts, solvedNow, rollingDrag, h);
    }

    /// <summary>Contact points of each candidate pair at the start of the step, within the distance the bodies can close in one step.</summary>
    public void BuildStepContacts(float dt)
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

    private void SolveContact(ref StepContact sc, int index, float staticFriction, float maxDepenetrationSpeed, float h)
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
        float extra = MathF.Min(depth - moved, maxDepenetrationSpeed * h);
        depth = moved + extra;
        var xa0 = a.x; var qa0 = a.q;
        var xb0 = b?.x ?? default; var qb0 = b?.q ?? Quaternion.Identity;
        float lambda = BodyCorrection.Correct(a, b, n, -depth, ra, rb);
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
        if (sl > 1e-9f && sl < staticFriction * lambda) BodyCorrection.Correct(a, b, slide / sl, sl, ra, rb);

        sc.Lambda = lambda;
        solved.Add(index);
    }

    private static void ShiftPrevious(Rigidbody body, Vector3 x0, Quaternion q0, float fraction)
    {
        body.xPrev += (body.x - x0) * fraction;
        var dq = body.q * Quaternion.Conjugate(q0);
        body.qPrev = Quaternion.Normalize(Quaternion.Slerp(Quaternion.Identity, dq, fraction) * body.qPrev);
    }

    private static void SolveContactVelocity(in StepContact sc, float dynamicFriction, float h)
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
        if (vtl > 1e-6f) dv -= vt / vtl * MathF.Min(dynamicFriction * sc.Lambda / h, vtl);
        if (vn < 0) dv -= n * vn; // no bounce: approach speed goes
        float dvl = dv.Length();
        if (dvl < 1e-9f) return;
        var dir = dv / dvl;
        float w = BodyCorrection.GeneralisedInverseMass(a, ra, dir) + BodyCorrection.GeneralisedInverseMass(b, rb, dir);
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

    /// <summary>Rolling resistance: a part lying on something stops spinning instead of rolling for ever (once per body per sub-step).</summary>
    private static void ApplyRollingDrag(Span<StepContact> contacts, Span<int> solvedNow, float rollingDrag, float h)
    {
        float roll = 1f / (1f + rollingDrag * h);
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
}
