/*
 * Covers the path from parameters and consent to a running SDK: the ids are checked, the audience
 * network's options are set through the Java bridge, the SDK is configured and started, and
 * consent and the first loads follow once it is ready. Some tests let the fixture start the
 * facade, others pass start: false to change the surroundings first or to call MoPubConfigurator
 * alone. Local parameters override the shipped ones, and an empty value switches a network off.
 * The last test follows an impression from the SDK into the analytics journal.
 */
using Haltrun.Engine;
using Haltrun.Platform;

namespace Haltrun.Game.Tests.Services.Ads;

/// <summary>The provider's start-up: privacy settings, consent, first loads, ids, the SDK's configuration.</summary>
public class MoPubProviderStartTests
{
    [Theory]
    [InlineData(true, "FALSE")]
    [InlineData(false, "TRUE")]
    public void ConsentAndCachingDecideWhatHappensBeforeAndAtReadiness(bool consent, string manualCaching)
    {
        using var f = new AdsFixture(consent: consent, local: new Dictionary<string, string> { ["manual_interstitial_caching"] = manualCaching });
        var provider = f.Provider;
        // The audience network's options are set inside Initialize, before the SDK is ready.
        Assert.False(f.Sdk.IsSdkInitialized);
        // The audience network's call is made when consent is given and skipped when it is not.
        Assert.Equal(consent ? 1 : 0, FacebookAdSettings.Calls.Count);
        // The SDK's own consent stays unset until it is ready; the check after Ready shows the
        // value then passed on, false included.
        Assert.Null(f.Sdk.ConsentGranted);
        Assert.NotNull(provider.ImpressionTracker);
        Assert.Same(provider.Transform, provider.ImpressionTracker!.Transform.Parent);
        Assert.Equal("AdImpressionTracker", provider.ImpressionTracker.GameObject.Name);

        f.Ready();
        Assert.Equal(consent, f.Sdk.ConsentGranted);
        Assert.Equal(1, f.Sdk.RewardedRequests);
        // Manual caching leaves the first interstitial request to the first readiness question,
        // while the rewarded request goes out at readiness in both cases.
        Assert.Equal(manualCaching == "TRUE" ? 0 : 1, f.Sdk.InterstitialRequests);
        Assert.Equal(0, f.Sdk.BannerRequests);
        Assert.True(f.Services.Logged("START Init MoPub"));
        Assert.True(f.Services.Logged("END Init MoPub"));
    }

    [Theory]
    [InlineData(new[] { "rv", "int" }, "three ad unit ids are needed (rewarded, interstitial, banner), got 2")]
    [InlineData(new[] { "rv", "", "banner" }, "the ad unit id from \"MoPub_interstitial\" is empty")]
    [InlineData(new[] { "rv", "int", " " }, "the ad unit id from \"MoPub_banner\" is empty")]
    public void IdsThatCannotServeAreRefusedWithALogLineAndNoAds(string[] ids, string message)
    {
        // Without mediation the facade makes no provider of its own, so the one built below is the
        // only one talking to the SDK.
        using var f = new AdsFixture(local: new Dictionary<string, string> { ["ads_mediation"] = "none" });
        var provider = new GameObject(MoPubProvider.ObjectName).AddComponent<MoPubProvider>();
        provider.SetConsent(true);
        provider.Initialize(ids, true);
        f.Host.StepSeconds(1);
        Assert.Contains(f.Services.Log.Entries, e => e.Type == LogType.Error && e.Message.Contains("MoPubProvider :: Initialize :: " + message, StringComparison.Ordinal));
        Assert.Null(f.Sdk.Configuration);
        Assert.False(provider.IsInterstitialReady("ingame_result"));
        Assert.False(provider.IsVideoAvailable("extra_gold"));
        // Showing on a provider that was refused must be harmless: the step after it would bring
        // out a delayed failure.
        provider.ShowVideo("extra_gold");
        f.Host.Step(2);
        // Consent was given, yet no privacy call was made: the ids are checked before the audience
        // network is touched.
        Assert.Empty(FacebookAdSettings.Calls);
        Assert.NotNull(provider.ImpressionTracker);
    }

    [Fact]
    public void AJavaFailureInThePrivacySettingsEndsStartUpWithItsHandlesReleased()
    {
        // The facade must not start yet, because its start-up makes the Java call that is replaced
        // below.
        using var f = new AdsFixture(consent: true, start: false);
        _ = f.Sdk; // defines the audience network's classes; then make the call fail
        JavaBridge.DefineClass(FacebookAdSettings.ClassName).StaticMethod(FacebookAdSettings.SetDataProcessingOptions,
            _ => throw new JavaBridgeException(FacebookAdSettings.ClassName, FacebookAdSettings.SetDataProcessingOptions, "no such method."));
        Zorlet.StartZorlet();
        var provider = f.Provider;
        f.Host.StepSeconds(1);

        Assert.True(f.Services.Logged("START Init MoPub"));
        Assert.False(f.Services.Logged("END Init MoPub"));
        Assert.Null(f.Sdk.Configuration); // the SDK was never started
        // During start-up the exception ends in an error line and does not reach the caller,
        // unlike in ChangeConsent below.
        Assert.Contains(f.Services.Log.Entries, e => e.Type == LogType.Error && e.Message.Contains("could not start", StringComparison.Ordinal));
        Assert.False(provider.IsVideoAvailable("extra_gold"));

        // Applied again on a change of consent, the failure reaches the caller, every handle closed.
        int handles = JavaBridge.LiveHandleCount;
        Assert.Throws<JavaBridgeException>(() => provider.ChangeConsent(true));
        Assert.Equal(handles, JavaBridge.LiveHandleCount);
        Assert.Empty(FacebookAdSettings.Calls);
    }

