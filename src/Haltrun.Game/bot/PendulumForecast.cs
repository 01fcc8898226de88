using System.Numerics;

namespace Haltrun.Game;

/// <summary>
/// Where a swinging pendulum's weight will be: its pivot turns between two orientations as
/// (cos(phase × speed) + 1) / 2, the weight hanging at a fixed offset from the pivot.
/// </summary>
public readonly record struct PendulumForecast(Vector3 Pivot, Quaternion Start, Quaternion End, float Speed, Vector3 BobOffset, float BobRadius)
{
    public Vector3 BobAt(float phase)
    {
        float t = (MathF.Cos(phase * Speed) + 1f) * 0.5f;
        var rotation = Quaternion.Normalize(Quaternion.Lerp(Start, End, t));
        return Pivot + Vector3.Transform(BobOffset, rotation);
    }

    /// <summary>Whether the weight comes within reach of a runner standing at <paramref name="xz"/> at that phase.</summary>
    public bool Hits(Vector2 xz, float phase, float runnerRadius, float runnerHeight)
    {
        var bob = BobAt(phase);
        if (bob.Y - BobRadius > runnerHeight) return false;
        float reach = BobRadius + runnerRadius;
        return Vector2.DistanceSquared(new Vector2(bob.X, bob.Z), xz) < reach * reach;
    }

    /// <summary>How many evenly spaced phases of one swing <see cref="Sweeps"/> looks at.</summary>
    public const int SweepSamples = 64;

    /// <summary>The <paramref name="k"/>-th of the <see cref="SweepSamples"/> phases <see cref="Sweeps"/> looks at.</summary>
    public float SweepPhase(int k)
    {
        float period = Speed > 0 ? 2 * MathF.PI / Speed : 1f;
        return period * k / SweepSamples;
    }

    /// <summary>Whether the weight can reach <paramref name="xz"/> at any point of its swing.</summary>
    public bool Sweeps(Vector2 xz, float runnerRadius, float runnerHeight)
    {
        for (int k = 0; k < SweepSamples; k++)
            if (Hits(xz, SweepPhase(k), runnerRadius, runnerHeight)) return true;
        return false;
    }
}
