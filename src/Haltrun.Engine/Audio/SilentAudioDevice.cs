namespace Haltrun.Engine;

/// <summary>The device of headless hosts and machines without sound: accepts everything, plays nothing.</summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    public bool IsAudible => false;

    public void StartVoice(int voiceId, AudioClip clip, double startTime, in VoiceSettings settings) { }

    public void UpdateVoice(int voiceId, in VoiceSettings settings) { }

    public void SeekVoice(int voiceId, double time) { }

    public void StopVoice(int voiceId) { }

    public void EndFrame() { }

    public void Dispose() { }
}