    [Theory]
    [InlineData("", SdkLogLevel.None)]
    [InlineData("Verbose", SdkLogLevel.None)]
    [InlineData("Info", SdkLogLevel.Info)]
    [InlineData("Debug", SdkLogLevel.Debug)]
    public void TheLogLevelComesFromItsParameter(string value, SdkLogLevel level)
    {
        // The configuration is read straight from the parameters, so neither the facade nor the
        // SDK has to start.
        using var f = new AdsFixture(local: new Dictionary<string, string> { ["MP_LOG_LEVEL"] = value }, start: false);
        Assert.Equal(level, MoPubConfigurator.GetConfiguration("rv").LogLevel);
    }

    [Theory]
    [InlineData("app", "", "")]                    // a network with one of its parameters empty is left out
    [InlineData("app", "zones", "AdColonyAdapterConfiguration")]
    public void ANetworkIsConfiguredOnlyWhenAllItsParametersAreSet(string appId, string zones, string expected)
    {
        // The other networks named here are emptied so that they stay out of the list and AdColony
        // is the only one that can appear.
        var local = new Dictionary<string, string>
        {
            ["AdColony_appId"] = appId, ["adColony_allZoneIds"] = zones,
            ["AppLovin_id"] = "", ["Vungle_id"] = "", ["Pangle_id"] = "", ["IronSource_moPub_id"] = "",
        };
        using var f = new AdsFixture(local: local, start: false);
        var config = MoPubConfigurator.GetConfiguration("rv-unit");
        Assert.Equal("rv-unit", config.AdUnitId);
        Assert.False(config.AllowLegitimateInterest);
        // Joining the names checks the whole list at once: an unexpected extra network would
        // change the string, and an empty list gives an empty string.
        Assert.Equal(expected, string.Join(",", config.MediatedNetworks.Select(n => n.AdapterConfigurationClassName)));
        if (expected != "")
            Assert.Equal(new Dictionary<string, string> { ["appId"] = "app", ["allZoneIds"] = "zones" }, config.MediatedNetworks[0].NetworkConfiguration);
        Assert.Equal(expected != "", f.Services.Logged("MoPubConfiguration :: AddProividerIfPossible :: AdColonyAdapterConfiguration"));
        // This line is logged even though AppLovin_id is empty, so it marks the attempt and does
        // not prove that the network was added.
        Assert.True(f.Services.Logged("MoPubConfiguration :: AddAppLovinIfPossible"));
    }

    [Fact]
    public void WithNoMediationParametersTheSdkStartsWithNoNetworks()
    {
        // Each key maps to an empty value, which overrides the shipped parameters and leaves no
        // network complete.
        var local = new[] { "Fyber_AppId", "AdColony_appId", "adColony_allZoneIds", "AppLovin_id", "ChartBoost_id", "ChartBoost_signature",
            "Pangle_id", "Tapjoy_sdk_key", "Vungle_id", "IronSource_moPub_id" }.ToDictionary(k => k, _ => "");
        using var f = new AdsFixture(local: local);
        f.Ready();
        Assert.Empty(f.Sdk.Configuration!.MediatedNetworks);
        Assert.False(f.Services.Logged("MoPubConfiguration :: AddProividerIfPossible ::"));
    }

    [Fact]
    public void TheShippedConfigurationMediatesItsNetworksInOrder()
    {
        using var f = new AdsFixture(start: false);
        var names = MoPubConfigurator.GetMediatedNetworks().Select(n => n.NetworkName);
        // The sequences are compared in order, so moving a network in the configurator fails here
        // even if the set stays the same.
        Assert.Equal(new[] { "AppLovin", "Pangle", "Vungle", "IronSource" }, names);
    }

    [Fact]
    public void EveryImpressionIsTrackedAndLoggedAsAnAnalyticsEvent()
    {
        using var f = new AdsFixture();
        var provider = f.Ready();
        f.Until(() => provider.IsInterstitialReady("ingame_result"), what: "an interstitial");
        provider.ShowAdWithLocation("ingame_result");
        f.Until(() => f.Sdk.ImpressionCount == 1, what: "the impression");
        Assert.Single(provider.ImpressionTracker!.Queue);
        // Single also requires that the impression was written exactly once.
        var line = AnalyticsJournal.ReadAll(f.Services.DataPath).Single(l => l.GetProperty("name").GetString() == "ad_impression");
        var p = line.GetProperty("params");
        // A parameter is stored as an object with a type and a value, hence the second lookup; for
        // the revenue, itself named value, the path is value and then value again.
        Assert.Equal("MoPub", p.GetProperty("ad_platform").GetProperty("value").GetString());
        Assert.Equal("Fullscreen", p.GetProperty("ad_format").GetProperty("value").GetString());
        // Which network served the ad is not fixed, so one of the shipped four is accepted.
        Assert.Contains(p.GetProperty("ad_source").GetProperty("value").GetString(), new[] { "AppLovin", "Pangle", "Vungle", "IronSource" });
        Assert.Equal("USD", p.GetProperty("currency").GetProperty("value").GetString());
        Assert.Equal("double", p.GetProperty("value").GetProperty("type").GetString());
        Assert.InRange(p.GetProperty("value").GetProperty("value").GetDouble(), 0.004, 0.02);
    }
}
