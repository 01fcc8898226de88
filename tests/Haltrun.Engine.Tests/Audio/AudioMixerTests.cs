/*
 * Checks a mixer's named parameters and its group tree directly, without a host or a device. A
 * parameter either drives a property of a group or simply stores a number, and a child group's
 * effective volume includes its parent's. The second test fixes how failures are told apart:
 * unknown names return false, while bad values and wrong setup throw.
 */
using Haltrun.Engine;

namespace Haltrun.Engine.Tests.Audio;

public class AudioMixerTests
{
    [Fact]
    public void ExposedParametersReadBackAndDriveTheirGroups()
    {
        var mixer = new AudioMixer("Main");
        var sfx = mixer.AddGroup("Sfx");
        var chant = mixer.AddGroup("Chant", sfx);
        mixer.ExposeParameter("Pitch", chant, AudioMixerGroupProperty.Pitch);
        mixer.ExposeParameter("SfxVolume", sfx, AudioMixerGroupProperty.Volume);
        // This overload takes a starting value and no group, so the parameter is plain storage.
        mixer.ExposeParameter("Mood", 3f);

        Assert.True(mixer.GetFloat("Pitch", out float p));
        // Before any set, the parameter reads the group's pitch of 1.
        Assert.Equal(1f, p);
        Assert.True(mixer.SetFloat("Pitch", 0.5f));
        Assert.True(mixer.GetFloat("Pitch", out p));
        Assert.Equal(0.5f, p);
        Assert.Equal(0.5f, chant.Pitch);

        // Reads back as given even where the effect keeps it in range.
        Assert.True(mixer.SetFloat("Pitch", 10f));
        Assert.True(mixer.GetFloat("Pitch", out p));
        Assert.Equal(10f, p);
        Assert.Equal(AudioMixerGroup.MaxPitch, chant.Pitch);

        mixer.SetFloat("SfxVolume", 0.5f);
        chant.Volume = 0.5f;
        // Chant's own 0.5 times 0.5 from its parent Sfx gives 0.25.
        Assert.Equal(0.25f, chant.EffectiveVolume);
        Assert.True(mixer.GetFloat("Mood", out float mood));
        Assert.Equal(3f, mood);
    }

    [Fact]
    public void UnknownNamesAndBadValuesAreReported()
    {
        var mixer = new AudioMixer("Main");
        var g = mixer.AddGroup("Chant");
        mixer.ExposeParameter("Pitch", g, AudioMixerGroupProperty.Pitch);

        Assert.False(mixer.SetFloat("pitch", 2f)); // names are exact
        Assert.False(mixer.GetFloat("Volume", out float v));
        // A failed read still assigns the out value, and it must be 0.
        Assert.Equal(0f, v);
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => mixer.SetFloat("Pitch", float.PositiveInfinity));
        Assert.Contains("Main", e.Message);
        Assert.Contains("Pitch", e.Message);
        // A parameter name can be taken once per mixer, even when the second attempt uses the
        // other overload.
        Assert.Throws<ArgumentException>(() => mixer.ExposeParameter("Pitch", 1f));
        Assert.Throws<ArgumentException>(() => mixer.AddGroup("Chant"));
        // The group belongs to the first mixer, so another mixer must refuse to expose it.
        Assert.Throws<ArgumentException>(() => new AudioMixer("Other").ExposeParameter("X", g, AudioMixerGroupProperty.Volume));
    }
}
