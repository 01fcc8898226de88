/*
 * Checks the contract between AudioSystem and the device it plays through, using two hand-written
 * devices. One records calls and the latest settings per voice, the other throws from its methods.
 * Tests put a device on the system, play sources and step the host, then compare what the device
 * received or what the system did in its place. Playing time runs on the host clock, so it can be
 * checked without real sound.
 */
using Haltrun.Engine;

namespace Haltrun.Engine.Tests.Audio;

public class AudioDeviceTests
{
    /// <summary>Records what the engine tells a device.</summary>
    private sealed class RecordingDevice : IAudioDevice
    {
        /// <summary>
        /// Holds starts, seeks and stops but not setting updates, so the expected sequence does not
        /// depend on how many frames were stepped.
        /// </summary>
        public readonly List<string> Calls = new();
        /// <summary>
        /// Keeps the latest settings under each voice id. An entry goes away on stop, so an empty
        /// dictionary means that no started voice is left.
        /// </summary>
        public readonly Dictionary<int, VoiceSettings> Settings = new();
        public bool Disposed;
        public bool IsAudible => true;
        public void StartVoice(int voiceId, AudioClip clip, double startTime, in VoiceSettings settings)
        {
            Calls.Add($"start {clip.Name}");
            Settings[voiceId] = settings;
        }
        public void UpdateVoice(int voiceId, in VoiceSettings settings) => Settings[voiceId] = settings;
        public void SeekVoice(int voiceId, double time) => Calls.Add($"seek {time:0.##}");
        public void StopVoice(int voiceId)
        {
            Calls.Add("stop");
            Settings.Remove(voiceId);
        }
        public void EndFrame() { }
        public void Dispose() => Disposed = true;
    }

    private sealed class BrokenDevice : IAudioDevice
    {
        public int Starts;
        public bool IsAudible => true;
        public void StartVoice(int voiceId, AudioClip clip, double startTime, in VoiceSettings settings)
        {
            // Counted before the throw, so the number shows attempts to start a voice and not
            // successes.
            Starts++;
            throw new InvalidOperationException("driver gone");
        }
        public void UpdateVoice(int voiceId, in VoiceSettings settings) => throw new InvalidOperationException("driver gone");
        public void SeekVoice(int voiceId, double time) => throw new InvalidOperationException("driver gone");
        public void StopVoice(int voiceId) => throw new InvalidOperationException("driver gone");
        public void EndFrame() => throw new InvalidOperationException("driver gone");
        /// <summary>
        /// Disposal throws too, so dropping this device must itself survive a failure.
        /// </summary>
        public void Dispose() => throw new InvalidOperationException("driver gone");
    }

    [Fact]
    public void DeviceHearsSourceAndMixerSettings()
    {
        using var host = new HeadlessHost();
        var device = new RecordingDevice();
        host.Runtime.Service<AudioSystem>().Device = device;
        var mixer = new AudioMixer("Main");
        var music = mixer.AddGroup("Music");
        var chant = mixer.AddGroup("Chant", music);
        mixer.ExposeParameter("Pitch", chant, AudioMixerGroupProperty.Pitch);
        mixer.ExposeParameter("MusicVolume", music, AudioMixerGroupProperty.Volume);

        var src = new GameObject("watcher").AddComponent<AudioSource>();
        src.Clip = AudioSynth.Tone("chant", 300f, 2f);
        src.OutputAudioMixerGroup = chant;
        src.Volume = 0.8f;
        src.Pitch = 0.5f;
        // Sets the parameter by way of the source's group, which must lead back to the mixer that
        // exposed it.
        Assert.True(src.OutputAudioMixerGroup.AudioMixer.SetFloat("Pitch", 2f));
        Assert.True(mixer.SetFloat("MusicVolume", 0.5f));
        src.Play();
        // The volume is the source's 0.8 times 0.5 from the Music group above Chant, giving 0.4.
        // The source pitch 0.5 and the mixer pitch 2 arrive as separate values and are not
        // multiplied to 1.
        Assert.Equal(new VoiceSettings(0.4f, 0.5f, 2f, false, false), device.Settings.Single().Value);

        mixer.SetFloat("Pitch", 1.5f);
        src.Loop = true;
        // The mixer and loop changes reach the playing voice with this step, without a new start.
        host.Step();
        Assert.Equal(new VoiceSettings(0.4f, 0.5f, 1.5f, true, false), device.Settings.Single().Value);

        src.Time = 1.25f;
        src.Stop();
        // The seek and the stop are recorded although no frame was stepped after them.
        Assert.Equal(new[] { "start chant", "seek 1.25", "stop" }, device.Calls);
        Assert.Empty(device.Settings);
    }

