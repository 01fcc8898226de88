/*
 * Checks how SoundManager picks, tunes and stops audio sources. Build creates a manager inside a
 * HeadlessHost, Entry fetches the settings of one sound, and the tests then play sounds and read
 * the resulting AudioSource components. Chants go through PlayHaltrun, which fits a clip to a
 * duration; other sounds go through Play, which uses either the entry's shared source or a new one
 * for each shot. The last test needs no host and examines the generated samples directly.
 */
using Haltrun.Engine;
using Haltrun.Game;

namespace Haltrun.Game.Tests.Effects;

public class SoundManagerTests
{
    private static SoundManager Build(HeadlessHost host, AudioClip[]? chants = null)
    {
        SoundManager manager = null!;
        host.Build(() => manager = SoundFactory.Create(chants ?? SoundFactory.CreateChants()));
        return manager;
    }

    /// <summary>
    /// Find gives null for an unknown identifier and the null-forgiving operator does not check it,
    /// so a wrong name fails at the caller's next member access.
    /// </summary>
    private static SoundManager.SoundInfo Entry(SoundManager m, string id) => m.soundInfos.Find(i => i.id == id)!;

    [Theory]
    [InlineData(2f, 4f, 0.5f, 2f)]
    [InlineData(2f, 1f, 2f, 0.5f)]
    [InlineData(1.5f, 1.5f, 1f, 1f)]
    public void The_chant_lasts_the_go_phase_and_the_mixer_restores_its_tone(float clipLength, float duration, float speed, float mixerPitch)
    {
        // Speed is clip length divided by duration and the mixer pitch is its inverse: a 2 second
        // clip over 4 seconds plays at 0.5, and the mixer gets 2. The product stays 1, which keeps
        // the tone.
        using var host = new HeadlessHost(frameTime: 0.05);
        var manager = Build(host);
        var chant = AudioSynth.Silence("Chant", clipLength);
        var source = Entry(manager, "Haltrun").SoundAudioSource!;

        manager.PlayHaltrun(duration, chant);

        Assert.Same(chant, source.Clip);
        Assert.Equal(speed, source.Pitch, 5);
        Assert.Equal(0.7f, source.Volume);
        Assert.True(source.OutputAudioMixerGroup!.AudioMixer.GetFloat("Pitch", out float pitch));
        Assert.Equal(mixerPitch, pitch, 5);
        Assert.True(source.IsPlaying);

        // The two steps bracket the end: with a duration of 4 the source still plays at 3.9
        // seconds and has stopped by 4.05.
        host.StepSeconds(duration - 0.1);
        Assert.True(source.IsPlaying);
        host.StepSeconds(0.15);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Every_chant_sets_speed_and_pitch_anew()
    {
        using var host = new HeadlessHost();
        var manager = Build(host);
        var chants = SoundFactory.CreateChants();
        var source = Entry(manager, "Haltrun").SoundAudioSource!;

        // The first chant is stretched to speed 0.5 and the second squeezed to 2. If the second
        // call multiplied the values left by the first, the speed would come out as 1.
        manager.PlayHaltrun(chants[0].Length * 2f, chants[0]);
        manager.PlayHaltrun(chants[1].Length / 2f, chants[1]);

        Assert.Same(chants[1], source.Clip);
        Assert.Equal(2f, source.Pitch, 4);
        source.OutputAudioMixerGroup!.AudioMixer.GetFloat("Pitch", out float pitch);
        Assert.Equal(0.5f, pitch, 4);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-2f)]
    public void A_chant_without_a_positive_length_plays_nothing(float duration)
    {
        using var host = new HeadlessHost();
        var manager = Build(host);
        var source = Entry(manager, "Haltrun").SoundAudioSource!;

        // A duration of zero or less gives no usable speed, so the call leaves the source silent
        // and puts an entry in the log instead of throwing.
        manager.PlayHaltrun(duration, SoundFactory.CreateChants()[0]);

        Assert.False(source.IsPlaying);
        Assert.True(host.Log.Contains("PlayHaltrun"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Two_quick_shots_overlap_only_on_individual_sources(bool individual)
    {
        using var host = new HeadlessHost();
        var manager = Build(host);
        var fire = Entry(manager, "Fire");
        fire.IsIndividual = individual;
        var before = new List<AudioSource>();
        int sourcesBefore = manager.GetComponents(before);

        manager.Play("Fire", 0f);
        // Three steps between the shots move the first one forward, so its time differs from that
        // of a shot just started.
        host.Step(3);
        manager.Play("Fire", 0f);

        var sources = new List<AudioSource>();
        manager.GetComponents(sources);
        if (individual)
        {
            Assert.Equal(sourcesBefore + 2, sources.Count);
            // New sources come after the existing ones, in the order the shots were played, so
            // index 0 is the older shot.
            var shots = sources.GetRange(sourcesBefore, 2);
            Assert.All(shots, s => Assert.True(s.IsPlaying));
            Assert.All(shots, s => Assert.Same(fire.audioClip, s.Clip));
            Assert.All(shots, s => Assert.Null(s.OutputAudioMixerGroup));
            Assert.True(shots[0].Time > 0f);
            Assert.Equal(0f, shots[1].Time);
            Assert.False(fire.SoundAudioSource!.IsPlaying);
        }
        else
        {
            // Without individual sources no component is added, and the second shot cuts off the
            // first on the shared source.
            Assert.Equal(sourcesBefore, sources.Count);
            Assert.True(fire.SoundAudioSource!.IsPlaying);
            Assert.Equal(0f, fire.SoundAudioSource.Time); // restarted
            Assert.Equal(fire.clipVolume, fire.SoundAudioSource.Volume);
        }
    }

    [Fact]
    public void Loop_stop_stops_the_last_looping_shared_source_and_nothing_before_it()
    {
        using var host = new HeadlessHost();
        var manager = Build(host);
        // Stopping before a loop was ever played must be harmless.
        manager.LoopStop();
        Assert.Null(manager.loopAudio);

        var fire = Entry(manager, "Fire");
        manager.Play("Fire", 0f);
        Assert.Null(manager.loopAudio); // not a looping source

        var loopSource = manager.GameObject.AddComponent<AudioSource>();
        loopSource.Loop = true;
        manager.soundInfos.Add(new SoundManager.SoundInfo { id = "Music", audioClip = AudioSynth.Silence("Music", 1f), SoundAudioSource = loopSource });
        manager.Play("Music", 0f);
        Assert.Same(loopSource, manager.loopAudio);

        manager.LoopStop();

        Assert.False(loopSource.IsPlaying);
        // No step runs in this test, so Fire cannot have ended by itself; it would be silent here
        // only if LoopStop had stopped it.
        Assert.True(fire.SoundAudioSource!.IsPlaying);
    }

    [Fact]
    public void An_unknown_sound_plays_nothing()
    {
        using var host = new HeadlessHost();
        var manager = Build(host);

        manager.Play("Nope", 0f);

        var sources = new List<AudioSource>();
        manager.GetComponents(sources);
        Assert.All(sources, s => Assert.False(s.IsPlaying));
    }

    [Fact]
    public void The_synthesised_sounds_are_short_and_audible()
    {
        var fire = SoundFactory.CreateFire();
        Assert.InRange(fire.Length, 0.2f, 1f);
        Assert.True(Peak(fire) > 0.3f);
        foreach (var chant in SoundFactory.CreateChants())
        {
            Assert.InRange(chant.Length, 1f, 3f);
            Assert.InRange(Peak(chant), 0.2f, 1f);
        }
    }

    /// <summary>
    /// Returns the largest absolute sample, so negative swings count as much as positive ones. A
    /// clip without samples gives 0 and would fail the lower limits above.
    /// </summary>
    private static float Peak(AudioClip clip)
    {
        float peak = 0;
        foreach (var s in clip.Samples) peak = MathF.Max(peak, MathF.Abs(s));
        return peak;
    }
}
