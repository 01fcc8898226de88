namespace Haltrun.Engine;

/// <summary>What an exposed mixer parameter drives.</summary>
public enum AudioMixerGroupProperty
{
    /// <summary>Linear loudness 0..1 of the group (multiplies down the group tree).</summary>
    Volume,
    /// <summary>
    /// The group's pitch-shift effect: a factor on the tone of everything routed through the
    /// group that leaves its playing time alone (a source's own pitch changes both).
    /// </summary>
    Pitch,
}

/// <summary>
/// A bus of an <see cref="AudioMixer"/> that sources route to. Its volume and pitch shift
/// multiply with those of its parent groups.
/// </summary>
public sealed class AudioMixerGroup
{
    public const float MinPitch = 0.25f;
    public const float MaxPitch = 4f;

    private float volume = 1f;
    private float pitch = 1f;

    internal AudioMixerGroup(AudioMixer mixer, string name, AudioMixerGroup? parent)
    {
        AudioMixer = mixer;
        Name = name;
        Parent = parent;
    }

    public string Name { get; }

    /// <summary>The mixer this group belongs to.</summary>
    public AudioMixer AudioMixer { get; }

    /// <summary>The group this one feeds; null for the mixer's master group.</summary>
    public AudioMixerGroup? Parent { get; }

    public float Volume
    {
        get => volume;
        set => volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f)
            : throw new ArgumentOutOfRangeException(nameof(value), value, $"Mixer group '{AudioMixer.Name}/{Name}': volume must be a finite number.");
    }

    /// <summary>Pitch-shift factor, kept within <see cref="MinPitch"/>..<see cref="MaxPitch"/>.</summary>
    public float Pitch
    {
        get => pitch;
        set => pitch = float.IsFinite(value) ? Math.Clamp(value, MinPitch, MaxPitch)
            : throw new ArgumentOutOfRangeException(nameof(value), value, $"Mixer group '{AudioMixer.Name}/{Name}': pitch must be a finite number.");
    }

    /// <summary>Volume of this group times that of every group above it.</summary>
    public float EffectiveVolume
    {
        get
        {
            float v = 1f;
            for (var g = this; g is not null; g = g.Parent) v *= g.volume;
            return v;
        }
    }

    /// <summary>Pitch shift of this group times that of every group above it.</summary>
    public float EffectivePitch
    {
        get
        {
            float p = 1f;
            for (var g = this; g is not null; g = g.Parent) p *= g.pitch;
            return Math.Clamp(p, MinPitch, MaxPitch);
        }
    }

    public override string ToString() => $"{AudioMixer.Name}/{Name}";
}
