namespace Haltrun.Engine;

/// <summary>How a voice sounds right now.</summary>
/// <param name="Volume">Linear loudness 0..1, source and mixer groups combined.</param>
/// <param name="Speed">Playback speed: the source's pitch, which changes tone and playing time.</param>
/// <param name="PitchShift">The mixer groups' pitch shift: tone only, playing time kept.</param>
/// <param name="Loop">Whether the voice wraps at the end of its clip.</param>
/// <param name="Paused">Whether the voice holds its place.</param>
public readonly record struct VoiceSettings(float Volume, float Speed, float PitchShift, bool Loop, bool Paused);

/// <summary>
/// Where sound goes. The engine keeps the clock of every voice itself (so playback ends on
/// time headless); a device only renders voices it is told to start, update and stop. A device
/// must not throw for a voice id it does not know. <see cref="AudioSystem"/> owns its device
/// and disposes it.
/// </summary>
public interface IAudioDevice : IDisposable
{
    /// <summary>True when sound really comes out.</summary>
    bool IsAudible { get; }

    /// <summary>Starts <paramref name="clip"/> as voice <paramref name="voiceId"/> from <paramref name="startTime"/> seconds into it.</summary>
    void StartVoice(int voiceId, AudioClip clip, double startTime, in VoiceSettings settings);

    /// <summary>Changes a playing voice.</summary>
    void UpdateVoice(int voiceId, in VoiceSettings settings);

    /// <summary>Moves a voice to <paramref name="time"/> seconds into its clip.</summary>
    void SeekVoice(int voiceId, double time);

    void StopVoice(int voiceId);

    /// <summary>Once per frame after the voices are updated: feed the sound card.</summary>
    void EndFrame();
}
