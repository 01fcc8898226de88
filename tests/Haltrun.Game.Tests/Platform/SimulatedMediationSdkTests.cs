using System.Numerics;
using Haltrun.Engine;
using Haltrun.Platform;

namespace Haltrun.Game.Tests.Platform;

/// <summary>The mediation stand-in: answers later than the call, settings-driven, repeatable under a seed.</summary>
public class SimulatedMediationSdkTests
{
    private const string Rewarded = "rv-unit", Interstitial = "int-unit", Banner = "banner-unit";

    /// <summary>Quick answers (0.2 s, no jitter), full fill, 2 s videos, a close button after 1 s; <paramref name="extra"/> adds "ads" fields.</summary>
    private static void Use(string extra = "", int seed = 7, int latencyMs = 200)
        => PlatformSettings.Use(PlatformSettings.Parse($$"""
            { "seed": {{seed}}, "ads": { "latencyMs": {{latencyMs}}, "latencyJitter": 0, "interstitialFill": 1, "rewardedFill": 1,
              "rewardedSeconds": 2, "interstitialCloseSeconds": 1, "autoCloseSeconds": 0.5 {{extra}} } }
            """, "test platform.json"));

    /// <summary>
    /// The extra text goes in after the last "ads" field, so it must begin with a comma. It may
    /// repeat a field already written there, as the fill rate test does, and that test passes only
    /// when the later value wins.
    /// </summary>
    private static SimulatedMediationSdk Started(HeadlessHost host, string extra = "", params string[] networks)
    {
        Use(extra);
        return StartedWithCurrentSettings(host, networks);
    }

    /// <summary>
    /// Leaves the settings as they are, so a caller can put its own JSON in place first.
    /// </summary>
    private static SimulatedMediationSdk StartedWithCurrentSettings(HeadlessHost host, params string[] networks)
    {
        var sdk = SimulatedMediationSdk.Current;
        sdk.RegisterBannerAdUnits(new[] { Banner });
        sdk.RegisterInterstitialAdUnits(new[] { Interstitial });
        sdk.RegisterRewardedAdUnits(new[] { Rewarded });
        // Networks are configured under their adapter name, such as
        // "AppLovinAdapterConfiguration", while impressions carry the bare "AppLovin".
        var list = networks.Select(n => new MediatedNetwork(n + "AdapterConfiguration", new Dictionary<string, string>())).ToArray();
        sdk.InitializeSdk(new SdkConfiguration(Rewarded, list, SdkLogLevel.None));
        // Being ready is also an answer that comes in a later frame, so frames must pass before
        // the first request. The limit makes a start that never completes fail here and not in the
        // test body.
        Assert.True(host.StepUntil(() => sdk.IsSdkInitialized, 60));
        return sdk;
    }

    [Fact]
    public void EveryAnswerComesInALaterFrameNeverInsideTheCall()
    {
        using var host = new HeadlessHost();
        // Zero latency is the hardest case for this rule, because no waiting time is left to push
        // the answer out of the call.
        Use(latencyMs: 0);
        var sdk = SimulatedMediationSdk.Current;
        sdk.RegisterInterstitialAdUnits(new[] { Interstitial });
        // Each event is kept with the frame it was heard in, so one list proves both the order and
        // the delay.
        var heard = new List<(string, int)>();
        sdk.SdkInitialized += id => heard.Add(("ready " + id, Time.FrameCount));
        sdk.InterstitialLoaded += id => heard.Add(("loaded " + id, Time.FrameCount));
        sdk.InterstitialShown += id => heard.Add(("shown " + id, Time.FrameCount));

        sdk.InitializeSdk(new SdkConfiguration(Interstitial, Array.Empty<MediatedNetwork>(), SdkLogLevel.None));
        Assert.Empty(heard);
        host.Step();
        // The first step is frame 1, so the answer to a call made before it carries 1. The load
        // and the show below follow the same way in frames 2 and 3.
        Assert.Equal(("ready int-unit", 1), Assert.Single(heard));

        sdk.RequestInterstitialAd(Interstitial);
        Assert.False(sdk.IsInterstitialReady(Interstitial));
        host.Step();
        Assert.Equal(("loaded int-unit", 2), heard[1]);
        sdk.ShowInterstitialAd(Interstitial);
        // Still two entries right after the show call: the shown event waits for the next step.
        Assert.Equal(2, heard.Count);
        host.Step();
        Assert.Equal(("shown int-unit", 3), heard[2]);
    }

