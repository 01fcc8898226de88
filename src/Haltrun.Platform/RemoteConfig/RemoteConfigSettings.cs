namespace Haltrun.Platform;

/// <summary>
/// "remoteConfig": where the remote values come from. With <see cref="ServerBase"/> set, a fetch is
/// <c>GET {serverBase}config/v1</c>; without it, <see cref="LocalFileName"/> in the data folder.
/// </summary>
public sealed class RemoteConfigSettings : PlatformSection
{
    public const string LocalFileName = "remote-config.json";

    public override string Name => "remoteConfig";

    public Uri? ServerBase { get; private set; }

    /// <summary>Initialisation reports failure.</summary>
    public bool FailInitialize { get; private set; }

    /// <summary>How long a fetch from the server may take before it counts as failed.</summary>
    public double TimeoutSeconds { get; private set; } = 5;

    protected internal override void Read(SectionReader reader)
    {
        ServerBase = reader.BaseAddress("serverBase");
        FailInitialize = reader.Bool("failInitialize", false);
        TimeoutSeconds = reader.Int("timeoutMs", 5000, 1, 600_000) / 1000.0;
    }
}
