using System.Numerics;

namespace Haltrun.Engine;

/// <summary>
/// Sleeping and waking. A joint island sleeps as one once its kinetic energy per unit mass has
/// stayed below that of a body moving at <see cref="SleepLinear"/> for <see cref="SleepAfterSteps"/>
/// steps; a sleeping body is static to the others until something wakes it: a push, a velocity
/// change, a move by code, or a body moving faster than that which touched it at the last contact pass.
/// </summary>
public sealed partial class PhysicsWorld
{
    private const float SleepLinear = 0.1f;
    private const int SleepAfterSteps = 30;

    // per island (indexed by its root in the union-find), grown with it when bodies register
    private bool[] islandAwake = new bool[64];
    private float[] islandEnergy = new float[64];
    private float[] islandMass = new float[64];
    private int[] islandSlowSteps = new int[64];

    private void GrowIslandScratch(int n)
    {
        if (islandAwake.Length >= n) return;
        islandAwake = new bool[n];
        islandEnergy = new float[n];
        islandMass = new float[n];
        islandSlowSteps = new int[n];
        islandFoundStart = new int[n];
        islandFoundCount = new int[n];
        islandFoundPass = new int[n];
    }

    /// <summary>
    /// Wakes sleeping bodies that the last contact pass found touching a kinematic body which moved
    /// since faster than the sleep speed (a pendulum swinging into a fallen body), or an awake body
    /// moving that fast (a body falling onto a pile). Slower touches leave sleepers be, so a body
    /// settling on a sleeping one does not keep it awake.
    /// </summary>
    private void WakeTouched()
    {
        for (int i = 0; i < previousCount; i++)
        {
            ref readonly var p = ref previous[i];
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
        return v.LengthSquared() > SleepLinear * SleepLinear;
    }

    /// <summary>
    /// Judges each awake island by how far its parts really went this step (the sub-step velocities
    /// of a resting body carry the small back-and-forth of its contact and joint corrections): the
    /// mass-weighted mean of each part's squared speed plus its squared spin times its inertia per
    /// mass. A limb swinging a little on a body lying still weighs by its share of the island's
    /// energy, not by its own speed alone.
    /// </summary>
    private void UpdateSleep(float dt)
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
