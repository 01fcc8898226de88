using Haltrun.Engine;
using Raylib_cs;

namespace Haltrun.Desktop;

/// <summary>
/// Sound through raylib: one mono float stream fed by the engine's software mixer, polled from
/// the main thread at the end of each frame. Without a sound card, a native library or with
/// HALTRUN_AUDIO=off, <see cref="TryCreate"/> hands back a silent device, so nothing throws.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice
{
    public const int SampleRate = 44100;
    /// <summary>Frames per stream sub-buffer: about 46 ms, refilled every few frames.</summary>
    public const int BufferFrames = 2048;
    private const int MaxRefillsPerFrame = 4;

    private readonly MixingAudioDevice mixer = new(SampleRate);
    private readonly float[] buffer = new float[BufferFrames];
    private AudioStream stream;
    private bool disposed;

    private RaylibAudioDevice(AudioStream stream) => this.stream = stream;

    /// <summary>
    /// Opens the sound card and starts the stream; on any failure returns a
    /// <see cref="SilentAudioDevice"/> and says why in the engine log.
    /// </summary>
    public static IAudioDevice TryCreate()
    {
        var setting = Environment.GetEnvironmentVariable("HALTRUN_AUDIO");
        if (string.Equals(setting, "off", StringComparison.OrdinalIgnoreCase) || setting == "0")
        {
            Debug.Log("Audio: switched off by HALTRUN_AUDIO; playing silently.");
            return new SilentAudioDevice();
        }
        bool opened = false;
        try
        {
            AlsaQuiet.Apply();
            // raylib's own warning repeats what the line below says.
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            Raylib.InitAudioDevice();
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            opened = true;
            if (!Raylib.IsAudioDeviceReady())
            {
                Debug.Log("Audio: no sound device is available; playing silently.");
                return new SilentAudioDevice();
            }
            Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
            var stream = Raylib.LoadAudioStream(SampleRate, 32, 1);
            if (!Raylib.IsAudioStreamValid(stream))
            {
                Debug.LogWarning("Audio: the sound device refused an output stream; playing silently.");
                Raylib.CloseAudioDevice();
                return new SilentAudioDevice();
            }
            var device = new RaylibAudioDevice(stream);
            device.Prime();
            Raylib.PlayAudioStream(stream);
            return device;
        }
        catch (Exception e) // a missing native library, a driver fault: sound is optional
        {
            Debug.LogWarning($"Audio: raylib audio could not start ({e.GetType().Name}: {e.Message}); playing silently.");
            if (opened) TryClose();
            return new SilentAudioDevice();
        }
    }

    public bool IsAudible => !disposed;

    /// <summary>The mixer behind the stream (voice counts for diagnostics).</summary>
    public MixingAudioDevice Mixer => mixer;

    public void StartVoice(int voiceId, AudioClip clip, double startTime, in VoiceSettings settings) => mixer.StartVoice(voiceId, clip, startTime, settings);

    public void UpdateVoice(int voiceId, in VoiceSettings settings) => mixer.UpdateVoice(voiceId, settings);

    public void SeekVoice(int voiceId, double time) => mixer.SeekVoice(voiceId, time);

    public void StopVoice(int voiceId) => mixer.StopVoice(voiceId);

    public void EndFrame()
    {
        if (disposed) return;
        for (int i = 0; i < MaxRefillsPerFrame && Raylib.IsAudioStreamProcessed(stream); i++) Feed();
    }

    private void Prime()
    {
        // Both sub-buffers start filled (with silence until a voice starts).
        Feed();
        Feed();
    }

    private void Feed()
    {
        mixer.Render(buffer);
        fixed (float* p = buffer) Raylib.UpdateAudioStream(stream, p, BufferFrames);
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        mixer.Dispose();
        try
        {
            Raylib.StopAudioStream(stream);
            Raylib.UnloadAudioStream(stream);
        }
        finally { TryClose(); }
    }

    private static void TryClose()
    {
        try { Raylib.CloseAudioDevice(); }
        catch (Exception e) { Debug.LogWarning($"Audio: closing the sound device failed: {e.Message}"); }
    }
}
