namespace Haltrun.Platform;

/// <summary>"messaging": the push token.</summary>
public sealed class MessagingSettings : PlatformSection
{
    public override string Name => "messaging";

    /// <summary>The token to hand out; null makes one per installation.</summary>
    public string? Token { get; private set; }

    /// <summary>The token is there at start; otherwise it arrives after the latency.</summary>
    public bool AvailableAtStart { get; private set; }

    /// <summary>No token ever arrives.</summary>
    public bool Never { get; private set; }

    protected internal override void Read(SectionReader reader)
    {
        Token = reader.Text("token", null);
        AvailableAtStart = reader.Bool("availableAtStart", false);
        Never = reader.Bool("never", false);
    }
}
