/*
 * Computes whole sounds sample by sample into new arrays and wraps them as clips, so all the work
 * is done when a clip is built and none while it plays. Durations become array lengths through
 * SampleCountFor; steady tones and melodies are then filled by WriteTone and noise by WriteNoise,
 * while Sweep and Gunshot run their own loops because their frequency changes from sample to
 * sample. Concat and Mix combine finished clips of one sample rate into a new array and leave
 * their inputs unchanged. Nothing is kept between calls: the noise state is a local seeded by the
 * caller, so equal arguments give equal samples.
 */
namespace Haltrun.Engine;

/// <summary>
/// Builds clips in code, since the game ships no sound files: tones, noise bursts, a gunshot,
/// melodies from note lists, silence and concatenation. Every result is deterministic (noise
/// comes from a seeded generator), so tests can measure what they hear.
/// </summary>
public static class AudioSynth
{
    public static int SampleCountFor(float seconds, int sampleRate)
    {
        // Written as a negated comparison so that NaN, which fails every comparison, is rejected
        // along with negative values.
        if (!(seconds >= 0) || float.IsInfinity(seconds))
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A clip duration must be a finite number of seconds, zero or more.");
        // A product exactly halfway rounds to the even count: 0.25 s at 22050 Hz is 5512.5 and
        // gives 5512 samples.
        return (int)MathF.Round(seconds * sampleRate);
    }

    public static AudioClip Silence(string name, float duration, int sampleRate = AudioClip.DefaultSampleRate)
        => new(name, new float[SampleCountFor(duration, sampleRate)], sampleRate);

    /// <summary>A steady tone shaped by an envelope (flat with click-free ends when none is given).</summary>
    public static AudioClip Tone(string name, float frequency, float duration, Waveform wave = Waveform.Sine,
        Envelope? envelope = null, float volume = 0.8f, int sampleRate = AudioClip.DefaultSampleRate)
    {
        var samples = new float[SampleCountFor(duration, sampleRate)];
        WriteTone(samples, frequency, wave, envelope ?? Envelope.Flat, volume, sampleRate);
        return new AudioClip(name, samples, sampleRate);
    }

    /// <summary>A tone whose frequency glides from <paramref name="from"/> to <paramref name="to"/> Hz.</summary>
    public static AudioClip Sweep(string name, float from, float to, float duration, Waveform wave = Waveform.Sine,
        Envelope? envelope = null, float volume = 0.8f, int sampleRate = AudioClip.DefaultSampleRate)
    {
        var samples = new float[SampleCountFor(duration, sampleRate)];
        var env = envelope ?? Envelope.Flat;
        double phase = 0;
        for (int i = 0; i < samples.Length; i++)
        {
            float t = i / (float)sampleRate;
            // Dividing by the last index makes the final sample land exactly on the end frequency:
            // three samples from 100 to 200 Hz use 100, 150 and 200. A single sample would divide
            // zero by zero, hence the guard.
            float f = from + (to - from) * (samples.Length <= 1 ? 0f : i / (float)(samples.Length - 1));
            // The phase is summed in cycles because the frequency moves; multiplying the current
            // frequency by the elapsed time would bend the glide away from the requested pitches.
            phase += f / sampleRate;
            samples[i] = Wave(wave, phase) * env.Amplitude(t, duration) * volume;
        }
        return new AudioClip(name, samples, sampleRate);
    }

    /// <summary>
    /// A burst of noise, smoothed by a one-pole low-pass (<paramref name="brightness"/> 1 = raw
    /// white noise, towards 0 = duller).
    /// </summary>
    public static AudioClip Noise(string name, float duration, Envelope? envelope = null, float volume = 0.8f,
        float brightness = 1f, int seed = 1, int sampleRate = AudioClip.DefaultSampleRate)
    {
        var samples = new float[SampleCountFor(duration, sampleRate)];
        WriteNoise(samples, envelope ?? Envelope.Flat, volume, brightness, seed, sampleRate);
        return new AudioClip(name, samples, sampleRate);
    }

