using Haltrun.Engine;

namespace Haltrun.Game;

/// <summary>Plays the game's sounds by identifier from its sound table.</summary>
public sealed class SoundManager : SingletonComponent<SoundManager>
{
    [Serializable]
    public sealed class SoundInfo
    {
        public string id = "";
        public AudioClip? audioClip;
        public AudioSource? SoundAudioSource;
        /// <summary>Every play gets a new source of its own, so plays overlap.</summary>
        public bool IsIndividual;
        public float clipVolume = 1f;
    }

    public List<SoundInfo> soundInfos = new();
    public AudioSource? loopAudio;

    /// <summary>Plays the sound <paramref name="Id"/>; <paramref name="duration"/> is not used.</summary>
    public void Play(string Id, float duration)
    {
        var info = GetSoundInfo(Id);
        if (info is null) return;
        if (info.IsIndividual)
        {
            var source = GameObject.AddComponent<AudioSource>();
            source.Clip = info.audioClip;
            source.Volume = info.clipVolume;
            source.Play();
            return;
        }
        var shared = info.SoundAudioSource;
        if (shared is null) return;
        shared.Clip = info.audioClip;
        shared.Volume = info.clipVolume;
        shared.Play();
        if (shared.Loop) loopAudio = shared;
    }

    /// <summary>
    /// Plays the chant <paramref name="audioClip"/> so that it lasts exactly
    /// <paramref name="duration"/> seconds; the mixer's "Pitch" undoes the change of tone.
    /// </summary>
    public void PlayHaltrun(float duration, AudioClip audioClip)
    {
        var info = GetSoundInfo("Haltrun");
        if (info is null) return;
        if (!(duration > 0f) || audioClip is null)
        {
            // The speed factor would be infinite, negative or undefined.
            Debug.LogWarning($"[SoundManager] PlayHaltrun needs a clip and a positive duration (got {duration} s); nothing plays.");
            return;
        }
        var source = info.SoundAudioSource;
        if (source is null) return;
        source.Clip = audioClip;
        source.Volume = info.clipVolume;
        float pitch = audioClip.Length / duration;
        source.Pitch = pitch;
        source.OutputAudioMixerGroup?.AudioMixer.SetFloat("Pitch", 1f / pitch);
        source.Play();
    }

    public void LoopStop()
    {
        if (loopAudio != null) loopAudio.Stop();
    }

    private SoundInfo? GetSoundInfo(string id)
    {
        for (int i = 0; i < soundInfos.Count; i++)
            if (string.Equals(soundInfos[i].id, id, StringComparison.Ordinal)) return soundInfos[i];
        return null;
    }
}
