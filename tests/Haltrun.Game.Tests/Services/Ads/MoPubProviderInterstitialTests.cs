using Haltrun.Engine;

namespace Haltrun.Game.Tests.Services.Ads;

public class MoPubProviderInterstitialTests
{
    [Fact]
    public void AShowIsDisplayedUnderItsPlacementAndItsCloseRequestsTheNext()
    {
        using var f = new AdsFixture();
        var provider = f.Ready();
        f.Until(() => provider.IsInterstitialReady("ingame_result"), what: "an interstitial");
        var events = AdsFixture.Record(provider, AdsFixture.OfInterstitial);
        provider.ShowAdWithLocation("ingame_result");
        provider.ShowAdWithLocation("other"); // a second show before the close does nothing
        Assert.True(provider.IsAdShowed);
        Assert.Empty(events);
        f.Host.Step();
        Assert.Equal(new[] { "InterstitialDisplay ingame_result" }, events);
        f.Until(() => events.Contains("EndOfAd"), what: "the close");
        Assert.Equal(new[] { "InterstitialDisplay ingame_result", "EndOfAd", "GetInterstitialRequest" }, events);
        Assert.False(provider.IsAdShowed);
        f.Until(() => events.Contains("InterstitialCached"), what: "the next load");
        Assert.Single(events, "GetInterstitialRequest");
    }

    [Fact]
    public void AskingEveryFrameWhileALoadIsUnderWaySendsOneRequest()
    {
        using var f = new AdsFixture(local: new Dictionary<string, string> { ["manual_interstitial_caching"] = "TRUE" });
        var provider = f.Ready();
        var events = AdsFixture.Record(provider, AdsFixture.OfInterstitial);
        for (int i = 0; i < 30 && !provider.IsInterstitialReady("ingame_result"); i++) f.Host.Step();
        Assert.True(provider.IsInterstitialReady("ingame_result"));
        Assert.Equal(new[] { "GetInterstitialRequest", "InterstitialCached" }, events);
        Assert.Equal(1, f.Sdk.InterstitialRequests);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void FailedLoadsAreRetriedAfter0Then2Then4SecondsOfRealTime(bool rewarded)
    {
        using var f = new AdsFixture(rewarded ? ", \"rewardedFill\": 0" : ", \"interstitialFill\": 0");
        var provider = f.Ready();
        Time.TimeScale = 0; // the pauses are real time: a paused game does not stop them
        var requests = new List<double>();
        var failures = new List<double>();
        if (rewarded)
        {
            int seen = f.Sdk.RewardedRequests;
            provider.VideoCachedFailEvent += () => failures.Add(Time.RealtimeSinceStartup);
            f.Host.StepUntil(() =>
            {
                if (f.Sdk.RewardedRequests != seen) { seen = f.Sdk.RewardedRequests; requests.Add(Time.RealtimeSinceStartup); }
                return requests.Count == 3;
            }, 60 * 15);
        }
        else
        {
            provider.InterstitialCachedFailEvent += () => failures.Add(Time.RealtimeSinceStartup);
            provider.GetInterstitialRequestEvent += () => requests.Add(Time.RealtimeSinceStartup);
            f.Host.StepUntil(() => requests.Count == 3, 60 * 15);
        }
        Assert.Equal(3, requests.Count);
        var pauses = requests.Select((t, i) => Math.Round(t - failures[i], 1)).ToArray();
        Assert.Equal(new[] { 0.0, 2.0, 4.0 }, pauses);
    }

    [Fact]
    public void AnExpiredInterstitialIsRequestedAgainAtOnce()
    {
        using var f = new AdsFixture(", \"expirySeconds\": 1");
        var provider = f.Ready();
        f.Until(() => provider.IsInterstitialReady("ingame_result"), what: "an interstitial");
        var events = AdsFixture.Record(provider, AdsFixture.OfInterstitial);
        f.Until(() => events.Count > 0, 2, "the expiry");
        Assert.Equal(new[] { "GetInterstitialRequest" }, events);
        Assert.False(f.Sdk.IsInterstitialReady("4d9e2a7c1b3f4e8d9a6c5b2e1f0d3a7b"));
    }

    [Fact]
    public void AFailureDuringTheShowIsReportedAndTheNextIsRequested()
    {
        using var f = new AdsFixture(", \"interstitialShowFailure\": 1");
        var provider = f.Ready();
        f.Until(() => provider.IsInterstitialReady("ingame_result"), what: "an interstitial");
        var events = AdsFixture.Record(provider, AdsFixture.OfInterstitial);
        provider.ShowAdWithLocation("ingame_result");
        f.Host.Step();
        Assert.Equal(new[] { "AdFail", "GetInterstitialRequest" }, events);
        Assert.False(provider.IsAdShowed);
        Assert.False(f.Overlay.IsFullScreenUp);
    }
}
