namespace Haltrun.Platform;

/// <summary>What the mediation SDK is started with.</summary>
public sealed class SdkConfiguration
{
    public SdkConfiguration(string adUnitId, IReadOnlyList<MediatedNetwork> mediatedNetworks, SdkLogLevel logLevel)
    {
        AdUnitId = adUnitId;
        MediatedNetworks = mediatedNetworks;
        LogLevel = logLevel;
    }

    /// <summary>Any one of the app's ad units: the SDK identifies the app by it.</summary>
    public string AdUnitId { get; }

    public IReadOnlyList<MediatedNetwork> MediatedNetworks { get; }

    public SdkLogLevel LogLevel { get; }

    /// <summary>Whether partners may rely on legitimate interest instead of consent; the game leaves it off.</summary>
    public bool AllowLegitimateInterest { get; init; }
}
