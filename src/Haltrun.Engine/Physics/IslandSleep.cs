using System.Numerics;

namespace Haltrun.Engine;

/// <summary>
/// Sleeping, island by island. A joint island sleeps as one once its kinetic energy per unit mass
/// has stayed below that of a body moving at <see cref="SleepLinear"/> for
/// <see cref="SleepAfterSteps"/> steps, and one awake part wakes the rest. Islands are indexed by
/// their root in the solver's union-find; the per-island sums are kept here, grown with it.
/// </summary>
internal sealed class IslandSleep
{
    public const float SleepLinear = 0.1f;
    private const int SleepAfterSteps = 30;

    private bool[] islandAwake = new bool[64];
    private float[] islandEnergy = new float[64];
    private float[] islandMass = new float[64];
    private int[] islandSlowSteps = new int[64];

    /// <summary>Islands there is room for.</summary>
    public int Capacity => islandAwake.Length;

    /// <summary>Room for <paramref name="n"/> islands; false when there was room already.</summary>
    public bool Grow(int n)
    {
        if (islandAwake.Length >= n) return false;
        islandAwake = new bool[n];
        islandEnergy = new float[n];
        islandMass = new float[n];
        islandSlowSteps = new int[n];
        return true;
    }

    /// <summary>Wakes every sleeping body whose island has an awake part (islands already assigned).</summary>
    public void WakeWholeIslands(List<Rigidbody> dynamic)
    {
        Array.Clear(islandAwake, 0, dynamic.Count);
        bool anyWakes = false;
        for (int i = 0; i < dynamic.Count; i++)
            if (!dynamic[i].sleeping) islandAwake[dynamic[i].island] = true;
        for (int i = 0; i < dynamic.Count && !anyWakes; i++) anyWakes = dynamic[i].sleeping && islandAwake[dynamic[i].island];
        if (!anyWakes) return;
        for (int k = 0; k < dynamic.Count; k++)
        {
            var o = dynamic[k];
            if (o.sleeping && islandAwake[o.island]) o.WakeUp();
        }
    }

    /// <summary>
    /// Judges each awake island by how far its parts really went this step (the sub-step velocities
    /// of a resting body carry the small back-and-forth of its contact and joint corrections): the
    /// mass-weighted mean of each part's squared speed plus its squared spin times its inertia per
    /// mass. A limb swinging a little on a body lying still weighs by its share of the island's
    /// energy, not by its own speed alone.
    /// </summary>
    public void Update(List<Rigidbody> dynamic, float dt)
    {
        int n = dynamic.Count;
        Array.Clear(islandEnergy, 0, n);
        Array.Clear(islandMass, 0, n);
        Array.Fill(islandSlowSteps, int.MaxValue, 0, n);
        for (int i = 0; i < n; i++)
        {
            var b = dynamic[i];
            if (b.sleeping) continue;
            var moved = (b.x - b.stepStartX) / dt;
            var dq = b.q * Quaternion.Conjugate(b.stepStartQ);
            var turned = new Vector3(dq.X, dq.Y, dq.Z) * (2f / dt);
            float inertiaPerMass = b.invInertia > 0 ? 1f / (b.invInertia * b.Mass) : 0;
            islandEnergy[b.island] += b.Mass * (moved.LengthSquared() + turned.LengthSquared() * inertiaPerMass);
            islandMass[b.island] += b.Mass;
        }
        for (int i = 0; i < n; i++)
        {
            var b = dynamic[i];
            if (b.sleeping) continue;
            bool slow = islandEnergy[b.island] < islandMass[b.island] * (SleepLinear * SleepLinear);
            b.slowSteps = slow ? b.slowSteps + 1 : 0;
            islandSlowSteps[b.island] = Math.Min(islandSlowSteps[b.island], b.slowSteps);
        }
        for (int i = 0; i < n; i++)
        {
            var b = dynamic[i];
            if (b.sleeping || islandSlowSteps[b.island] < SleepAfterSteps) continue;
            b.sleeping = true;
            b.velocity = Vector3.Zero;
            b.angularVelocity = Vector3.Zero;
        }
    }
}
