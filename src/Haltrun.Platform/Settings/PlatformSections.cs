namespace Haltrun.Platform;

/// <summary>The sections the platform settings file may hold: one line per stand-in.</summary>
internal static class PlatformSections
{
    public static IEnumerable<PlatformSection> CreateAll()
    {
        yield return new DeviceSettings();
        yield return new AnalyticsSettings();
        yield return new ConsentSettings();
        yield return new MessagingSettings();
        yield return new RemoteConfigSettings();
        yield return new AttributionSettings();
        yield return new AdsSettings();
        yield return new CrossPromotionSettings();
    }
}