    [Fact]
    public void TheSameSeedAndCallsGiveTheSameAdsAndTheSeedChangesThem()
    {
        static List<string> Run(int seed)
        {
            // Every run has a fresh host, so the two runs with seed 11 start alike.
            using var host = new HeadlessHost();
            // A fill of 0.5 lets one run hold both failures and impressions, and a close time of 0
            // makes the close button available at once.
            PlatformSettings.Use(PlatformSettings.Parse($$"""{ "seed": {{seed}}, "ads": { "latencyMs": 200, "interstitialFill": 0.5, "interstitialCloseSeconds": 0 } }""", "test"));
            var sdk = StartedWithCurrentSettings(host, "AppLovin", "Vungle", "Pangle");
            var seen = new List<string>();
            sdk.InterstitialFailed += (_, _) => seen.Add("no fill");
            // Network, revenue and impression id are written out together, so a difference in any
            // of them makes the lists differ.
            sdk.ImpressionTracked += (_, d) => seen.Add($"{d.NetworkName} {d.PublisherRevenue} {d.ImpressionId}");
            for (int i = 0; i < 12; i++)
            {
                sdk.RequestInterstitialAd(Interstitial);
                // Longer than the 0.2 s latency, so the request has normally been answered before
                // readiness is asked.
                host.StepSeconds(0.3);
                if (sdk.IsInterstitialReady(Interstitial)) { sdk.ShowInterstitialAd(Interstitial); host.StepSeconds(1); }
            }
            return seen;
        }
        var first = Run(11);
        // The second run follows the first in the same process, so state left over from the first
        // would show up as a difference.
        Assert.Equal(first, Run(11));
        Assert.NotEqual(first, Run(12));
        // Equal lists would prove little if they held one kind of entry. Twelve rounds at half
        // fill must give at least one failure and one impression.
        Assert.Contains("no fill", first);
        Assert.Contains(first, e => e != "no fill");
    }

    [Theory]
    [InlineData(0.0, false)]
    [InlineData(1.0, true)]
    public void FillRateDecidesLoadedOrFailed(double fill, bool loaded)
    {
        using var host = new HeadlessHost();
        // The invariant culture keeps a decimal point in the number, since a decimal comma would
        // break the JSON.
        var sdk = Started(host, $", \"rewardedFill\": {fill.ToString(System.Globalization.CultureInfo.InvariantCulture)}");
        string? outcome = null;
        sdk.RewardedVideoLoaded += _ => outcome = "loaded";
        sdk.RewardedVideoFailed += (_, _) => outcome = "failed";
        sdk.RequestRewardedVideo(Rewarded);
        host.StepSeconds(0.1);
        // At 0.1 s the 0.2 s latency is still running. The next step brings the total to 0.25 s,
        // so the answer must be there, whether it is a load or a failure.
        Assert.Null(outcome);
        host.StepSeconds(0.15);
        Assert.Equal(loaded ? "loaded" : "failed", outcome);
        Assert.Equal(loaded, sdk.HasRewardedVideo(Rewarded));
    }

