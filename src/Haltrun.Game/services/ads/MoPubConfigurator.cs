/*
 * Turns the services' parameters into the configuration object that MoPubProvider hands to the
 * mediation SDK at start-up. GetConfiguration reads the log level and asks GetMediatedNetworks for
 * the networks; that method passes one fresh list through a helper per network, and each helper
 * names its adapter class and parameters and leaves the decision to AddProividerIfPossible. No
 * state is kept between calls, so a parameter has to be set before GetConfiguration runs to have
 * an effect.
 */
using Haltrun.Engine;
using Haltrun.Platform;

namespace Haltrun.Game;

/// <summary>
/// Builds the mediation SDK's start-up configuration from the services' parameters: the log
/// level and every mediated network whose parameters are all set.
/// </summary>
public static class MoPubConfigurator
{
    /// <summary>
    /// MoPubProvider.Initialize passes the rewarded unit's id here, after checking that it is not
    /// blank.
    /// </summary>
    public static SdkConfiguration GetConfiguration(string moPubId)
    {
        var logLevel = LogLevel(Zorlet.GetParameter("MP_LOG_LEVEL"));
        return new SdkConfiguration(moPubId, GetMediatedNetworks(), logLevel);
    }

    /// <summary>
    /// The match is exact and case-sensitive: "Debug" gives Debug, while "debug", an empty text or
    /// null falls through to None.
    /// </summary>
    internal static SdkLogLevel LogLevel(string text) => text switch
    {
        "Info" => SdkLogLevel.Info,
        "Debug" => SdkLogLevel.Debug,
        _ => SdkLogLevel.None,
    };

    public static MediatedNetwork[] GetMediatedNetworks()
    {
        var mediatedNetworks = new List<MediatedNetwork>();
        AddFyberIfPossible(mediatedNetworks);
        AddAdColonyIfPossible(mediatedNetworks);
        AddAppLovinIfPossible(mediatedNetworks);
        AddChartBoostIfPossible(mediatedNetworks);
        AddPangleIfPossible(mediatedNetworks);
        AddTapjoyIfPossible(mediatedNetworks);
        AddVungleIfPossible(mediatedNetworks);
        AddIronSourceIfPossible(mediatedNetworks);
        return mediatedNetworks.ToArray();
    }

    /// <summary>
    /// In each pair the first text is the key the adapter receives and the second is the parameter
    /// its value is read from; swapping them would look up the wrong parameter.
    /// </summary>
    private static void AddFyberIfPossible(List<MediatedNetwork> list)
        => AddProividerIfPossible(list, AdapterClass("FyberAdapterConfiguration"), ("KEY_FYBER_APP_ID", "Fyber_AppId"));

    /// <summary>
    /// Both parameters are required: with AdColony_appId set and adColony_allZoneIds empty, the
    /// network is left out whole.
    /// </summary>
    private static void AddAdColonyIfPossible(List<MediatedNetwork> list)
        => AddProividerIfPossible(list, AdapterClass("AdColonyAdapterConfiguration"), ("appId", "AdColony_appId"), ("allZoneIds", "adColony_allZoneIds"));

    private static void AddAppLovinIfPossible(List<MediatedNetwork> list)
    {
        // Written on every attempt, so this line alone does not show that AppLovin was added; the
        // log line at the end of AddProividerIfPossible does.
        Debug.Log("MoPubConfiguration :: AddAppLovinIfPossible");
        AddProividerIfPossible(list, AdapterClass("AppLovinAdapterConfiguration"), ("sdk_key", "AppLovin_id"));
    }

    private static void AddChartBoostIfPossible(List<MediatedNetwork> list)
        => AddProividerIfPossible(list, AdapterClass("ChartboostAdapterConfiguration"), ("appId", "ChartBoost_id"), ("appSignature", "ChartBoost_signature"));

    private static void AddPangleIfPossible(List<MediatedNetwork> list)
        => AddProividerIfPossible(list, AdapterClass("PangleAdapterConfiguration"), ("app_id", "Pangle_id"));

    private static void AddTapjoyIfPossible(List<MediatedNetwork> list)
        => AddProividerIfPossible(list, AdapterClass("TapjoyAdapterConfiguration"), ("sdkKey", "Tapjoy_sdk_key"));

    private static void AddVungleIfPossible(List<MediatedNetwork> list)
        => AddProividerIfPossible(list, AdapterClass("VungleAdapterConfiguration"), ("appId", "Vungle_id"));

    private static void AddIronSourceIfPossible(List<MediatedNetwork> list)
        => AddProividerIfPossible(list, AdapterClass("IronSourceAdapterConfiguration"), ("applicationKey", "IronSource_moPub_id"));

    /// <summary>The adapter's fully qualified class on Android, its short name elsewhere.</summary>
    private static string AdapterClass(string shortName)
        => Application.Platform == RuntimePlatform.Android ? "com.mopub.mobileads." + shortName : shortName;

    /// <summary>Adds the network only when every one of its parameters is set.</summary>
    private static void AddProividerIfPossible(List<MediatedNetwork> mediatedNetworks, string configurationClass,
        params (string Key, string Parameter)[] configurationKeys)
    {
        // Filled locally and attached only after the loop, so the early return below leaves the
        // list untouched, with no half-configured network in it.
        var configuration = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (key, parameter) in configurationKeys)
        {
            string value = Zorlet.GetParameter(parameter);
            if (string.IsNullOrEmpty(value)) return;
            configuration[key] = value;
        }
        mediatedNetworks.Add(new MediatedNetwork(configurationClass, configuration));
        Debug.Log("MoPubConfiguration :: AddProividerIfPossible :: " + configurationClass);
    }
}
