namespace Haltrun.Engine;

/// <summary>
/// A mono sound held in memory as float samples in -1..1. The game has no sound files, so
/// clips come from <see cref="AudioSynth"/> or from samples made in code. Treat the samples
/// as read-only once a clip plays: voices read them while they play.
/// </summary>
public sealed class AudioClip
{
    public const int DefaultSampleRate = 22050;

    public AudioClip(string name, float[] samples, int sampleRate = DefaultSampleRate)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (sampleRate is < 1000 or > 192000)
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, $"Clip '{name}': a sample rate must be between 1000 and 192000 Hz.");
        Name = name ?? "";
        Samples = samples;
        SampleRate = sampleRate;
    }

    public string Name { get; set; }

    public float[] Samples { get; }

    public int SampleRate { get; }

    public int Channels => 1;

    public int SampleCount => Samples.Length;

    /// <summary>Length in seconds at normal speed.</summary>
    public float Length => Samples.Length / (float)SampleRate;

    /// <summary>Length in seconds as a double, for exact clock arithmetic.</summary>
    public double LengthAsDouble => Samples.Length / (double)SampleRate;

    /// <summary>The sound at <paramref name="seconds"/>, linearly interpolated; 0 outside the clip unless looping.</summary>
    public float SampleAt(double seconds, bool loop)
    {
        int n = Samples.Length;
        if (n == 0) return 0f;
        double pos = seconds * SampleRate;
        if (loop)
        {
            pos %= n;
            if (pos < 0) pos += n;
        }
        else if (pos < 0 || pos >= n) return 0f;
        int i = (int)pos;
        float frac = (float)(pos - i);
        float a = Samples[i];
        int j = i + 1;
        float b = j < n ? Samples[j] : (loop ? Samples[0] : 0f);
        return a + (b - a) * frac;
    }

    public override string ToString() => $"{Name} ({Length:0.###} s)";
}
