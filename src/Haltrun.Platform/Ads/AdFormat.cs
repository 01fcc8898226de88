namespace Haltrun.Platform;

/// <summary>The ad formats the simulated mediation SDK serves.</summary>
public enum AdFormat
{
    Banner,
    Interstitial,
    Rewarded,
}
