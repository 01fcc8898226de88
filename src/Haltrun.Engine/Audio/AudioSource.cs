namespace Haltrun.Engine;

/// <summary>
/// Plays clips from an object: one main voice (<see cref="Play"/>, looping or not) plus any
/// number of overlapping one-shots. Pitch is the playback speed: pitch 2 plays a clip in half
/// its length, an octave up. Switching the source off or deactivating its object stops it.
/// Playback ends by the engine's clock, so <see cref="IsPlaying"/> turns false on time even
/// with no sound device.
/// </summary>
public sealed class AudioSource : Behaviour
{
    public const float MaxPitch = 16f;

    private float volume = 1f;
    private float pitch = 1f;
    private AudioVoice? voice;
    private bool paused;
    private bool pendingPlay;
    private double pendingTime;

    public AudioClip? Clip { get; set; }

    /// <summary>Linear loudness 0..1.</summary>
    public float Volume
    {
        get => volume;
        set => volume = float.IsNaN(value)
            ? throw new ArgumentOutOfRangeException(nameof(value), value, $"AudioSource on '{OwnerName}': volume cannot be NaN.")
            : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Playback speed factor, kept within 0..<see cref="MaxPitch"/>; 0 holds the sound in place.</summary>
    public float Pitch
    {
        get => pitch;
        set => pitch = float.IsNaN(value)
            ? throw new ArgumentOutOfRangeException(nameof(value), value, $"AudioSource on '{OwnerName}': pitch cannot be NaN.")
            : Math.Clamp(value, 0f, MaxPitch);
    }

    public bool Loop { get; set; }

    public bool Mute { get; set; }

    /// <summary>Starts the clip whenever the source becomes active and enabled (off by default: code starts sounds).</summary>
    public bool PlayOnAwake { get; set; }

    /// <summary>The mixer group this source plays through; null plays straight to the output.</summary>
    public AudioMixerGroup? OutputAudioMixerGroup { get; set; }

    /// <summary>True while the main voice or a one-shot plays (not while paused).</summary>
    public bool IsPlaying => !paused && (voice is not null || (system?.HasVoices(this) ?? false));

    public bool IsPaused => paused;

    /// <summary>Seconds into the clip of the main voice; set it to seek, or before Play to start later in the clip.</summary>
    public float Time
    {
        get => (float)TimeAsDouble;
        set => TimeAsDouble = value;
    }

    public double TimeAsDouble
    {
        get => voice?.Position ?? pendingTime;
        set
        {
            if (!double.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, $"AudioSource on '{OwnerName}': time must be finite.");
            if (voice is not null) system!.Seek(voice, value);
            else pendingTime = Math.Max(0, value);
        }
    }

    private AudioSystem? system;

    private AudioSystem System => system ??= EngineRuntime.Current.Service<AudioSystem>();

    /// <summary>Each source brings a voice to the system's pool, so its first play allocates none.</summary>
    public AudioSource() => EngineRuntime.CurrentOrNull?.Service<AudioSystem>().AddVoice();

    private string OwnerName => GameObjectOrNull?.Name ?? "(detached)";

    /// <summary>Plays <see cref="Clip"/> from the start (or from a time set beforehand); a play still running restarts.</summary>
    public void Play()
    {
        if (!CanPlay("Play")) return;
        if (Clip is null)
        {
            Debug.LogWarning($"AudioSource on '{OwnerName}' has no clip to play.", this);
            return;
        }
        if (voice is not null) System.Stop(voice);
        paused = false;
        double start = pendingTime;
        pendingTime = 0;
        voice = System.Start(this, Clip, start, oneShot: false, volumeScale: 1f);
    }

    /// <summary>Plays <paramref name="clip"/> once on top of whatever the source plays, at <paramref name="volumeScale"/> of its volume.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null)
        {
            Debug.LogWarning($"AudioSource.PlayOneShot on '{OwnerName}' was given no clip.", this);
            return;
        }
        if (!CanPlay("PlayOneShot")) return;
        if (float.IsNaN(volumeScale)) throw new ArgumentOutOfRangeException(nameof(volumeScale), volumeScale, $"AudioSource on '{OwnerName}': volume scale cannot be NaN.");
        System.Start(this, clip, 0, oneShot: true, volumeScale: Math.Clamp(volumeScale, 0f, 1f));
    }

    /// <summary>Stops the main voice and every one-shot.</summary>
    public void Stop()
    {
        pendingPlay = false;
        paused = false;
        if (system is null) return;
        system.StopAll(this);
        voice = null;
    }

    /// <summary>Holds every voice in place until <see cref="UnPause"/> (or <see cref="Play"/>, which restarts).</summary>
    public void Pause()
    {
        if (voice is not null || (system?.HasVoices(this) ?? false)) paused = true;
    }

    public void UnPause() => paused = false;

    private bool CanPlay(string what)
    {
        if (IsDestroyed) return false;
        if (IsActiveAndEnabled) return true;
        if (Enabled && GameObjectOrNull is { ActiveInHierarchy: true } && what == "Play")
        {
            // Still being built: starts when it wakes.
            pendingPlay = true;
            return false;
        }
        Debug.LogWarning($"AudioSource.{what} on '{OwnerName}': the source is disabled or its object is inactive, so nothing plays.", this);
        return false;
    }

    internal void OnVoiceEnded(AudioVoice v)
    {
        if (ReferenceEquals(v, voice)) voice = null;
        if (voice is null && !(system?.HasVoices(this) ?? false)) paused = false;
    }

    protected override void OnEnable()
    {
        if (PlayOnAwake || pendingPlay)
        {
            pendingPlay = false;
            Play();
        }
    }

    protected override void OnDisable() => Stop();

    protected override void OnDestroy() => Stop();

    internal override void OnCloned()
    {
        voice = null;
        system = null;
        paused = false;
        pendingPlay = false;
        System.AddVoice();
    }
}