    /// <summary>A gunshot: a sharp noise crack over a falling low thump, fading out over <paramref name="duration"/>.</summary>
    public static AudioClip Gunshot(string name = "Gunshot", float duration = 0.45f, int seed = 7, int sampleRate = AudioClip.DefaultSampleRate)
    {
        var samples = new float[SampleCountFor(duration, sampleRate)];
        uint state = SeedState(seed);
        float low = 0;
        double phase = 0;
        for (int i = 0; i < samples.Length; i++)
        {
            float t = i / (float)sampleRate;
            // The crack rises linearly for 2 ms and then decays from 1, so the two branches meet
            // without a jump.
            float crackEnv = t < 0.002f ? t / 0.002f : MathF.Exp(-(t - 0.002f) * 28f);
            float tailEnv = MathF.Exp(-t * 7f);
            float white = NextNoise(ref state);
            // One-pole low-pass: low moves 35% of the way to each new noise value. The duller
            // result thickens the crack and alone forms the rumble.
            low += (white - low) * 0.35f;
            float crack = (white * 0.55f + low * 0.45f) * crackEnv;
            float rumble = low * 0.35f * tailEnv;
            // Falls from 178 Hz at the start towards 38 Hz; after 0.1 s it is about 95 Hz.
            float thumpFreq = 140f * MathF.Exp(-t * 9f) + 38f;
            phase += thumpFreq / sampleRate;
            float thump = MathF.Sin((float)(phase * 2 * Math.PI)) * MathF.Exp(-t * 14f) * 0.8f;
            // Stays at 1 until the last 30 ms, then ramps down, so the decaying tails are not cut
            // off with a click.
            float fadeOut = Mathf.Clamp01((duration - t) / 0.03f);
            // The three layers can add up to more than 1, so the sum is clamped to the clip range.
            samples[i] = Math.Clamp((crack + rumble + thump) * 0.9f * fadeOut, -1f, 1f);
        }
        return new AudioClip(name, samples, sampleRate);
    }

    /// <summary>Notes one after another, each shaped by the envelope; rests are silence.</summary>
    public static AudioClip Melody(string name, ReadOnlySpan<Note> notes, Waveform wave = Waveform.Triangle,
        Envelope? envelope = null, float volume = 0.7f, int sampleRate = AudioClip.DefaultSampleRate)
    {
        var env = envelope ?? Envelope.Voice;
        int total = 0;
        // Sums the rounded length of each note, the same figure the second loop advances by, so
        // the slices fill the array exactly. Rounding the total duration once could differ by some
        // samples.
        for (int k = 0; k < notes.Length; k++) total += SampleCountFor(notes[k].Duration, sampleRate);
        var samples = new float[total];
        int at = 0;
        for (int k = 0; k < notes.Length; k++)
        {
            int n = SampleCountFor(notes[k].Duration, sampleRate);
            // Each note gets its own slice, so its phase and envelope start afresh. A rest writes
            // nothing and keeps the array's initial zeros.
            if (!notes[k].IsRest) WriteTone(samples.AsSpan(at, n), notes[k].Frequency, wave, env, volume, sampleRate);
            at += n;
        }
        return new AudioClip(name, samples, sampleRate);
    }

    /// <summary>A melody written as "C5:0.25 E5:0.25 -:0.1 G5:0.5" (see <see cref="Note.Sequence"/>).</summary>
    public static AudioClip Melody(string name, string melody, Waveform wave = Waveform.Triangle,
        Envelope? envelope = null, float volume = 0.7f, int sampleRate = AudioClip.DefaultSampleRate)
        => Melody(name, Note.Sequence(melody), wave, envelope, volume, sampleRate);

    /// <summary>Clips end to end; all must share one sample rate.</summary>
    public static AudioClip Concat(string name, params AudioClip[] clips)
    {
        ArgumentNullException.ThrowIfNull(clips);
        if (clips.Length == 0) throw new ArgumentException($"Concat '{name}' needs at least one clip.", nameof(clips));
        int rate = clips[0].SampleRate, total = 0;
        foreach (var c in clips)
        {
            ArgumentNullException.ThrowIfNull(c, nameof(clips));
            if (c.SampleRate != rate)
                throw new ArgumentException($"Concat '{name}': clip '{c.Name}' is at {c.SampleRate} Hz, the first at {rate} Hz; resample first.", nameof(clips));
            total += c.SampleCount;
        }
        var samples = new float[total];
        int at = 0;
        foreach (var c in clips)
        {
            c.Samples.CopyTo(samples, at);
            at += c.SampleCount;
        }
        return new AudioClip(name, samples, rate);
    }

