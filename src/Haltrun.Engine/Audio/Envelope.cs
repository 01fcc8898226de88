namespace Haltrun.Engine;

/// <summary>Shape of a synthesised wave.</summary>
public enum Waveform
{
    Sine,
    Square,
    Triangle,
    Saw,
}

/// <summary>
/// Attack-decay-sustain-release loudness of a synthesised note, in seconds (sustain is a level 0..1).
/// The release is taken from the end of the note, so a note never outlasts its duration.
/// </summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>Flat, with fades short enough to remove clicks.</summary>
    public static readonly Envelope Flat = new(0.005f, 0f, 1f, 0.005f);

    /// <summary>Struck and fading, as a plucked string or a bell.</summary>
    public static readonly Envelope Pluck = new(0.005f, 0.25f, 0.2f, 0.05f);

    /// <summary>Soft start and end, for sung or held notes.</summary>
    public static readonly Envelope Voice = new(0.03f, 0.08f, 0.75f, 0.06f);

    /// <summary>Loudness 0..1 at <paramref name="t"/> seconds into a note of <paramref name="duration"/> seconds.</summary>
    public float Amplitude(float t, float duration)
    {
        if (t < 0 || t >= duration) return 0f;
        float level;
        if (Attack > 0 && t < Attack) level = t / Attack;
        else if (Decay > 0 && t < Attack + Decay) level = 1f + (Sustain - 1f) * ((t - Attack) / Decay);
        else level = Decay > 0 || Attack > 0 ? Sustain : 1f;
        float untilEnd = duration - t;
        if (Release > 0 && untilEnd < Release) level *= untilEnd / Release;
        return Mathf.Clamp01(level);
    }
}
