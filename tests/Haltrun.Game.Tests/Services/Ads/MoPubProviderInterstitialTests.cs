/*
 * Drives a MoPubProvider through interstitial loads, shows, failures and expiry against a
 * simulated SDK, with time advancing only as the fixture steps frames. A test calls Ready, in most
 * cases waits until an interstitial is loaded, and then starts recording, so the compared lists
 * leave out the events of start-up. IsInterstitialReady is more than a query: with nothing loaded
 * or loading it sends a request, so the place of such a call affects the counts. Ad behaviour is
 * set by JSON fragments passed to the fixture, or by changing Sdk.Settings during a test.
 */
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
        // The display event arrives with the next step and not inside ShowAdWithLocation, although
        // IsAdShowed is already true before it.
        f.Host.Step();
        Assert.Equal(new[] { "InterstitialDisplay ingame_result" }, events);
        f.Until(() => events.Contains("EndOfAd"), what: "the close");
        Assert.Equal(new[] { "InterstitialDisplay ingame_result", "EndOfAd", "GetInterstitialRequest" }, events);
        Assert.False(provider.IsAdShowed);
        f.Until(() => events.Contains("InterstitialCached"), what: "the next load");
        // The finished load must not have sent another request: the one made at the close is still
        // the only one recorded.
        Assert.Single(events, "GetInterstitialRequest");
    }

    [Fact]
    public void AskingEveryFrameWhileALoadIsUnderWaySendsOneRequest()
    {
        // With manual caching start-up sends no interstitial request, so the first readiness
        // question in the loop below is what starts the load.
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
        // A fill of 0 makes the loads of the chosen format fail, which keeps the retry sequence
        // going.
        using var f = new AdsFixture(rewarded ? ", \"rewardedFill\": 0" : ", \"interstitialFill\": 0");
        var provider = f.Ready();
        Time.TimeScale = 0; // the pauses are real time: a paused game does not stop them
        var requests = new List<double>();
        var failures = new List<double>();
        if (rewarded)
        {
            // Rewarded requests are seen by watching the SDK's counter once per frame. Starting
            // from the present count leaves out the request sent at start-up, so the first entry
            // is the first retry.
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
        // Request i is the retry that answers failure i, because the request before the first
        // failure was not recorded. Rounding to a tenth of a second hides the frame length: a
        // failure at 1.00 and a retry at 3.02 give 2.0.
        var pauses = requests.Select((t, i) => Math.Round(t - failures[i], 1)).ToArray();
        Assert.Equal(new[] { 0.0, 2.0, 4.0 }, pauses);
    }

    [Fact]
    public void ASuccessfulLoadStartsTheRetryPausesAgainFromZero()
    {
        using var f = new AdsFixture(", \"interstitialFill\": 0");
        var provider = f.Ready();
        var failures = new List<double>();
        var requests = new List<double>();
        provider.InterstitialCachedFailEvent += () => failures.Add(Time.RealtimeSinceStartup);
        provider.GetInterstitialRequestEvent += () => requests.Add(Time.RealtimeSinceStartup);
        f.Until(() => failures.Count == 2, 5, "two failed loads"); // the retry now waits 2 s
        // The fill is restored while the 2 s pause is still running, so the pending retry is the
        // load that succeeds.
        f.Sdk.Settings.InterstitialFill = 1;
        f.Until(() => provider.IsInterstitialReady("ingame_result"), 5, "a load after two failures");

        // The next failure, after the show, is retried at once again (not after 4 s).
        f.Sdk.Settings.InterstitialFill = 0;
        provider.ShowAdWithLocation("ingame_result");
        // Counted before another frame runs, so the wait below ends on a failure that came after
        // the show.
        int failed = failures.Count;
        f.Until(() => failures.Count == failed + 1, 10, "the failed load after the show");
        int requested = requests.Count;
        f.Until(() => requests.Count == requested + 1, 1, "a retry within the frame after the failure");
        // Had the success not cleared the count of failures, this third failure would have been
        // followed by a pause of 4 s.
        Assert.Equal(0.0, Math.Round(requests[^1] - failures[^1], 1));
    }

    [Fact]
    public void ADismissalWhileNoShowIsRunningEndsTheLoadWithoutARetry()
    {
        using var f = new AdsFixture();
        var provider = f.Ready();
        const string unit = "4d9e2a7c1b3f4e8d9a6c5b2e1f0d3a7b";
        f.Until(() => provider.IsInterstitialReady("ingame_result"), what: "an interstitial");
        // InterstitialDisplay is left out of the filter, so the list shows how the load ended and
        // not whether a display was reported.
        var events = AdsFixture.Record(provider, e => e is "InterstitialCachedFail" or "GetInterstitialRequest" or "EndOfAd" or "AdFail");
        f.Sdk.ShowInterstitialAd(unit); // shown behind the provider's back: it has no show running
        f.Until(() => events.Count > 0, 5, "the dismissal");
        // Three seconds outlast the first two retry pauses of 0 and 2 s, so a scheduled retry
        // would appear in the list.
        f.Host.StepSeconds(3);
        Assert.Equal(new[] { "InterstitialCachedFail" }, events);
        Assert.False(provider.IsAdShowed);
        Assert.False(provider.IsInterstitialReady("ingame_result")); // nothing loading: this asks again
        Assert.Equal(new[] { "InterstitialCachedFail", "GetInterstitialRequest" }, events);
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
        // The SDK is asked directly, since the same question to the provider can itself start a
        // load.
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
        // A failed show is reported as AdFail with neither a display nor an EndOfAd, so a caller
        // that waits for the end of an ad has to handle both events.
        Assert.Equal(new[] { "AdFail", "GetInterstitialRequest" }, events);
        Assert.False(provider.IsAdShowed);
        Assert.False(f.Overlay.IsFullScreenUp);
    }
}
