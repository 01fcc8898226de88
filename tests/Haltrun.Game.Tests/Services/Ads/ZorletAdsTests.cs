/*
 * Plays the game's part against the Zorlet facade: it asks for ads, shows them and listens to the
 * facade's events, while the overlay tells what is on screen. The facade chooses between the
 * provider and house ads, by an interval set remotely or because there is no provider. It also
 * hides the banner while a full-screen ad is up and brings it back afterwards. Readiness questions
 * have effects, as they can start a house ad loading, so several tests ask once before they wait.
 */
using Haltrun.Engine;
using Haltrun.Platform;

namespace Haltrun.Game.Tests.Services.Ads;

/// <summary>The facade's ad half as the game sees it: which ad is shown, which event comes back and when.</summary>
public class ZorletAdsTests
{
    /// <summary>
    /// The overlay does not say who served an ad, so the tests compare its title with these default
    /// house games.
    /// </summary>
    private static readonly string[] HouseGames = new CrossPromotionSettings().Games;

    [Fact]
    public void WithInterval3EveryThirdInterstitialIsAHouseAd()
    {
        using var f = new AdsFixture();
        var provider = f.Ready();
        f.SetRemote("{\"DevaInterstitialInterval\": \"3\"}");
        int closes = 0;
        Zorlet.InterstitialCloseEvent += () => closes++;
        var served = new List<string>();
        for (int i = 0; i < 6; i++)
        {
            // The provider is always ready: each one waits for the next load.
            f.Until(() => provider.IsInterstitialReady("ingame_result"), 5, $"interstitial {i + 1} loaded");
            Zorlet.ShowInterstitial("ingame_result");
            f.Until(() => f.Overlay.IsFullScreenUp, 1, $"interstitial {i + 1} on screen");
            served.Add(Array.IndexOf(HouseGames, f.Overlay.FullScreen!.Title) >= 0 ? "house" : "provider");
            // Waiting for the close keeps the shows apart, so each one counts once towards the
            // interval.
            f.Until(() => closes == i + 1, 5, $"interstitial {i + 1} closed");
        }
        // With an interval of 3 the third and sixth shows are house ads; the provider's turns in
        // between are counted as well.
        Assert.Equal(new[] { "provider", "provider", "house", "provider", "provider", "house" }, served);
    }

    [Fact]
    public void WithRewardedInterval2EverySecondVideoIsAHouseAdAndTheBannerComesBackAfterEach()
    {
        using var f = new AdsFixture();
        f.Ready();
        f.SetRemote("{\"DevaRewardedInterval\": \"2\"}");
        Zorlet.ShowBanner();
        f.Until(() => f.Overlay.VisibleBanner is not null, 2, "the banner");
        var outcomes = new List<string>();
        Zorlet.VideoSuccessEvent += () => outcomes.Add("success");
        Zorlet.VideoCancelEvent += () => outcomes.Add("cancel");
        Zorlet.VideoFailEvent += () => outcomes.Add("fail");
        var served = new List<string>();
        for (int i = 0; i < 4; i++)
        {
            f.Until(() => Zorlet.IsRewardedReady("extra_gold"), 5, $"video {i + 1} loaded");
            Zorlet.ShowRewarded("extra_gold");
            // The banner is gone as soon as ShowRewarded returns, before the video itself is on
            // screen.
            Assert.Null(f.Overlay.VisibleBanner);
            f.Until(() => f.Overlay.IsFullScreenUp, 1, $"video {i + 1} on screen");
            served.Add(Array.IndexOf(HouseGames, f.Overlay.FullScreen!.Title) >= 0 ? "house" : "provider");
            f.Until(() => outcomes.Count == i + 1, 10, $"video {i + 1} outcome");
            // When the game hears the outcome the overlay is already free, so it may put up its
            // own screen at once.
            Assert.Null(f.Overlay.FullScreen);
            f.Until(() => f.Overlay.VisibleBanner is not null, 2, $"the banner after video {i + 1}");
        }
        Assert.Equal(new[] { "provider", "house", "provider", "house" }, served);
        Assert.Equal(new[] { "success", "success", "success", "success" }, outcomes);
    }

    [Theory]
    [InlineData("")]                       // house ads off
    [InlineData("0")]                      // house ads on as the fallback, but none fills
    public void WithNothingToShowTheFailEventComesAtTheEndOfTheFrame(string interval)
    {
        // The provider and the house ads have separate fill settings, and both must be 0 for
        // nothing to be available.
        using var f = new AdsFixture(", \"interstitialFill\": 0, \"rewardedFill\": 0", cross: ", \"interstitialFill\": 0, \"rewardedFill\": 0");
        f.Ready();
        if (interval != "")
        {
            f.SetRemote($"{{\"DevaInterstitialInterval\": \"{interval}\", \"DevaRewardedInterval\": \"{interval}\"}}");
            Assert.False(Zorlet.IsInterstitialReady("ingame_result")); // asks for a house ad
            // Gives the house ad's load time to fail, so that the shows below do not meet one
            // still under way.
            f.Host.StepSeconds(0.5);
        }
        var heard = new List<string>();
        Zorlet.InterstitialFailEvent += () => heard.Add("interstitial fail");
        Zorlet.VideoFailEvent += () => heard.Add("video fail");
        Assert.False(Zorlet.IsInterstitialReady("ingame_result"));
        Zorlet.ShowInterstitial("ingame_result");
        Zorlet.ShowRewarded("extra_gold");
        // Neither failure is raised inside the call; both come with the next step, in the order in
        // which the shows were asked for.
        Assert.Empty(heard);
        f.Host.Step();
        Assert.Equal(new[] { "interstitial fail", "video fail" }, heard);
    }

