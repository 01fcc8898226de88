using System.Numerics;

namespace Haltrun.Engine;

/// <summary>
/// A CPU particle emitter. A play emits by rate and bursts for <see cref="Duration"/> seconds
/// (again and again when looping); it ends when emission is over and the last particle has
/// died, and then its <see cref="StopAction"/> runs once. Simulated in the animation phase on
/// scaled time. Particles live in a fixed buffer of <see cref="MaxParticles"/> (births beyond it
/// are dropped), so steady play allocates nothing. Randomness comes from the system's own
/// seeded generator, so effects never disturb the game's random sequence.
/// Drawing reads <see cref="Positions"/> (world space), <see cref="Colors"/> and <see cref="Sizes"/>.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    private struct Particle
    {
        public Vector3 Position; // simulation space
        public Vector3 Velocity;
        public float Age;
        public float Lifetime;
        public float StartSize;
        public Color StartColor;
    }

    /// <summary>Ages are summed in floats; a life of exactly N frames must end on frame N.</summary>
    private const float AgeTolerance = 1e-5f;

    private Particle[]? particles;
    private Vector3[]? worldPositions;
    private Color[]? colors;
    private float[]? sizes;
    private int count;
    private int maxParticles = 200;
    private float duration = 1f;
    private double time;
    private double rateCarry;
    private bool playing;
    private bool emitting;
    private bool paused;
    private uint rng = 1;
    private ParticleBurst[] bursts = Array.Empty<ParticleBurst>();
    private ParticleSystemService? service;

    // --- main settings ---

    /// <summary>Seconds of one emission cycle.</summary>
    public float Duration
    {
        get => duration;
        set => duration = value > 0 && float.IsFinite(value) ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, $"ParticleSystem on '{OwnerName}': duration must be a positive number of seconds.");
    }

    public bool Looping { get; set; }

    /// <summary>Plays whenever the system becomes active and enabled (off by default: effects are started by code).</summary>
    public bool PlayOnAwake { get; set; }

    public FloatRange StartLifetime { get; set; } = new(1f, 1f);
    public FloatRange StartSpeed { get; set; } = new(5f, 5f);
    public FloatRange StartSize { get; set; } = new(0.2f, 0.2f);
    public ColorRange StartColor { get; set; } = new(Color.White, Color.White);

    /// <summary>Multiple of the service's gravity applied to every particle.</summary>
    public float GravityModifier { get; set; }

    /// <summary>Fraction of velocity lost per second.</summary>
    public float Drag { get; set; }

    public ParticleSimulationSpace SimulationSpace { get; set; } = ParticleSimulationSpace.World;

    public bool UseUnscaledTime { get; set; }

    /// <summary>Seed of the particle randomness; 0 takes the next seed of the runtime's sequence at each play.</summary>
    public uint RandomSeed { get; set; }

    public ParticleSystemStopAction StopAction { get; set; } = ParticleSystemStopAction.Callback;

    /// <summary>Size of the particle buffer, fixed while playing.</summary>
    public int MaxParticles
    {
        get => maxParticles;
        set
        {
            if (value < 1 || value > 100_000)
                throw new ArgumentOutOfRangeException(nameof(value), value, $"ParticleSystem on '{OwnerName}': MaxParticles must be between 1 and 100000.");
            if (value == maxParticles) return;
            maxParticles = value;
            if (particles is not null) Allocate();
        }
    }

    // --- emission and shape ---

    /// <summary>Particles born per second while emitting.</summary>
    public float RateOverTime { get; set; }

    /// <summary>Timed bursts within each cycle; the array is the system's own (a clone gets a copy).</summary>
    public ParticleBurst[] Bursts
    {
        get => bursts;
        set => bursts = value ?? Array.Empty<ParticleBurst>();
    }

    public ParticleShape Shape { get; set; } = ParticleShape.Cone;
    public float ShapeRadius { get; set; } = 0.2f;
    /// <summary>Spread of a cone from its axis, in degrees.</summary>
    public float ShapeAngle { get; set; } = 25f;

    // --- over lifetime, drawing ---

    public LifetimeCurve SizeOverLifetime { get; set; } = LifetimeCurve.One;
    public LifetimeGradient ColorOverLifetime { get; set; } = LifetimeGradient.White;
    public ParticleRenderMode RenderMode { get; set; } = ParticleRenderMode.Billboard;
    /// <summary>Added light for drawing; 1 ignores shading (sparks, flashes).</summary>
    public float Emission { get; set; } = 1f;

    // --- state ---

    /// <summary>True from <see cref="Play"/> until the play has ended (emission over, every particle dead).</summary>
    public bool IsPlaying => playing && !paused;

    public bool IsEmitting => playing && emitting;

    public bool IsPaused => paused;

    /// <summary>Seconds into the current cycle.</summary>
    public float Time => (float)time;

    public int ParticleCount => count;

    /// <summary>World positions of the live particles, refreshed each simulation step.</summary>
    public ReadOnlySpan<Vector3> Positions => worldPositions is null ? default : worldPositions.AsSpan(0, count);

    public ReadOnlySpan<Color> Colors => colors is null ? default : colors.AsSpan(0, count);

    /// <summary>Edge length (diameter) of each live particle in world units.</summary>
    public ReadOnlySpan<float> Sizes => sizes is null ? default : sizes.AsSpan(0, count);

    private string OwnerName => GameObjectOrNull?.Name ?? "(detached)";

    private ParticleSystemService Service => service ??= EngineRuntime.Current.Service<ParticleSystemService>();

    /// <summary>Every system made is counted by the service, so its lists have room before plays overlap.</summary>
    public ParticleSystem() => EngineRuntime.CurrentOrNull?.Service<ParticleSystemService>().Expect();

    // --- control ---

    /// <summary>Starts a play; resumes a paused one; restarts emission of one that is dying out. A running play goes on.</summary>
    public void Play()
    {
        if (IsDestroyed) return;
        if (paused) paused = false;
        else if (!(playing && emitting))
        {
            if (!playing)
            {
                rng = RandomSeed != 0 ? RandomSeed : Service.NextSeed();
                if (rng == 0) rng = 1;
            }
            playing = true;
            emitting = true;
            time = 0;
            rateCarry = 0;
        }
        if (particles is null) Allocate();
        if (IsActiveAndEnabled) Service.Register(this);
    }

    /// <summary>Ends emission; the play ends when the live particles have died (at once when cleared).</summary>
    public void Stop(ParticleStopBehavior behavior = ParticleStopBehavior.StopEmitting)
    {
        if (!playing) return;
        emitting = false;
        paused = false;
        if (behavior == ParticleStopBehavior.StopEmittingAndClear) Clear();
    }

    public void Pause()
    {
        if (playing) paused = true;
    }

    /// <summary>Removes every live particle; emission goes on.</summary>
    public void Clear() => count = 0;

    /// <summary>Emits <paramref name="n"/> particles now, playing or not.</summary>
    public void Emit(int n)
    {
        if (n <= 0 || IsDestroyed) return;
        if (particles is null) Allocate();
        if (!playing) rng = rng == 0 ? 1 : rng;
        EmitNow(n);
        UpdateOutputs();
        if (IsActiveAndEnabled) Service.Register(this);
    }

    // --- simulation (called by ParticleSystemService) ---

    internal bool NeedsSimulation => (playing || count > 0) && !paused;

    internal void Simulate()
    {
        var clock = EngineRuntime.Current.Clock;
        Step(UseUnscaledTime ? clock.UnscaledDeltaTime : clock.DeltaTime);
        if (playing && !emitting && count == 0) Finish();
    }

    private void Step(double delta)
    {
        float dt = (float)delta;
        var ps = particles!;
        var gravity = Service.Gravity * GravityModifier;
        if (SimulationSpace == ParticleSimulationSpace.Local)
            gravity = Vector3.Transform(gravity, Quaternion.Inverse(Transform.Rotation));
        float keep = Drag > 0 ? MathF.Max(0f, 1f - Drag * dt) : 1f;
        for (int i = count - 1; i >= 0; i--)
        {
            ref var p = ref ps[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime - AgeTolerance)
            {
                ps[i] = ps[--count];
                continue;
            }
            p.Velocity = (p.Velocity + gravity * dt) * keep;
            p.Position += p.Velocity * dt;
        }
        if (playing && emitting) EmitOverStep(delta);
        UpdateOutputs();
    }

    private void EmitOverStep(double dt)
    {
        double from = time, to = time + dt;
        const double eps = 1e-9;
        while (true)
        {
            double end = Math.Min(to, duration);
            EmitBetween(from, end);
            if (to < duration - eps) { time = to; return; }
            if (!Looping)
            {
                emitting = false;
                time = duration;
                return;
            }
            to -= duration;
            from = 0;
            if (to < eps) { time = Math.Max(0, to); return; }
        }
    }

    /// <summary>Rate and bursts of the cycle interval [from, to).</summary>
    private void EmitBetween(double from, double to)
    {
        if (to <= from) return;
        if (RateOverTime > 0)
        {
            rateCarry += RateOverTime * (to - from);
            int n = (int)(rateCarry + 1e-9);
            rateCarry -= n;
            EmitNow(n);
        }
        var bs = bursts;
        for (int b = 0; b < bs.Length; b++)
        {
            var burst = bs[b];
            int cycles = Math.Max(1, burst.Cycles);
            for (int c = 0; c < cycles; c++)
            {
                double at = burst.Time + c * (double)burst.Interval;
                if (at >= from && at < to) EmitNow(burst.Count);
                if (burst.Interval <= 0) break;
            }
        }
    }

    private void EmitNow(int n)
    {
        var ps = particles!;
        var rotation = Transform.Rotation;
        var origin = Transform.Position;
        bool world = SimulationSpace == ParticleSimulationSpace.World;
        for (int k = 0; k < n && count < ps.Length; k++)
        {
            ShapePoint(out var pos, out var dir);
            float speed = StartSpeed.Lerp(NextFloat());
            ref var p = ref ps[count++];
            if (world)
            {
                p.Position = origin + Vector3.Transform(pos, rotation);
                p.Velocity = Vector3.Transform(dir, rotation) * speed;
            }
            else
            {
                p.Position = pos;
                p.Velocity = dir * speed;
            }
            p.Age = 0;
            p.Lifetime = MathF.Max(1e-4f, StartLifetime.Lerp(NextFloat()));
            p.StartSize = StartSize.Lerp(NextFloat());
            p.StartColor = StartColor.Lerp(NextFloat());
        }
    }

    private void ShapePoint(out Vector3 pos, out Vector3 dir)
    {
        switch (Shape)
        {
            case ParticleShape.Cone:
            {
                float r = ShapeRadius * MathF.Sqrt(NextFloat());
                float around = NextFloat() * MathF.PI * 2f;
                float maxTilt = Math.Clamp(ShapeAngle, 0f, 90f) * Mathf.Deg2Rad;
                float tilt = ShapeRadius > 0 ? maxTilt * (r / ShapeRadius) : maxTilt * MathF.Sqrt(NextFloat());
                float cos = MathF.Cos(around), sin = MathF.Sin(around);
                pos = new Vector3(cos * r, sin * r, 0f);
                dir = new Vector3(MathF.Sin(tilt) * cos, MathF.Sin(tilt) * sin, MathF.Cos(tilt));
                return;
            }
            case ParticleShape.Sphere:
            case ParticleShape.Hemisphere:
            {
                dir = RandomDirection();
                if (Shape == ParticleShape.Hemisphere) dir.Y = MathF.Abs(dir.Y);
                pos = dir * (ShapeRadius * MathF.Cbrt(NextFloat()));
                return;
            }
            default:
                pos = Vector3.Zero;
                dir = RandomDirection();
                return;
        }
    }

    private Vector3 RandomDirection()
    {
        float z = NextFloat() * 2f - 1f, a = NextFloat() * MathF.PI * 2f, r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, z);
    }

    /// <summary>xorshift32 in [0, 1].</summary>
    private float NextFloat()
    {
        uint s = rng;
        s ^= s << 13;
        s ^= s >> 17;
        s ^= s << 5;
        rng = s;
        return (s >> 8) / (float)((1 << 24) - 1);
    }

    private void UpdateOutputs()
    {
        var ps = particles!;
        bool local = SimulationSpace == ParticleSimulationSpace.Local;
        var rotation = local ? Transform.Rotation : Quaternion.Identity;
        var origin = local ? Transform.Position : Vector3.Zero;
        var sizeCurve = SizeOverLifetime;
        var gradient = ColorOverLifetime;
        for (int i = 0; i < count; i++)
        {
            ref var p = ref ps[i];
            float t = Mathf.Clamp01(p.Age / p.Lifetime);
            worldPositions![i] = local ? origin + Vector3.Transform(p.Position, rotation) : p.Position;
            sizes![i] = p.StartSize * sizeCurve.Evaluate(t);
            colors![i] = p.StartColor * gradient.Evaluate(t);
        }
    }

    private void Finish()
    {
        playing = false;
        emitting = false;
        paused = false;
        switch (StopAction)
        {
            case ParticleSystemStopAction.Callback:
                Service.NotifyStopped(this);
                break;
            case ParticleSystemStopAction.Disable:
                GameObject.SetActive(false);
                break;
            case ParticleSystemStopAction.Destroy:
                Destroy(GameObject);
                break;
        }
    }

    private void Allocate()
    {
        var old = particles;
        particles = new Particle[maxParticles];
        worldPositions = new Vector3[maxParticles];
        colors = new Color[maxParticles];
        sizes = new float[maxParticles];
        if (old is not null)
        {
            count = Math.Min(count, maxParticles);
            Array.Copy(old, particles, count);
            UpdateOutputs();
        }
        else count = 0;
    }

    protected override void OnEnable()
    {
        if (PlayOnAwake && !playing) Play();
        if (NeedsSimulation) Service.Register(this);
    }

    protected override void OnDisable() => service?.Unregister(this);

    /// <summary>
    /// A clone gets its own buffers at once: clones are made in batches by pools, and their
    /// first plays come later, in frames that should not allocate.
    /// </summary>
    internal override void OnCloned()
    {
        particles = null;
        count = 0;
        Allocate();
        playing = emitting = paused = false;
        time = rateCarry = 0;
        service = null;
        Service.Expect();
        bursts = (ParticleBurst[])bursts.Clone();
    }
}
