using System.Numerics;
using System.Runtime.InteropServices;

namespace Haltrun.Engine;

/// <summary>
/// The joints of one step as the sub-steps see them: what they read is copied in once, so a pass
/// touches no component, and each island's joints sit together so the passes run island by island.
/// </summary>
internal sealed class JointSolver
{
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

    private readonly List<SolverJoint> joints = new(64);

    /// <summary>Room for <paramref name="count"/> joints, made while a scene is built rather than in play.</summary>
    public void Reserve(int count) => joints.EnsureCapacity(count);

    /// <summary>Copies in the joints that hold a moving body this step, each island's together.</summary>
    public void Prepare(List<DistanceJoint> held)
    {
        joints.Clear();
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
            joints.Add(sj);
        }
        // each island's joints together, in their own order (the passes run island by island)
        var list = CollectionsMarshal.AsSpan(joints);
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

    /// <summary>Joint gap, in metres, below which an island's joints count as closed and need no further pass.</summary>
    private const float JointTolerance = 1e-3f;

    /// <summary>
    /// Passes over each island's joints until none of them is open by more than the tolerance,
    /// at most <paramref name="iterations"/> passes: a body lying still needs one, one thrown needs them all.
    /// </summary>
    public void Solve(int iterations)
    {
        var all = CollectionsMarshal.AsSpan(joints);
        for (int start = 0; start < all.Length;)
        {
            int island = all[start].A.island, end = start + 1;
            while (end < all.Length && all[end].A.island == island) end++;
            var group = all[start..end];
            for (int it = 0; it < iterations; it++)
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
        BodyCorrection.Correct(a, sj.B, d / len, c, ra, rb);
        return MathF.Abs(c);
    }
}
