/*
 * Plays synthesized clips through a MixingAudioDevice and checks the rendered samples and the
 * voice bookkeeping. Each test starts voices on its own mixer, pulls sound through Render, and
 * then looks at the output or the voice counts. Time passes for a voice only as samples are
 * rendered, so the rendered seconds decide whether a voice should still be active.
 */
using Haltrun.Engine;

namespace Haltrun.Engine.Tests.Audio;

public class MixingAudioDeviceTests
{
    private const int Rate = 22050;

    /// <summary>
    /// The mixer keeps its position between calls, so a second Render continues where the first
    /// stopped. The last chunk is cut to the samples that remain.
    /// </summary>
    private static float[] Render(MixingAudioDevice mixer, float seconds)
    {
        var output = new float[(int)(seconds * Rate)];
        // Render in device-sized chunks, as a sound card asks.
        for (int at = 0; at < output.Length; at += 1024)
            mixer.Render(output.AsSpan(at, Math.Min(1024, output.Length - at)));
        return output;
    }

    private static VoiceSettings Play(float speed = 1f, float shift = 1f, bool loop = false) => new(1f, speed, shift, loop, false);

    [Fact]
    public void PlainPlaybackReproducesTheClip()
    {
        var clip = AudioSynth.Tone("t", 300f, 0.5f, sampleRate: Rate);
        var mixer = new MixingAudioDevice(Rate);
        mixer.StartVoice(1, clip, 0, Play());
        var output = Render(mixer, 0.6f);
        // The stride of 97 compares about 114 points of the 11025, at varying offsets within the
        // 1024-sample chunks.
        for (int i = 0; i < clip.SampleCount; i += 97) Assert.Equal(clip.Samples[i], output[i], 4);
        // The render ran 0.1 s past the end of the clip, so the finished voice must have been
        // removed without a StopVoice call.
        Assert.Equal(0, mixer.VoiceCount);
    }

    [Theory]
    // speed, shift, expected seconds, expected frequency of a 300 Hz clip
    [InlineData(2f, 1f, 0.5f, 600f)]    // speed moves tone and time together
    [InlineData(1f, 2f, 1.0f, 600f)]    // the mixer's pitch shift moves the tone only
    [InlineData(0.5f, 2f, 2.0f, 300f)]  // the chant stretched to twice its length keeps its tone
    [InlineData(2f, 0.5f, 0.5f, 300f)]
    public void SpeedSetsTheDurationAndPitchShiftOnlyTheTone(float speed, float shift, float seconds, float hz)
    {
        var clip = AudioSynth.Tone("t", 300f, 1f, sampleRate: Rate);
        var mixer = new MixingAudioDevice(Rate);
        mixer.StartVoice(1, clip, 0, Play(speed, shift));
        // Stopping 0.05 s early and then rendering 0.1 s brackets the end of the voice. At speed 2
        // it must be active after 0.45 s and gone after 0.55 s.
        var output = Render(mixer, seconds - 0.05f);
        Assert.True(mixer.IsVoiceActive(1));
        // The first tenth of a second is skipped so that the start of playback does not affect the
        // measured pitch.
        float measured = SignalMeasure.Frequency(output.AsSpan(Rate / 10), Rate);
        Assert.InRange(measured, hz * 0.93f, hz * 1.07f);
        Render(mixer, 0.1f);
        Assert.False(mixer.IsVoiceActive(1));
    }

    [Fact]
    public void StopFadesOutQuicklyAndLoopsWrap()
    {
        var clip = AudioSynth.Tone("t", 300f, 0.1f, sampleRate: Rate);
        var mixer = new MixingAudioDevice(Rate);
        mixer.StartVoice(1, clip, 0, Play(loop: true));
        // One second is ten times the clip's length, so only a voice that wraps can still be
        // active.
        Render(mixer, 1f);
        Assert.True(mixer.IsVoiceActive(1));
        mixer.StopVoice(1);
        // The fade has to finish within these 220 samples, after which the voice is removed and
        // the output is exactly silent.
        Render(mixer, 0.01f);
        Assert.Equal(0, mixer.VoiceCount);
        Assert.Equal(0f, SignalMeasure.Peak(Render(mixer, 0.05f)));
    }

    [Fact]
    public void TooManyVoicesAreDroppedNotThrown()
    {
        var clip = AudioSynth.Tone("t", 300f, 1f, sampleRate: Rate);
        var mixer = new MixingAudioDevice(Rate);
        for (int id = 1; id <= MixingAudioDevice.MaxVoices + 3; id++) mixer.StartVoice(id, clip, 0, new VoiceSettings(0.01f, 1f, 1f, false, false));
        Assert.Equal(MixingAudioDevice.MaxVoices, mixer.VoiceCount);
        Assert.Equal(3, mixer.DroppedVoices);
        // An id with no voice is ignored by both calls, and the mixer must still render the voices
        // it has.
        mixer.UpdateVoice(999, Play());
        mixer.StopVoice(999);
        Assert.InRange(SignalMeasure.Peak(Render(mixer, 0.1f)), 0.01f, 1f);
    }
}
