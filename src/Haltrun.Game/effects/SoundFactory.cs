using Haltrun.Engine;

namespace Haltrun.Game;

/// <summary>
/// Builds the level's sound player: the synthesised gunshot ("Fire"), the chant tunes
/// ("Haltrun") and a mixer whose "Pitch" shifts the chant's tone back after it is stretched.
/// </summary>
public static class SoundFactory
{
    public const string ChantGroupName = "Chant";

    /// <summary>The chant tunes; a watcher pattern picks one for its go phase.</summary>
    public static AudioClip[] CreateChants() => new[]
    {
        Chant("Haltrun Tune A", "C5:0.25 E5:0.25 G5:0.25 E5:0.25 A5:0.2 G5:0.2 E5:0.2 C5:0.4"),
        Chant("Haltrun Tune B", "G4:0.2 C5:0.2 C5:0.2 D5:0.2 E5:0.4 D5:0.2 C5:0.2 A4:0.2 C5:0.6"),
    };

    public static AudioClip CreateFire() => AudioSynth.Gunshot("Fire", 0.45f, seed: 7);

    /// <param name="chants">The chant tunes (see <see cref="CreateChants"/>); the first is the entry's own clip.</param>
    public static SoundManager Create(AudioClip[] chants, Transform? parent = null)
    {
        if (chants is null || chants.Length == 0) throw new ArgumentException("SoundFactory.Create needs at least one chant clip.", nameof(chants));
        using (EngineRuntime.Current.BeginBuild())
        {
            var mixer = new AudioMixer("Game Mixer");
            var chantGroup = mixer.AddGroup(ChantGroupName);
            mixer.ExposeParameter("Pitch", chantGroup, AudioMixerGroupProperty.Pitch);
            var effectsGroup = mixer.AddGroup("Effects");

            var go = new GameObject("SoundManager");
            if (parent is not null) go.Transform.SetParent(parent, false);
            var manager = go.AddComponent<SoundManager>();

            var fireSource = go.AddComponent<AudioSource>();
            fireSource.OutputAudioMixerGroup = effectsGroup;
            var chantSource = go.AddComponent<AudioSource>();
            chantSource.OutputAudioMixerGroup = chantGroup;

            manager.soundInfos.Add(new SoundManager.SoundInfo { id = "Fire", audioClip = CreateFire(), SoundAudioSource = fireSource, clipVolume = 0.8f });
            manager.soundInfos.Add(new SoundManager.SoundInfo { id = "Haltrun", audioClip = chants[0], SoundAudioSource = chantSource, clipVolume = 0.7f });
            return manager;
        }
    }

    /// <summary>A sung line: a bright triangle voice over a soft sine an octave lower.</summary>
    private static AudioClip Chant(string name, string melody)
    {
        var notes = Note.Sequence(melody);
        var voice = AudioSynth.Melody(name, notes, Waveform.Triangle, Envelope.Voice, 0.55f);
        var low = new Note[notes.Length];
        for (int i = 0; i < notes.Length; i++) low[i] = notes[i] with { Frequency = notes[i].Frequency * 0.5f };
        var body = AudioSynth.Melody(name + " low", low, Waveform.Sine, Envelope.Voice, 0.3f);
        return AudioSynth.Mix(name, voice, body);
    }
}
