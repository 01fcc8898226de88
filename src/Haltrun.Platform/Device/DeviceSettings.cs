namespace Haltrun.Platform;

/// <summary>"device": what kind of phone is simulated.</summary>
public sealed class DeviceSettings : PlatformSection
{
    public override string Name => "device";

    /// <summary>The phone offers only Huawei services (no Google analytics or remote config).</summary>
    public bool HmsOnly { get; private set; }

    protected internal override void Read(SectionReader reader) => HmsOnly = reader.Bool("hmsOnly", false);
}