    /// <summary>Adds <paramref name="other"/> onto a copy of <paramref name="clip"/>, starting at <paramref name="offset"/> seconds.</summary>
    public static AudioClip Mix(string name, AudioClip clip, AudioClip other, float offset = 0f)
    {
        if (clip.SampleRate != other.SampleRate)
            throw new ArgumentException($"Mix '{name}': '{other.Name}' is at {other.SampleRate} Hz and '{clip.Name}' at {clip.SampleRate} Hz.", nameof(other));
        int start = SampleCountFor(offset, clip.SampleRate);
        // Long enough for whichever clip ends later. A 1 s clip with a 0.5 s one at offset 0.75 s,
        // at 22050 Hz, gives start 16538 and length 27563.
        var samples = new float[Math.Max(clip.SampleCount, start + other.SampleCount)];
        clip.Samples.CopyTo(samples, 0);
        // Past the end of the first clip this adds onto zeros. Only the stretch covered by the
        // second clip is clamped.
        for (int i = 0; i < other.SampleCount; i++) samples[start + i] = Math.Clamp(samples[start + i] + other.Samples[i], -1f, 1f);
        return new AudioClip(name, samples, clip.SampleRate);
    }

    private static void WriteTone(Span<float> into, float frequency, Waveform wave, Envelope env, float volume, int sampleRate)
    {
        // Taken from the slice rather than from the requested seconds, so the envelope ends with
        // the samples actually written.
        float duration = into.Length / (float)sampleRate;
        for (int i = 0; i < into.Length; i++)
        {
            float t = i / (float)sampleRate;
            // The frequency is constant, so the phase comes straight from the index in double
            // precision and no rounding error builds up over a long tone.
            into[i] = Wave(wave, (double)frequency * i / sampleRate) * env.Amplitude(t, duration) * volume;
        }
    }

    private static void WriteNoise(Span<float> into, Envelope env, float volume, float brightness, int seed, int sampleRate)
    {
        float duration = into.Length / (float)sampleRate;
        // At 1 the filter passes the noise through; at 0 the output would never leave zero, so a
        // small minimum is kept.
        float k = Mathf.Clamp(brightness, 0.01f, 1f);
        uint state = SeedState(seed);
        float y = 0;
        for (int i = 0; i < into.Length; i++)
        {
            y += (NextNoise(ref state) - y) * k;
            into[i] = y * env.Amplitude(i / (float)sampleRate, duration) * volume;
        }
    }

    /// <summary>One period of a wave over phase 0..1 (phase in cycles).</summary>
    private static float Wave(Waveform wave, double cycles)
    {
        // Keeps only the fraction of the cycle, so the phase may grow without limit. Sine starts
        // at 0, but triangle and saw start at -1 and square at 1, which leaves a smooth onset to
        // the envelope.
        float p = (float)(cycles - Math.Floor(cycles));
        return wave switch
        {
            Waveform.Square => p < 0.5f ? 1f : -1f,
            Waveform.Triangle => p < 0.5f ? 4f * p - 1f : 3f - 4f * p,
            Waveform.Saw => 2f * p - 1f,
            _ => MathF.Sin(p * 2f * MathF.PI),
        };
    }

    /// <summary>
    /// The lowest bit is forced on because a zero state would stay zero through every shift and xor
    /// below. Seed 0 therefore starts from state 1.
    /// </summary>
    private static uint SeedState(int seed) => (uint)seed * 2654435761u | 1u;

    /// <summary>
    /// Advances the caller's state by one xorshift step and maps it to -1..1. State 1 becomes
    /// 270369, which gives about -0.9999.
    /// </summary>
    private static float NextNoise(ref uint s)
    {
        s ^= s << 13;
        s ^= s >> 17;
        s ^= s << 5;
        return (s / (float)uint.MaxValue) * 2f - 1f;
    }
}
