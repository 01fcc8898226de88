/*
 * Checks how a source plays, counted in frames of a headless host that steps 60 times a second.
 * MakeSource gives a tone of known length, and FramesUntilSilent steps until the source falls
 * quiet, so durations are compared as whole frame counts. The voice count of AudioSystem is read
 * alongside to show that finished or stopped sounds are released. A host must exist before a
 * source is made, and its log is where refused plays are reported.
 */
using Haltrun.Engine;

namespace Haltrun.Engine.Tests.Audio;

public class AudioSourceTests
{
    private static AudioSource MakeSource(float clipSeconds = 1f, string name = "speaker")
    {
        var src = new GameObject(name).AddComponent<AudioSource>();
        src.Clip = AudioSynth.Tone("beep", 440f, clipSeconds);
        return src;
    }

    /// <summary>Frames stepped (at 60 per second) until the source stops; -1 if it never does.</summary>
    private static int FramesUntilSilent(HeadlessHost host, AudioSource src, int maxFrames = 2000)
    {
        for (int f = 0; f < maxFrames; f++)
        {
            // Tested before stepping, so a source that is already quiet gives 0, and a result of n
            // means it was first seen quiet after n steps.
            if (!src.IsPlaying) return f;
            host.Step();
        }
        return -1;
    }

    [Theory]
    [InlineData(1f, 1f, 60)]
    [InlineData(1f, 2f, 30)]     // pitch 2 halves the playing time
    [InlineData(1f, 0.5f, 120)]
    [InlineData(2f, 0.5f, 240)]  // a 2 s chant slowed to last a 4 s phase
    [InlineData(0.5f, 4f, 8)]    // 0.125 s rounds up to whole frames
    public void PlaybackEndsAfterLengthOverPitchOnTheHostClock(float clipSeconds, float pitch, int expectedFrames)
    {
        using var host = new HeadlessHost();
        var src = MakeSource(clipSeconds);
        src.Pitch = pitch;
        src.Play();
        Assert.True(src.IsPlaying);
        // The count is clip length / pitch * 60, rounded up: 2 s at pitch 0.5 lasts 4 s, or 240
        // frames, while 0.5 s at pitch 4 is 7.5 frames and so 8.
        Assert.Equal(expectedFrames, FramesUntilSilent(host, src));
        Assert.Equal(0, host.Runtime.Service<AudioSystem>().VoiceCount);
    }

    [Fact]
    public void PlayDuringAFrameCountsFromTheNextFrame()
    {
        using var host = new HeadlessHost();
        var src = MakeSource(0.5f);
        // The frame check makes the handler play once; without it, each frame would restart the
        // clip and it would never end.
        host.Runtime.AddPhaseHandler(FramePhase.PointerEvents, () => { if (Time.FrameCount == 3) src.Play(); });
        host.Step(3);
        Assert.True(src.IsPlaying);
        Assert.Equal(0f, src.Time);
        // The clip lasts 30 frames and frame 3 itself does not count, so it still plays after 29
        // more and ends on the next.
        host.Step(29);
        Assert.True(src.IsPlaying);
        host.Step();
        Assert.False(src.IsPlaying);
    }

    [Fact]
    public void LoopKeepsPlayingAndWrapsTime()
    {
        using var host = new HeadlessHost();
        var src = MakeSource(0.5f);
        src.Loop = true;
        src.Play();
        host.Step(200); // 3.33 s: six and a bit loops
        Assert.True(src.IsPlaying);
        // 200 frames are 3.333 s; six passes of 0.5 s take 3 s and leave about 0.333 s into the
        // seventh.
        Assert.InRange(src.Time, 0.3f, 0.34f);
        src.Loop = false; // the current pass finishes, then it stops
        // The remaining 0.167 s of that pass is 10 frames.
        Assert.Equal(10, FramesUntilSilent(host, src));
    }

    [Fact]
    public void StopPauseAndRestart()
    {
        using var host = new HeadlessHost();
        var src = MakeSource(1f);
        src.Play();
        host.Step(30);
        src.Pause();
        Assert.False(src.IsPlaying);
        Assert.True(src.IsPaused);
        // The pause outlasts the whole 1 s clip, so a clock that kept running would show up in the
        // time below.
        host.Step(100);
        Assert.Equal(0.5f, src.Time, 3);
        src.UnPause();
        Assert.Equal(30, FramesUntilSilent(host, src));

        src.Play();
        host.Step(45);
        src.Play(); // a play still running restarts from the beginning
        Assert.Equal(0f, src.Time);
        // A full 60 frames proves the restart; carrying on from frame 45 would leave 15.
        Assert.Equal(60, FramesUntilSilent(host, src));

        src.Play();
        src.Stop();
        Assert.False(src.IsPlaying);
        Assert.Equal(0, host.Runtime.Service<AudioSystem>().VoiceCount);
    }

