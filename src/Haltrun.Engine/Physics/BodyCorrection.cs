using System.Numerics;
using System.Runtime.CompilerServices;

namespace Haltrun.Engine;

/// <summary>The position-level moves the solver makes on bodies: integrating a spin, and pushing two bodies apart or together along a direction.</summary>
internal static class BodyCorrection
{
    // the three below run for every correction of every sub-step: inlined, they keep their vectors in registers
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Quaternion Integrate(Quaternion q, Vector3 w, float h)
    {
        var spin = new Quaternion(w.X, w.Y, w.Z, 0) * q;
        return Quaternion.Normalize(new Quaternion(q.X + 0.5f * h * spin.X, q.Y + 0.5f * h * spin.Y, q.Z + 0.5f * h * spin.Z, q.W + 0.5f * h * spin.W));
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float GeneralisedInverseMass(Rigidbody? b, Vector3 r, Vector3 n)
    {
        if (b is null) return 0;
        var rn = Vector3.Cross(r, n);
        return b.invMass + b.invInertia * rn.LengthSquared();
    }

    /// <summary>Moves two bodies so the constraint value <paramref name="c"/> along <paramref name="n"/> goes to zero; returns the correction's size.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Correct(Rigidbody a, Rigidbody? b, Vector3 n, float c, Vector3 ra, Vector3 rb)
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
}