    [Fact]
    public void AShownInterstitialReportsAnImpressionFromAConfiguredNetworkAndClosesByPolicy()
    {
        using var host = new HeadlessHost();
        var sdk = Started(host, "", "AppLovin", "Vungle");
        var heard = new List<string>();
        ImpressionData? data = null;
        sdk.InterstitialShown += _ => heard.Add("shown");
        sdk.InterstitialDismissed += _ => heard.Add("dismissed");
        sdk.ImpressionTracked += (id, d) => { heard.Add("impression " + id); data = d; };
        sdk.RequestInterstitialAd(Interstitial);
        host.StepSeconds(0.25);
        sdk.ShowInterstitialAd(Interstitial);
        host.Step();
        // One step after the show both events are in, the impression behind the shown event.
        Assert.Equal(new[] { "shown", "impression int-unit" }, heard);
        var overlay = AdOverlay.Current;
        Assert.True(overlay.IsFullScreenUp);
        // The close button is due 1 s after the ad opens, and only one frame has passed.
        Assert.False(overlay.FullScreen!.CloseVisible);
        Assert.Contains(data!.NetworkName, new[] { "AppLovin", "Vungle" });
        Assert.Equal(data.NetworkName, overlay.FullScreen.Title);
        // The test settings give no revenue, so this range comes from the defaults.
        Assert.InRange(data.PublisherRevenue!.Value, 0.004, 0.02);
        var map = data.ToJsonMap();
        foreach (var key in new[] { "app_version", "adunit_id", "adunit_name", "adunit_format", "id", "currency", "publisher_revenue",
                     "adgroup_id", "adgroup_name", "adgroup_type", "adgroup_priority", "country", "precision", "network_name", "network_placement_id" })
            Assert.True(map.ContainsKey(key), key);
        // The type must be exactly long, because unboxing to another integer type would throw.
        Assert.IsType<long>(map["adgroup_priority"]);

        host.StepSeconds(1.4); // close appears at 1 s, the simulated player presses it 0.5 s later
        // The close is due at 1 + 0.5 = 1.5 s. One frame and 1.4 s fall short of that, and the
        // next 0.2 s goes past it.
        Assert.DoesNotContain("dismissed", heard);
        host.StepSeconds(0.2);
        Assert.Equal("dismissed", heard[^1]);
        Assert.False(overlay.IsFullScreenUp);
        // Showing uses the ad up, so another request is needed before the next show.
        Assert.False(sdk.IsInterstitialReady(Interstitial));
    }

    [Theory]
    [InlineData(0.0, -1.0, "reward,closed")]   // watched through: the reward at the end, then the close
    [InlineData(1.0, -1.0, "closed")]          // closed halfway: no reward
    [InlineData(0.0, 0.4, "closed,reward")]    // a network that reports the reward after the close
    public void RewardedVideoEndsByTheSimulatedPlayersChoice(double earlyClose, double lateReward, string expected)
    {
        using var host = new HeadlessHost();
        // A late reward of -1 keeps the reward before the close, while 0.4 sends it after.
        // Invariant formatting again keeps the decimal point.
        var sdk = Started(host, FormattableString.Invariant($", \"rewardedEarlyClose\": {earlyClose}, \"lateRewardSeconds\": {lateReward}"));
        var heard = new List<string>();
        sdk.RewardedVideoReceivedReward += (_, label, amount) => heard.Add("reward");
        sdk.RewardedVideoClosed += _ => heard.Add("closed");
        sdk.RequestRewardedVideo(Rewarded);
        host.StepSeconds(0.25);
        sdk.ShowRewardedVideo(Rewarded);
        host.StepSeconds(1.0);
        var video = AdOverlay.Current.FullScreen;
        // With an early close the video may already be gone at its halfway point, so the screen is
        // checked only when it is watched through.
        if (earlyClose == 0)
        {
            Assert.NotNull(video);
            Assert.Equal(FullScreenAdKind.Video, video!.Kind);
            // One of the two seconds has played, with some room for whole frames.
            Assert.InRange(video.Progress, 0.45f, 0.55f);
            Assert.Equal(2, video.SecondsLeft); // 1.98 s left shows as 2
        }
        // Covers the rest of the 2 s video, the close and the 0.4 s late reward, so nothing is
        // still pending when the order is compared.
        host.StepSeconds(3);
        Assert.Equal(expected, string.Join(",", heard));
    }