    [Fact]
    public void MixerPitchShiftLeavesThePlayingTimeAlone()
    {
        // A 2 s chant made to last a 4 s phase: speed 0.5, mixer "Pitch" 2 restores the tone.
        using var host = new HeadlessHost();
        var mixer = new AudioMixer();
        var chant = mixer.AddGroup("Chant");
        mixer.ExposeParameter("Pitch", chant, AudioMixerGroupProperty.Pitch);
        var src = new GameObject("watcher").AddComponent<AudioSource>();
        src.Clip = AudioSynth.Tone("chant", 300f, 2f);
        src.OutputAudioMixerGroup = chant;
        src.Pitch = src.Clip.Length / 4f;
        // The source pitch is 2 / 4 = 0.5, so the mixer gets 1 / 0.5 = 2. If the mixer value
        // altered timing as well, the chant would end after 2 s and not 4.
        mixer.SetFloat("Pitch", 1f / src.Pitch);
        src.Play();
        // Stops one frame short of 4 s, at frame 239, so the next step pins the end to frame 240.
        host.StepSeconds(4.0 - 1.0 / 60);
        Assert.True(src.IsPlaying);
        host.Step();
        Assert.False(src.IsPlaying);
    }

    [Fact]
    public void AFailingDeviceIsReplacedBySilenceAndPlaybackGoesOn()
    {
        using var host = new HeadlessHost();
        var audio = host.Runtime.Service<AudioSystem>();
        var broken = new BrokenDevice();
        audio.Device = broken;
        var src = new GameObject("gun").AddComponent<AudioSource>();
        src.Clip = AudioSynth.Gunshot("Fire", 0.5f);
        src.Play();
        // The device has already failed on the play before, so this second sound must go to its
        // replacement; the start count of 1 below proves it.
        src.PlayOneShot(src.Clip);
        host.Step(30);
        src.Stop();
        src.Play();
        host.Step(40);

        Assert.IsType<SilentAudioDevice>(audio.Device);
        Assert.False(audio.IsAudible);
        Assert.Equal(1, broken.Starts);
        // One warning covers the whole failure, however many voices and frames follow it.
        Assert.Equal(1, host.Log.Entries.Count(e => e.Type == LogType.Warning && e.Message.Contains("driver gone")));
        Assert.False(src.IsPlaying);
    }

    [Fact]
    public void ReplacingTheDeviceCarriesPlayingVoicesOverAndTheSystemDisposesItsDevice()
    {
        var first = new RecordingDevice();
        var second = new RecordingDevice();
        // The block form disposes the host before the last assertion, which checks that the
        // system's current device goes with it.
        using (var host = new HeadlessHost())
        {
            var audio = host.Runtime.Service<AudioSystem>();
            audio.Device = first;
            var src = new GameObject("s").AddComponent<AudioSource>();
            src.Clip = AudioSynth.Tone("t", 200f, 1f);
            src.Play();
            audio.Device = second;
            Assert.True(first.Disposed);
            // The voice arrives as a fresh start on the new device, with no separate seek
            // recorded.
            Assert.Equal(new[] { "start t" }, second.Calls);
        }
        Assert.True(second.Disposed);
    }

    [Fact]
    public void SilentDeviceIsTheHeadlessDefault()
    {
        using var host = new HeadlessHost();
        Assert.IsType<SilentAudioDevice>(host.Runtime.Service<AudioSystem>().Device);
    }
}
