namespace Haltrun.Engine;

/// <summary>One clip playing on a source: the source's main voice or one of its one-shots. Pooled.</summary>
internal sealed class AudioVoice
{
    public int Id;
    public AudioSource Source = null!;
    public AudioClip Clip = null!;
    /// <summary>Seconds into the clip.</summary>
    public double Position;
    public bool OneShot;
    public float VolumeScale = 1f;
    /// <summary>Frame in which the voice started; it does not advance in that frame.</summary>
    public int StartFrame;
    public VoiceSettings LastSettings;
    public bool Active;
}