    [Fact]
    public void ShowingWithNothingLoadedFailsNextFrameAndLeavesALoadUnderWayAlone()
    {
        using var host = new HeadlessHost();
        var sdk = Started(host);
        var heard = new List<string>();
        sdk.RewardedVideoFailedToPlay += (_, _) => heard.Add("failed to play");
        sdk.RewardedVideoLoaded += _ => heard.Add("loaded");
        sdk.RequestRewardedVideo(Rewarded);
        // The load was asked for just above and needs 0.2 s, so nothing is ready to show yet.
        sdk.ShowRewardedVideo(Rewarded);
        host.Step();
        Assert.Equal(new[] { "failed to play" }, heard);
        host.StepSeconds(0.25);
        // The refused show must not cancel the request: the load still arrives at its own time.
        Assert.Equal(new[] { "failed to play", "loaded" }, heard);
    }

    [Theory]
    [InlineData(false)] // asked while the interstitial is still opening
    [InlineData(true)]  // asked while it is on screen
    public void OneFullScreenAdAtATimeASecondShowFailsAndKeepsItsAd(bool afterOpening)
    {
        using var host = new HeadlessHost();
        var sdk = Started(host);
        var heard = new List<string>();
        sdk.InterstitialShown += _ => heard.Add("interstitial shown");
        sdk.InterstitialDismissed += _ => heard.Add("interstitial dismissed");
        sdk.RewardedVideoShown += _ => heard.Add("video shown");
        sdk.RewardedVideoFailedToPlay += (_, _) => heard.Add("video failed to play");
        sdk.RequestInterstitialAd(Interstitial);
        sdk.RequestRewardedVideo(Rewarded);
        host.StepSeconds(0.25);

        sdk.ShowInterstitialAd(Interstitial);
        // Without this step both shows are asked for in the same frame, before the interstitial
        // has opened. The outcome must be the same either way.
        if (afterOpening) host.Step();
        sdk.ShowRewardedVideo(Rewarded);
        host.Step(2);
        Assert.Equal(new[] { "interstitial shown", "video failed to play" }, heard);
        Assert.Equal(FullScreenAdKind.Card, AdOverlay.Current.FullScreen!.Kind);
        // The refused video stays loaded, which is why it can be shown below without a new
        // request.
        Assert.True(sdk.HasRewardedVideo(Rewarded));

        host.StepSeconds(2); // the simulated player closes the card; the video can play now
        sdk.ShowRewardedVideo(Rewarded);
        host.Step(2);
        Assert.Equal(new[] { "interstitial shown", "video failed to play", "interstitial dismissed", "video shown" }, heard);
    }

    [Fact]
    public void ALoadedAdExpiresAfterTheSetTime()
    {
        using var host = new HeadlessHost();
        var sdk = Started(host, ", \"expirySeconds\": 2");
        int expired = 0;
        sdk.InterstitialExpired += _ => expired++;
        sdk.RequestInterstitialAd(Interstitial);
        host.StepSeconds(0.25);
        Assert.True(sdk.IsInterstitialReady(Interstitial));
        // The 2 s count from the load at about 0.2 s, so expiry falls near 2.2 s. This step ends
        // at 2.15 s, and the next at 2.35 s.
        host.StepSeconds(1.9);
        Assert.Equal(0, expired);
        host.StepSeconds(0.2);
        Assert.Equal(1, expired);
        Assert.False(sdk.IsInterstitialReady(Interstitial));
    }