    [Fact]
    public void OneShotsOverlapAndKeepTheSourcePlaying()
    {
        using var host = new HeadlessHost();
        var src = MakeSource(0.25f);
        var longShot = AudioSynth.Tone("long", 220f, 1f);
        src.Play();
        src.PlayOneShot(longShot);
        src.PlayOneShot(longShot, 0.5f);
        // One main voice and two one-shots, since playing the same clip twice gives two voices.
        Assert.Equal(3, host.Runtime.Service<AudioSystem>().VoiceCount);
        host.Step(15);
        Assert.Equal(2, host.Runtime.Service<AudioSystem>().VoiceCount);
        Assert.True(src.IsPlaying); // main voice over, one-shots still sounding
        // The one-shots last 60 frames and 15 have passed, leaving 45.
        Assert.Equal(45, FramesUntilSilent(host, src));
    }

    [Fact]
    public void SwitchingOffDeactivatingOrDestroyingStopsTheSound()
    {
        using var host = new HeadlessHost();
        var audio = host.Runtime.Service<AudioSystem>();
        var a = MakeSource(1f, "a");
        var b = MakeSource(1f, "b");
        var c = MakeSource(1f, "c");
        // Source c plays a one-shot and no main voice, so the destroy case covers that kind of
        // voice too.
        a.Play(); b.Play(); c.PlayOneShot(c.Clip);
        host.Step();
        a.Enabled = false;
        b.GameObject.SetActive(false);
        EngineObject.Destroy(c.GameObject);
        // The results are read after a full frame, so the test does not demand that destruction
        // silences the sound at once.
        host.Step();
        Assert.False(a.IsPlaying);
        Assert.False(b.IsPlaying);
        Assert.Equal(0, audio.VoiceCount);

        a.Play(); // a disabled source plays nothing and says so
        Assert.False(a.IsPlaying);
        Assert.True(host.Log.Contains("AudioSource.Play on 'a'"));
    }

    [Fact]
    public void PlayOnAwakeAndPlayDuringABuildStartWhenTheObjectWakes()
    {
        using var host = new HeadlessHost();
        AudioSource auto = null!, manual = null!;
        host.Build(() =>
        {
            auto = MakeSource(1f, "auto");
            auto.PlayOnAwake = true;
            manual = MakeSource(1f, "manual");
            manual.Play();
            // Inside a build the object is not awake yet, so the request has to wait and takes
            // effect once Build returns.
            Assert.False(manual.IsPlaying);
        });
        Assert.True(auto.IsPlaying);
        Assert.True(manual.IsPlaying);
    }

    [Fact]
    public void BadValuesAreRefusedOrKeptInRange()
    {
        using var host = new HeadlessHost();
        var src = MakeSource();
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => src.Pitch = float.NaN);
        // The message must name the game object, here the default name given by MakeSource.
        Assert.Contains("speaker", e.Message);
        // Out-of-range numbers, infinity included, are clamped without an error; NaN has no
        // nearest valid value and throws.
        src.Pitch = -3f;
        Assert.Equal(0f, src.Pitch);
        src.Pitch = float.PositiveInfinity;
        Assert.Equal(AudioSource.MaxPitch, src.Pitch);
        src.Volume = 7f;
        Assert.Equal(1f, src.Volume);

        src.Pitch = 0f; // holds in place, never ends
        src.Play();
        // 500 frames are more than 8 s, far past the 1 s clip, yet at pitch 0 the position does
        // not move.
        host.Step(500);
        Assert.True(src.IsPlaying);
        Assert.Equal(0f, src.Time);

        src.Clip = null;
        src.Play(); // a missing clip is reported, not thrown
        Assert.True(host.Log.Contains("has no clip"));
    }

    [Fact]
    public void ClonedSourceDoesNotShareThePlayingVoice()
    {
        using var host = new HeadlessHost();
        var src = MakeSource(1f);
        src.Play();
        host.Step(10);
        var copy = EngineObject.Instantiate(src);
        Assert.False(copy.IsPlaying);
        // Stopping the copy must not reach the original's voice, which a shared voice id would
        // allow.
        copy.Stop();
        Assert.True(src.IsPlaying);
        copy.Play();
        // The original has now had 10 + 51 = 61 frames, one past its 60, while the copy has had 51
        // and still plays.
        host.Step(51);
        Assert.False(src.IsPlaying);
        Assert.True(copy.IsPlaying);
    }
}
