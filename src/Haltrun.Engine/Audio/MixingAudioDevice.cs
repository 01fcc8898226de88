namespace Haltrun.Engine;

/// <summary>
/// A software mixer: renders every voice into a float buffer at one output rate. A sound-card
/// device feeds it to the card; tests render into an array and measure. Speed is played by
/// resampling; a pitch shift other than 1 runs the voice through two crossfaded read heads
/// (a granular shifter), so the tone moves while the playing time stays that of the speed.
/// Holds at most <see cref="MaxVoices"/> voices; more are dropped, never thrown.
/// </summary>
public sealed class MixingAudioDevice : IAudioDevice
{
    public const int MaxVoices = 64;
    /// <summary>Length of one grain of the pitch shifter, in output seconds.</summary>
    public const double GrainSeconds = 0.05;
    private const double StopFadeSeconds = 0.005;

    private readonly Voice[] voices = new Voice[MaxVoices];
    private int count;

    private sealed class Voice
    {
        public int Id;
        public AudioClip Clip = null!;
        public double Position;
        public VoiceSettings Settings;
        public float CurrentVolume;
        public bool Stopping;
        public double PhaseA, PhaseB, AnchorA, AnchorB;
    }

    public MixingAudioDevice(int outputSampleRate = 44100)
    {
        if (outputSampleRate is < 8000 or > 192000)
            throw new ArgumentOutOfRangeException(nameof(outputSampleRate), outputSampleRate, "The mixer's output rate must be between 8000 and 192000 Hz.");
        OutputSampleRate = outputSampleRate;
        for (int i = 0; i < voices.Length; i++) voices[i] = new Voice();
    }

    public int OutputSampleRate { get; }

    public float MasterVolume { get; set; } = 1f;

    /// <summary>Renders into memory only; a sound-card device wrapping it is the audible one.</summary>
    public bool IsAudible => false;

    /// <summary>Voices still sounding (a stopped voice sounds for a short fade).</summary>
    public int VoiceCount => count;

    /// <summary>Voices refused because <see cref="MaxVoices"/> were already sounding.</summary>
    public int DroppedVoices { get; private set; }

    public bool IsVoiceActive(int voiceId) => Find(voiceId) is not null;

    public void StartVoice(int voiceId, AudioClip clip, double startTime, in VoiceSettings settings)
    {
        if (clip is null) return;
        StopVoice(voiceId);
        if (count == MaxVoices)
        {
            DroppedVoices++;
            return;
        }
        var v = voices[count++];
        v.Id = voiceId;
        v.Clip = clip;
        v.Settings = settings;
        v.CurrentVolume = settings.Volume;
        v.Stopping = false;
        Anchor(v, Math.Max(0, startTime));
    }

    public void UpdateVoice(int voiceId, in VoiceSettings settings)
    {
        if (Find(voiceId) is { } v) v.Settings = settings;
    }

    public void SeekVoice(int voiceId, double time)
    {
        if (Find(voiceId) is { } v) Anchor(v, Math.Max(0, time));
    }

    public void StopVoice(int voiceId)
    {
        if (Find(voiceId) is { } v) v.Stopping = true;
    }

    public void EndFrame() { }

    /// <summary>Mixes every voice into <paramref name="output"/> (overwritten), advancing them by its length.</summary>
    public void Render(Span<float> output)
    {
        output.Clear();
        double dt = 1.0 / OutputSampleRate;
        float stopStep = (float)(dt / StopFadeSeconds);
        for (int k = count - 1; k >= 0; k--)
        {
            var v = voices[k];
            if (RenderVoice(v, output, dt, stopStep)) continue;
            // Finished: swap the last voice into this slot.
            count--;
            (voices[k], voices[count]) = (voices[count], voices[k]);
        }
        float master = MasterVolume;
        for (int i = 0; i < output.Length; i++) output[i] = Math.Clamp(output[i] * master, -1f, 1f);
    }

    /// <summary>Adds one voice; false once it has ended.</summary>
    private static bool RenderVoice(Voice v, Span<float> output, double dt, float stopStep)
    {
        var s = v.Settings;
        var clip = v.Clip;
        double length = clip.LengthAsDouble;
        if (s.Paused && !v.Stopping) return true;
        bool shifted = MathF.Abs(s.PitchShift - 1f) > 1e-4f;
        double phaseStep = dt / GrainSeconds;
        double headRate = GrainSeconds * s.Speed * s.PitchShift;
        for (int i = 0; i < output.Length; i++)
        {
            if (v.Stopping)
            {
                v.CurrentVolume -= stopStep;
                if (v.CurrentVolume <= 0f) return false;
            }
            else v.CurrentVolume += (s.Volume - v.CurrentVolume) * 0.01f;

            float sample;
            if (!shifted) sample = clip.SampleAt(v.Position, s.Loop);
            else
            {
                float wA = MathF.Sin((float)(Math.PI * v.PhaseA)), wB = MathF.Sin((float)(Math.PI * v.PhaseB));
                sample = wA * wA * Read(clip, v.AnchorA + v.PhaseA * headRate, s.Loop)
                       + wB * wB * Read(clip, v.AnchorB + v.PhaseB * headRate, s.Loop);
                v.PhaseA += phaseStep;
                v.PhaseB += phaseStep;
                // A head restarts where the voice now is, at the moment its window is silent.
                if (v.PhaseA >= 1) { v.PhaseA -= 1; v.AnchorA = v.Position; }
                if (v.PhaseB >= 1) { v.PhaseB -= 1; v.AnchorB = v.Position; }
            }
            output[i] += sample * v.CurrentVolume;

            v.Position += dt * s.Speed;
            if (v.Position >= length)
            {
                if (!s.Loop || length <= 0) return false;
                v.Position -= length * Math.Floor(v.Position / length);
            }
        }
        return true;
    }

    private static float Read(AudioClip clip, double t, bool loop) => clip.SampleAt(loop ? t : Math.Max(0, t), loop);

    private static void Anchor(Voice v, double time)
    {
        v.Position = time;
        v.PhaseA = 0;
        v.AnchorA = time;
        v.PhaseB = 0.5;
        v.AnchorB = time - 0.5 * GrainSeconds * v.Settings.Speed;
    }

    /// <summary>The sounding voice of that id; a voice fading out after a stop is no longer found.</summary>
    private Voice? Find(int id)
    {
        for (int i = 0; i < count; i++)
            if (voices[i].Id == id && !voices[i].Stopping) return voices[i];
        return null;
    }

    public void Dispose() => count = 0;
}
