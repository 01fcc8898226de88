using System.Numerics;

namespace Haltrun.Engine;

/// <summary>
/// Steps every playing particle system once per frame in the animation phase and delivers
/// their stop notifications. Systems join when they play while active and leave when they
/// are switched off or have nothing left to simulate.
/// </summary>
public sealed class ParticleSystemService : IEngineService
{
    private readonly List<ParticleSystem?> systems = new();
    private readonly List<IParticleSystemStoppedHandler> handlers = new(4);
    private readonly Dictionary<ParticleSystem, int> indexOf = new(ReferenceEqualityComparer.Instance);
    private int expected, reserved;
    private bool iterating;
    private bool holes;
    private uint seedSequence = 0x9E3779B9u;

    public void Attach(EngineRuntime runtime)
    {
        // Animators go first in the phase, whichever service was made first: an effect started
        // by a state exit steps in the same frame.
        runtime.Service<AnimationSystem>();
        runtime.AddPhaseHandler(FramePhase.Animation, Simulate);
    }

    /// <summary>Acceleration that <see cref="ParticleSystem.GravityModifier"/> scales, in world units per second squared.</summary>
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Systems being simulated.</summary>
    public int ActiveSystemCount => indexOf.Count;

    internal uint NextSeed()
    {
        seedSequence = seedSequence * 1664525u + 1013904223u;
        return seedSequence == 0 ? 1u : seedSequence;
    }

    /// <summary>
    /// Makes room for one more system. Systems are made as scenes are built and pools refill;
    /// room made then keeps the first overlap of many plays from growing the lists in play.
    /// </summary>
    internal void Expect()
    {
        if (++expected <= reserved) return;
        // Doubling, as the lists themselves grow; a pass may leave a hole for every system and append them again.
        reserved = Math.Max(expected, 2 * reserved);
        systems.EnsureCapacity(2 * reserved);
        indexOf.EnsureCapacity(reserved);
    }

    internal void Register(ParticleSystem ps)
    {
        if (indexOf.ContainsKey(ps)) return;
        indexOf[ps] = systems.Count;
        systems.Add(ps);
    }

    internal void Unregister(ParticleSystem ps)
    {
        if (!indexOf.Remove(ps, out int i)) return;
        systems[i] = null;
        holes = true;
        if (!iterating) Compact();
    }

    private void Simulate()
    {
        iterating = true;
        try
        {
            // Systems that join during the pass (a stop handler starting another effect) step this frame too.
            for (int i = 0; i < systems.Count; i++)
            {
                var ps = systems[i];
                if (ps is null) continue;
                if (ps.IsDestroyed || !ps.IsActiveAndEnabled) { Unregister(ps); continue; }
                if (ps.NeedsSimulation)
                {
                    try { ps.Simulate(); }
                    catch (Exception e) { Debug.LogError($"ParticleSystem on '{ps.GameObject.Name}' failed: {e}", ps); }
                }
                if (!ps.NeedsSimulation && !ps.IsPaused) Unregister(ps);
            }
        }
        finally
        {
            iterating = false;
            if (holes) Compact();
        }
    }

    internal void NotifyStopped(ParticleSystem ps)
    {
        ps.GameObject.GetComponents(handlers);
        for (int i = 0; i < handlers.Count; i++)
        {
            try { handlers[i].OnParticleSystemStopped(); }
            catch (Exception e) { Debug.LogError($"OnParticleSystemStopped on '{ps.GameObject.Name}' failed: {e}", ps); }
        }
        handlers.Clear();
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < systems.Count; r++)
        {
            var ps = systems[r];
            if (ps is null) continue;
            systems[w] = ps;
            indexOf[ps] = w;
            w++;
        }
        systems.RemoveRange(w, systems.Count - w);
        holes = false;
    }
}