    [Fact]
    public void ABannerGoesOnScreenWhenItArrivesAndAPressOnItIsAClick()
    {
        using var host = new HeadlessHost(width: 540, height: 960);
        var sdk = Started(host, "", "Pangle");
        var heard = new List<string>();
        sdk.BannerLoaded += (id, height) => heard.Add($"loaded {height}");
        sdk.BannerClicked += _ => heard.Add("clicked");
        sdk.ImpressionTracked += (_, d) => heard.Add("impression " + d.AdUnitFormat);
        sdk.RequestBanner(Banner, BannerPosition.BottomCenter, 320, 50);
        host.StepSeconds(0.25);
        Assert.Equal(new[] { "loaded 50", "impression Banner" }, heard);
        Assert.True(sdk.IsBannerVisible(Banner));

        var overlay = AdOverlay.Current;
        var rect = AdOverlay.BannerRect(540, 960);
        // The width is 320 x 1.5 = 480, which leaves (540 - 480) / 2 = 30 on each side. A bottom
        // banner at y = 0 means that y grows upwards.
        Assert.Equal(new Rect(30, 0, 480, 75), rect); // 320 x 50 points at 1.5 pixels a point
        // A height of 200 is above the banner's top edge at 75, so the press is not taken.
        Assert.False(overlay.Press(new Vector2(270, 200), 540, 960));
        Assert.True(overlay.Press(rect.Center, 540, 960));
        Assert.Equal(2, heard.Count); // told in the next frame
        host.Step();
        Assert.Equal("clicked", heard[^1]);

        sdk.SetBannerVisibility(Banner, false);
        // A hidden banner takes no presses, though it stays in the overlay until it is destroyed.
        Assert.False(overlay.Press(rect.Center, 540, 960));
        sdk.DestroyBanner(Banner);
        Assert.Empty(overlay.Banners);
    }

    [Fact]
    public void AFullScreenAdTakesEveryPressAndItsCloseButtonOnlyOnceShown()
    {
        using var host = new HeadlessHost();
        // Turns the simulated player off, so only the presses made here can close the ad.
        var sdk = Started(host, ", \"autoClose\": false");
        var heard = new List<string>();
        sdk.InterstitialClicked += _ => heard.Add("clicked");
        sdk.InterstitialDismissed += _ => heard.Add("dismissed");
        sdk.RequestInterstitialAd(Interstitial);
        host.StepSeconds(0.25);
        sdk.ShowInterstitialAd(Interstitial);
        host.Step();
        var overlay = AdOverlay.Current;
        var close = AdOverlay.CloseRect(540, 960).Center;
        Assert.True(overlay.Press(close, 540, 960)); // not closable yet: a press on the ad
        host.Step();
        Assert.Equal(new[] { "clicked" }, heard);
        // Well past the 1 s close time and the 0.5 s automatic press, so an ad that closed by
        // itself would be gone by now.
        host.StepSeconds(5);
        Assert.True(overlay.IsFullScreenUp); // a person must close it
        Assert.True(overlay.Press(close, 540, 960));
        host.Step();
        Assert.Equal(new[] { "clicked", "dismissed" }, heard);
        // With the ad gone the same spot is free again, and the overlay lets the press through.
        Assert.False(overlay.Press(close, 540, 960));
    }

    [Fact]
    public void RequestsForAnUnregisteredUnitFailPlainly()
    {
        using var host = new HeadlessHost();
        var sdk = Started(host);
        string? error = null;
        sdk.InterstitialFailed += (id, e) => error = id + ": " + e;
        // An unknown unit is answered through the failure event in the next frame, like any failed
        // load, and not by an exception.
        sdk.RequestInterstitialAd("nobody");
        host.Step();
        Assert.Equal("nobody: Ad unit not registered.", error);
    }

    [Theory]
    [InlineData("""{ "ads": { "interstitialFill": 1.5 } }""", "ads.interstitialFill")]
    [InlineData("""{ "ads": { "rewardedRevenue": [0.5, 0.1] } }""", "ads.rewardedRevenue")]
    [InlineData("""{ "ads": { "autoClose": "yes" } }""", "ads.autoClose")]
    [InlineData("""{ "ads": { "fillRate": 1 } }""", "ads.fillRate")]
    [InlineData("""{ "crossPromotion": { "games": [] } }""", "crossPromotion.games")]
    public void BadSettingsAreRefusedNamingTheField(string json, string field)
    {
        // The message must hold the full path of the field and the name given to Parse, so that
        // whoever edits the settings can find the place.
        var e = Assert.Throws<PlatformSettingsException>(() => PlatformSettings.Parse(json, "platform.json"));
        Assert.Contains(field, e.Message);
        Assert.Contains("platform.json", e.Message);
    }
}
