namespace Haltrun.Engine;

/// <summary>A value drawn uniformly from Min..Max (both ends included) each time a particle is born.</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    public static implicit operator FloatRange(float constant) => new(constant, constant);

    public float Lerp(float t) => Min + (Max - Min) * t;
}

/// <summary>A colour drawn between Min and Max (one random blend for all channels) each time a particle is born.</summary>
public readonly record struct ColorRange(Color Min, Color Max)
{
    public static implicit operator ColorRange(Color constant) => new(constant, constant);

    public Color Lerp(float t) => Color.Lerp(Min, Max, t);
}

/// <summary>A factor that moves from Start at a particle's birth to End at its death.</summary>
public readonly record struct LifetimeCurve(float Start, float End)
{
    public static readonly LifetimeCurve One = new(1f, 1f);

    public float Evaluate(float t) => Start + (End - Start) * t;
}

/// <summary>A tint that moves from Start at a particle's birth to End at its death (multiplies the start colour).</summary>
public readonly record struct LifetimeGradient(Color Start, Color End)
{
    public static readonly LifetimeGradient White = new(Color.White, Color.White);

    /// <summary>Keeps the colour and fades it out to transparent.</summary>
    public static readonly LifetimeGradient FadeOut = new(Color.White, Color.White.WithAlpha(0f));

    public Color Evaluate(float t) => Color.Lerp(Start, End, t);
}

/// <summary>
/// <paramref name="Count"/> particles at <paramref name="Time"/> seconds into each cycle of the
/// system, repeated <paramref name="Cycles"/> times <paramref name="Interval"/> seconds apart.
/// </summary>
public readonly record struct ParticleBurst(float Time, int Count, int Cycles = 1, float Interval = 0f);

/// <summary>Where particles are born and which way they fly, in the system's own axes.</summary>
public enum ParticleShape
{
    /// <summary>From the centre, in every direction.</summary>
    Point,
    /// <summary>From inside a sphere of the shape radius, outwards.</summary>
    Sphere,
    /// <summary>From inside the upper half (+Y) of a sphere, outwards.</summary>
    Hemisphere,
    /// <summary>From a disc of the shape radius across +Z, spreading up to the shape angle from +Z.</summary>
    Cone,
}

/// <summary>Whether live particles move with the system's object (Local) or stay where they were born (World).</summary>
public enum ParticleSimulationSpace
{
    Local,
    World,
}

public enum ParticleStopBehavior
{
    /// <summary>No new particles; live ones finish their lives.</summary>
    StopEmitting,
    /// <summary>No new particles, and the live ones vanish at once.</summary>
    StopEmittingAndClear,
}

/// <summary>What happens when a play has ended: emission over and every particle dead.</summary>
public enum ParticleSystemStopAction
{
    None,
    /// <summary>Components on the same object that implement <see cref="IParticleSystemStoppedHandler"/> are told.</summary>
    Callback,
    /// <summary>The object is deactivated.</summary>
    Disable,
    /// <summary>The object is destroyed.</summary>
    Destroy,
}

/// <summary>How the desktop draws each particle.</summary>
public enum ParticleRenderMode
{
    /// <summary>A square facing the camera.</summary>
    Billboard,
    Sphere,
    Cube,
}
