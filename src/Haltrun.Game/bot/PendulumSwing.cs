using System.Numerics;

namespace Haltrun.Game;

/// <summary>
/// A pendulum's whole swing sampled once: the weight's positions at the phases
/// <see cref="PendulumForecast.Sweeps"/> looks at, and the ground box they cover, so the planner
/// can ask "can it reach here" many times a frame without recomputing the swing.
/// </summary>
public sealed class PendulumSwing
{
    private const int Samples = PendulumForecast.SweepSamples;
    private readonly Vector3[] bobs = new Vector3[Samples];
    private readonly float bobRadius;
    private readonly Vector2 min, max;

    public PendulumSwing(PendulumForecast forecast)
    {
        bobRadius = forecast.BobRadius;
        min = new Vector2(float.MaxValue);
        max = new Vector2(float.MinValue);
        for (int k = 0; k < Samples; k++)
        {
            var bob = forecast.BobAt(forecast.SweepPhase(k));
            bobs[k] = bob;
            min = Vector2.Min(min, new Vector2(bob.X, bob.Z));
            max = Vector2.Max(max, new Vector2(bob.X, bob.Z));
        }
    }

    /// <summary>Same answer as <see cref="PendulumForecast.Sweeps"/> for the forecast it was built from.</summary>
    public bool Sweeps(Vector2 xz, float runnerRadius, float runnerHeight)
    {
        float reach = bobRadius + runnerRadius;
        // Farther than reach along one axis from every sample: no sample can be within reach.
        if (xz.X <= min.X - reach || xz.X >= max.X + reach || xz.Y <= min.Y - reach || xz.Y >= max.Y + reach) return false;
        float reachSquared = reach * reach;
        for (int k = 0; k < Samples; k++)
        {
            var bob = bobs[k];
            if (bob.Y - bobRadius > runnerHeight) continue;
            if (Vector2.DistanceSquared(new Vector2(bob.X, bob.Z), xz) < reachSquared) return true;
        }
        return false;
    }
}
