/*
 * Checks the sound builders by measuring the samples they return: length from the sample count,
 * pitch from rising zero crossings, and loudness from peak and RMS. The tests call the static
 * AudioSynth and Note methods directly, with no host or mixer, and share no state. SignalMeasure
 * does the measuring, so the tolerances here also have to cover its rounding to whole crossings.
 */
using Haltrun.Engine;

namespace Haltrun.Engine.Tests.Audio;

public class AudioSynthTests
{
    [Theory]
    [InlineData(1f, 22050, 22050)]
    [InlineData(0.25f, 44100, 11025)]
    [InlineData(0.1f, 8000, 800)]
    [InlineData(0f, 22050, 0)]
    public void ClipLengthsFollowDurationAndRate(float seconds, int rate, int samples)
    {
        // The sample count is seconds times rate, so 0.25 s at 44100 gives 11025. A zero duration
        // has to give an empty clip, not an exception.
        var tone = AudioSynth.Tone("t", 440f, seconds, sampleRate: rate);
        var noise = AudioSynth.Noise("n", seconds, sampleRate: rate);
        var silence = AudioSynth.Silence("s", seconds, rate);
        foreach (var clip in new[] { tone, noise, silence })
        {
            Assert.Equal(samples, clip.SampleCount);
            Assert.Equal(seconds, clip.Length, 4);
            Assert.Equal(rate, clip.SampleRate);
        }
    }

    [Theory]
    [InlineData(Waveform.Sine)]
    [InlineData(Waveform.Square)]
    [InlineData(Waveform.Triangle)]
    [InlineData(Waveform.Saw)]
    public void ToneHasItsFrequency(Waveform wave)
    {
        var clip = AudioSynth.Tone("t", 440f, 1f, wave, sampleRate: 44100);
        // Over one second each rising crossing counts as 1 Hz. The 2 Hz margin allows for a cycle
        // missed at either end of the clip.
        Assert.InRange(SignalMeasure.Frequency(clip.Samples, 44100), 438f, 442f);
        Assert.InRange(SignalMeasure.Peak(clip.Samples), 0.5f, 0.81f);
    }

    [Fact]
    public void MelodyPlaysNotesAndRestsInOrder()
    {
        var clip = AudioSynth.Melody("m", "A4:0.5 -:0.25 A5:0.25", Waveform.Sine, Envelope.Flat, sampleRate: 22050);
        Assert.Equal(1f, clip.Length, 4);
        var s = clip.Samples.AsSpan();
        Assert.InRange(SignalMeasure.Frequency(s[..11025], 22050), 436f, 444f);
        // The first note fills samples 0 to 11024. The rest is 5512.5 samples long, so this slice
        // stops at 16536 and the next starts at 16538, leaving the boundary sample 16537 out of
        // both checks.
        Assert.Equal(0f, SignalMeasure.Peak(s.Slice(11025, 5512)));
        // About a quarter of a second remains, so one crossing more or less shifts the result by 4
        // Hz. That is why this range is wider than the one for the first note.
        Assert.InRange(SignalMeasure.Frequency(s[16538..], 22050), 870f, 890f);
    }

    [Theory]
    [InlineData("A4", 440f)]
    [InlineData("A5", 880f)]
    [InlineData("C5", 523.25f)]
    [InlineData("C#5", 554.37f)]
    [InlineData("Eb3", 155.56f)]
    public void NoteNamesGiveEqualTemperedFrequencies(string name, float hz)
        => Assert.InRange(Note.FrequencyOf(name), hz - 0.05f, hz + 0.05f);

    [Theory]
    [InlineData("A4:0.2 H4:0.2", "item 2")]
    [InlineData("A4", "item 1")]
    [InlineData("A4:-1", "item 1")]
    [InlineData("C5:0.1 -:x", "item 2")]
    public void BadMelodiesNameTheFaultyItem(string melody, string where)
    {
        // Items are counted from one. In "A4:0.2 H4:0.2" the first item is valid and H is no note
        // name, so the message must point at item 2.
        var e = Assert.Throws<FormatException>(() => Note.Sequence(melody));
        Assert.Contains(where, e.Message);
    }

    [Fact]
    public void ConcatJoinsInOrderAndRefusesMixedRates()
    {
        var a = AudioSynth.Tone("a", 200f, 0.5f);
        var b = AudioSynth.Silence("b", 0.25f);
        var joined = AudioSynth.Concat("ab", a, b, a);
        Assert.Equal(1.25f, joined.Length, 4);
        Assert.Equal(a.Samples[100], joined.Samples[100]);
        Assert.Equal(0f, joined.Samples[a.SampleCount + 10]);
        Assert.Equal(a.Samples[100], joined.Samples[a.SampleCount + b.SampleCount + 100]);

        var fast = AudioSynth.Tone("fast", 200f, 0.5f, sampleRate: 44100);
        var e = Assert.Throws<ArgumentException>(() => AudioSynth.Concat("x", a, fast));
        Assert.Contains("fast", e.Message);
    }

    [Fact]
    public void GunshotCracksThenFadesAndIsRepeatable()
    {
        var shot = AudioSynth.Gunshot("Fire", 0.45f, seed: 3);
        // A twentieth of a second, used for both the loud start and the quiet tail; at 22050
        // samples per second it would be 1102 samples.
        int rate = shot.SampleRate, window = rate / 20;
        Assert.True(SignalMeasure.Peak(shot.Samples.AsSpan(0, window)) > 0.5f);
        Assert.True(SignalMeasure.Rms(shot.Samples.AsSpan(shot.SampleCount - window)) < 0.02f);
        // The seed alone decides the variation: the same seed gives identical samples and another
        // seed gives different ones.
        Assert.Equal(shot.Samples, AudioSynth.Gunshot("Fire", 0.45f, seed: 3).Samples);
        Assert.NotEqual(shot.Samples, AudioSynth.Gunshot("Fire", 0.45f, seed: 4).Samples);
    }

    /// <summary>
    /// Zero is a valid duration, but these have no usable sample count. NaN needs its own case
    /// because it makes a plain "less than zero" test false.
    /// </summary>
    [Theory]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void ImpossibleDurationsAreRefused(float seconds)
        => Assert.Throws<ArgumentOutOfRangeException>(() => AudioSynth.Tone("t", 440f, seconds));
}
