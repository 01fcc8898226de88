namespace Haltrun.Engine;

/// <summary>
/// Keeps every playing voice and its clock. Positions advance on the runtime's real clock once
/// per frame, at the end of the frame, so a clip of length L at pitch p plays for L / p seconds
/// on any host, headless included; a voice does not advance in the frame it starts. Sound
/// follows real time: the time scale does not slow it. The device is only told to start,
/// update and stop voices; one that throws is replaced by a silent device with one warning,
/// so sound can never break the game.
/// </summary>
public sealed class AudioSystem : IEngineService, IDisposable
{
    private const double EndEpsilon = 1e-9;

    private readonly List<AudioVoice> active = new();
    private readonly Stack<AudioVoice> free = new();
    private EngineRuntime runtime = null!;
    private IAudioDevice device = new SilentAudioDevice();
    private int nextVoiceId;
    private int voices;
    private float masterVolume = 1f;

    public void Attach(EngineRuntime rt)
    {
        runtime = rt;
        rt.AddPhaseHandler(FramePhase.EndOfFrame, Advance);
    }

    /// <summary>
    /// The device sound goes to; silent until a host sets one. The system owns it: a replaced
    /// device is disposed, and voices already playing carry on on the new one.
    /// </summary>
    public IAudioDevice Device
    {
        get => device;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (ReferenceEquals(value, device)) return;
            var old = device;
            device = value;
            try { old.Dispose(); } catch (Exception e) { Debug.LogWarning($"Audio device {old.GetType().Name} failed to close: {e.Message}"); }
            foreach (var v in active) Call(StartVoice, v);
        }
    }

    public bool IsAudible => device.IsAudible;

    /// <summary>Loudness applied to every voice, 0..1.</summary>
    public float MasterVolume
    {
        get => masterVolume;
        set => masterVolume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f)
            : throw new ArgumentOutOfRangeException(nameof(value), value, "The master volume must be a finite number.");
    }

    /// <summary>Voices playing or paused, one-shots included.</summary>
    public int VoiceCount => active.Count;

    internal AudioVoice Start(AudioSource source, AudioClip clip, double startTime, bool oneShot, float volumeScale)
    {
        if (free.Count == 0) AddVoice(); // one-shots overlapping beyond the pool
        var v = free.Pop();
        v.Id = ++nextVoiceId;
        v.Source = source;
        v.Clip = clip;
        v.Position = Math.Clamp(startTime, 0, Math.Max(0, clip.LengthAsDouble));
        v.OneShot = oneShot;
        v.VolumeScale = volumeScale;
        v.StartFrame = runtime.Clock.FrameCount;
        v.Active = true;
        v.LastSettings = SettingsOf(v);
        active.Add(v);
        Call(StartVoice, v);
        return v;
    }

    internal void Stop(AudioVoice v)
    {
        if (!v.Active) return;
        // By reference, by hand: List.IndexOf would build the type's default comparer at the
        // first stop, in play.
        for (int i = 0; i < active.Count; i++)
        {
            if (!ReferenceEquals(active[i], v)) continue;
            active.RemoveAt(i);
            break;
        }
        Release(v);
    }

    /// <summary>Stops every voice of <paramref name="source"/>, or only its one-shots.</summary>
    internal void StopAll(AudioSource source, bool oneShotsOnly = false)
    {
        for (int i = active.Count - 1; i >= 0; i--)
        {
            var v = active[i];
            if (!ReferenceEquals(v.Source, source)) continue;
            if (oneShotsOnly && !v.OneShot) continue;
            active.RemoveAt(i);
            Release(v);
        }
    }

    internal bool HasVoices(AudioSource source)
    {
        foreach (var v in active)
            if (ReferenceEquals(v.Source, source)) return true;
        return false;
    }

    internal void Seek(AudioVoice v, double time)
    {
        v.Position = Math.Clamp(time, 0, v.Clip.LengthAsDouble);
        Call(SeekVoice, v);
    }

    /// <summary>
    /// One more voice in the pool, made as a source is made (scene building, pool refills), and
    /// room for all of them playing at once, so a new peak of voices in play allocates nothing.
    /// </summary>
    internal void AddVoice()
    {
        voices++;
        free.Push(new AudioVoice());
        free.EnsureCapacity(voices);
        active.EnsureCapacity(voices);
    }

    private void Release(AudioVoice v)
    {
        Call(StopVoice, v);
        v.Active = false;
        var source = v.Source;
        v.Source = null!;
        v.Clip = null!;
        free.Push(v);
        source.OnVoiceEnded(v);
    }

    private VoiceSettings SettingsOf(AudioVoice v)
    {
        var s = v.Source;
        var group = s.OutputAudioMixerGroup;
        float volume = s.Mute ? 0f : s.Volume * v.VolumeScale * masterVolume * (group?.EffectiveVolume ?? 1f);
        return new VoiceSettings(volume, s.Pitch, group?.EffectivePitch ?? 1f, s.Loop && !v.OneShot, s.IsPaused || runtime.Paused);
    }

    private void Advance()
    {
        double dt = runtime.Clock.UnscaledDeltaTime;
        int frame = runtime.Clock.FrameCount;
        for (int i = active.Count - 1; i >= 0; i--)
        {
            if (i >= active.Count) continue; // a callback stopped several voices
            var v = active[i];
            var source = v.Source;
            if (source.IsDestroyed) { active.RemoveAt(i); Release(v); continue; }
            var settings = SettingsOf(v);
            if (!settings.Paused && v.StartFrame != frame)
            {
                double length = v.Clip.LengthAsDouble;
                v.Position += dt * settings.Speed;
                if (v.Position >= length - EndEpsilon)
                {
                    if (!settings.Loop || length <= 0)
                    {
                        active.RemoveAt(i);
                        Release(v);
                        continue;
                    }
                    v.Position -= length * Math.Floor((v.Position + EndEpsilon) / length);
                    if (v.Position < 0) v.Position = 0;
                }
            }
            if (settings != v.LastSettings)
            {
                v.LastSettings = settings;
                Call(UpdateVoice, v);
            }
        }
        try { device.EndFrame(); }
        catch (Exception e) { Fail(e); }
    }

    // Made with the type, not at each call's first run (the first stop comes well into play).
    private static readonly Action<IAudioDevice, AudioVoice> StartVoice = static (d, v) => d.StartVoice(v.Id, v.Clip, v.Position, v.LastSettings);
    private static readonly Action<IAudioDevice, AudioVoice> SeekVoice = static (d, v) => d.SeekVoice(v.Id, v.Position);
    private static readonly Action<IAudioDevice, AudioVoice> StopVoice = static (d, v) => d.StopVoice(v.Id);
    private static readonly Action<IAudioDevice, AudioVoice> UpdateVoice = static (d, v) => d.UpdateVoice(v.Id, v.LastSettings);

    private void Call(Action<IAudioDevice, AudioVoice> call, AudioVoice v)
    {
        try { call(device, v); }
        catch (Exception e) { Fail(e); }
    }

    private void Fail(Exception e)
    {
        Debug.LogWarning($"Audio device {device.GetType().Name} failed ({e.GetType().Name}: {e.Message}); sound is off from now on.");
        var broken = device;
        device = new SilentAudioDevice();
        try { broken.Dispose(); } catch (Exception) { /* already failing; nothing more to say */ }
    }

    public void Dispose()
    {
        for (int i = active.Count - 1; i >= 0; i--)
        {
            var v = active[i];
            active.RemoveAt(i);
            Release(v);
        }
        try { device.Dispose(); } catch (Exception e) { Debug.LogWarning($"Audio device {device.GetType().Name} failed to close: {e.Message}"); }
        device = new SilentAudioDevice();
    }
}