    [Fact]
    public void NoAdsBlocksInterstitialsSilentlyButNotRewardedVideos()
    {
        using var f = new AdsFixture();
        var provider = f.Ready();
        f.Until(() => Zorlet.IsInterstitialReady("ingame_result") && Zorlet.IsRewardedReady("extra_gold"), what: "both formats");
        // A temporary block works at once but is not stored, as KEY_NO_ADS is still 0 below; the
        // permanent form writes 1.
        Zorlet.DisableAds(pernament: false);
        var heard = new List<string>();
        Zorlet.InterstitialFailEvent += () => heard.Add("fail");
        Zorlet.InterstitialDisplayEvent += () => heard.Add("display");
        Zorlet.VideoDisplayEvent += () => heard.Add("video");
        Zorlet.ShowInterstitial("ingame_result");
        f.Host.StepSeconds(0.5);
        // A blocked interstitial raises neither a display nor a fail event, so game code must not
        // wait for one of them before going on.
        Assert.Empty(heard);
        Assert.False(f.Overlay.IsFullScreenUp);
        Zorlet.ShowRewarded("extra_gold");
        f.Host.Step();
        Assert.Equal(new[] { "video" }, heard);
        Assert.Equal(0, Prefs.GetInt(Zorlet.KEY_NO_ADS, 0));
        Zorlet.DisableAds(pernament: true);
        Assert.Equal(1, Prefs.GetInt(Zorlet.KEY_NO_ADS, 0));
    }

    [Fact]
    public void TheBannerMakesWayForAnInterstitialAndComesBackAfter()
    {
        using var f = new AdsFixture();
        f.Ready();
        Zorlet.ShowBanner();
        f.Until(() => f.Overlay.VisibleBanner is not null, 2, "the banner");
        f.Until(() => Zorlet.IsInterstitialReady("ingame_result"), what: "an interstitial");
        // Starts as true, so the check for false also proves that the display handler ran.
        bool bannerDuringAd = true;
        Zorlet.InterstitialDisplayEvent += () => bannerDuringAd = f.Overlay.VisibleBanner is not null;
        int closes = 0;
        Zorlet.InterstitialCloseEvent += () => closes++;
        Zorlet.ShowInterstitial("ingame_result");
        Assert.Null(f.Overlay.VisibleBanner);
        Zorlet.ShowBanner(); // asked for while the ad is up: nothing happens
        f.Until(() => closes == 1, 5, "the close");
        Assert.False(bannerDuringAd);
        Assert.NotNull(f.Overlay.VisibleBanner);
        var banner = Zorlet.Instance!.Banner!;
        Assert.True(banner.IsWanted && banner.IsOnScreen);
        // One showing before the ad and one after it make 2; the request made while the ad was up
        // adds none.
        Assert.Equal(2, banner.BannerCount);
    }

    [Fact]
    public void ABannerAskedForBeforeTheProviderExistsComesOnceItIsReady()
    {
        using var f = new AdsFixture();
        Zorlet.ShowBanner();
        // No wait for the provider has been made, so the request is held in the queue instead of
        // being lost.
        Assert.True(Zorlet.Instance!.Banner!.IsQueued);
        f.Until(() => f.Overlay.VisibleBanner is not null, 5, "the queued banner");
        Assert.Equal(1, Zorlet.Instance.Banner.BannerCount);
        Zorlet.HideBanner();
        f.Host.Step();
        Assert.Null(f.Overlay.VisibleBanner);
    }

    [Fact]
    public void EveryNthBannerShowingIsAHouseBanner()
    {
        using var f = new AdsFixture();
        f.Ready();
        // An interval of 2 with a refresh every 2 s gives showings at about 0, 2 and 4 s, the
        // second of them a house banner.
        f.SetRemote("{\"DevaBannerInterval\": \"2\", \"BannerRefreshTime\": \"2\"}");
        var seen = new List<string>();
        Zorlet.ShowBanner();
        // At 60 frames a second this is 4.5 s: long enough for the third showing to begin and too
        // short for the fourth at 6 s.
        for (int i = 0; i < 4 * 60 + 30; i++)
        {
            f.Host.Step();
            var b = f.Overlay.VisibleBanner;
            string now = b is null ? "" : Array.IndexOf(HouseGames, b.Title) >= 0 ? "house" : "provider";
            // Frames without a banner are skipped and repeats are dropped, so the list grows only
            // when the source changes.
            if (now != "" && (seen.Count == 0 || seen[^1] != now)) seen.Add(now);
        }
        Assert.Equal(new[] { "provider", "house", "provider" }, seen);
    }

    [Fact]
    public void WithoutAProviderTheRewardedFallsBackToAHouseAd()
    {
        // No remote interval is set here, so the house ad is served because the provider is
        // missing and not because its turn has come.
        using var f = new AdsFixture(local: new Dictionary<string, string> { ["ads_mediation"] = "none" });
        Assert.False(Zorlet.IsRewardedReady("extra_gold")); // starts loading a house ad
        f.Until(() => Zorlet.IsRewardedReady("extra_gold"), 2, "the house ad");
        var heard = new List<string>();
        Zorlet.VideoSuccessEvent += () => heard.Add("success");
        Zorlet.ShowRewarded("extra_gold");
        f.Host.Step();
        Assert.Contains(f.Overlay.FullScreen!.Title, HouseGames);
        f.Until(() => heard.Count > 0, 5, "the outcome");
        // A house video reports the same VideoSuccessEvent as the provider's, so the game pays the
        // reward without knowing the source.
        Assert.Equal(new[] { "success" }, heard);
        Assert.False(f.Overlay.IsFullScreenUp);
    }
}
