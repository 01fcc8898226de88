/*
 * Checks how MoPubProvider turns the SDK's rewarded callbacks into one outcome, and how it keeps
 * the stored counts of shown and cancelled videos. Most tests get a loaded video through
 * WithVideo, record events, call ShowVideo and step frames until the outcome. The close does not
 * settle the result: the provider waits one second for a late reward first. IsVideoAvailable can
 * send a request when nothing is loading, which some of the waits rely on and others avoid.
 */
using Haltrun.Engine;

namespace Haltrun.Game.Tests.Services.Ads;

public class MoPubProviderRewardedTests
{
    private static MoPubProvider WithVideo(AdsFixture f)
    {
        var provider = f.Ready();
        f.Until(() => provider.IsVideoAvailable("extra_gold"), what: "a video");
        return provider;
    }

    [Theory]
    [InlineData("", "VideoSuccess", 0)]                                      // watched through: reward, close
    [InlineData(", \"rewardedEarlyClose\": 1", "VideoCaneceled", 1)]          // closed halfway: no reward
    [InlineData(", \"lateRewardSeconds\": 0.4", "VideoSuccess", 0)]           // reward after the close, within the second
    [InlineData(", \"lateRewardSeconds\": 1.5", "VideoCaneceled", 1)]         // reward after the second has passed
    public void TheOutcomeIsDecidedOneSecondAfterTheClose(string ads, string outcome, int cancelled)
    {
        using var f = new AdsFixture(ads);
        var provider = WithVideo(f);
        var events = AdsFixture.Record(provider, AdsFixture.OfVideoShow);
        double closedAt = double.NaN, outcomeAt = double.NaN;
        // The close is timed by the SDK's own event and the outcome by the provider's, so the
        // difference is the provider's wait.
        f.Sdk.RewardedVideoClosed += _ => closedAt = Time.RealtimeSinceStartup;
        provider.VideoSuccessEvent += () => outcomeAt = Time.RealtimeSinceStartup;
        provider.VideoCaneceledEvent += () => outcomeAt = Time.RealtimeSinceStartup;
        int requestsBefore = f.Sdk.RewardedRequests;

        provider.ShowVideo("extra_gold");
        Assert.True(provider.IsVideoShowed());
        Assert.Equal(new[] { "GetVideoRequest" }, events);
        Assert.Equal(1, Prefs.GetInt(MoPubProvider.KEY_SHOWED_VIDEO, 0));
        f.Until(() => !double.IsNaN(outcomeAt), 10, "the outcome");

        Assert.Equal(new[] { "GetVideoRequest", "VideoDisplay extra_gold", outcome }, events);
        // The upper bound allows two and a half frames at 60 per second, about 1.042 s, since the
        // outcome can only fall on a frame.
        Assert.InRange(outcomeAt - closedAt, 1.0, 1.0 + 2.5 / 60);
        Assert.False(provider.IsVideoShowed());
        Assert.Equal(cancelled, Prefs.GetInt(MoPubProvider.KEY_CANCELED_VIDEO, 0));
        Assert.Equal(requestsBefore + 1, f.Sdk.RewardedRequests); // the next video was asked for before the outcome
    }

    [Fact]
    public void ShowingWithNothingLoadedFailsAtTheEndOfTheFrameAndStartsOneLoad()
    {
        using var f = new AdsFixture(", \"rewardedFill\": 0");
        var provider = f.Ready();
        // The order of the conditions matters. With the count at 1, IsVideoAvailable finds the
        // failed load and sends the retry itself, so the count reads 2 within the same evaluation.
        // Reordering them would make the condition impossible to meet.
        f.Until(() => f.Sdk.RewardedRequests == 1 && !provider.IsVideoAvailable("x") && f.Sdk.RewardedRequests == 2, 3, "a failed load and its retry");
        var events = AdsFixture.Record(provider, AdsFixture.OfVideoShow);
        int requests = f.Sdk.RewardedRequests;
        provider.ShowVideo("extra_gold");
        Assert.Empty(events);
        f.Host.Step();
        Assert.Equal("VideoFail extra_gold", events[0]);
        Assert.Equal(requests, f.Sdk.RewardedRequests); // the load under way serves; no second request
        // A show that had no video to play leaves the stored count alone.
        Assert.Equal(0, Prefs.GetInt(MoPubProvider.KEY_SHOWED_VIDEO, 0));
    }

    [Fact]
    public void AVideoTheSdkCannotPlayFailsWithItsPlacementAndTheShowCountIsTakenBack()
    {
        using var f = new AdsFixture(", \"rewardedShowFailure\": 1");
        var provider = WithVideo(f);
        // Starting from 5 makes both steps visible: ShowVideo raises the count to 6 at once, and
        // the failure brings it back to 5 instead of clearing it.
        Prefs.SetInt(MoPubProvider.KEY_SHOWED_VIDEO, 5);
        var events = AdsFixture.Record(provider, AdsFixture.OfVideoShow);
        provider.ShowVideo("next_stage");
        Assert.Equal(6, Prefs.GetInt(MoPubProvider.KEY_SHOWED_VIDEO, 0));
        f.Host.Step(2);
        Assert.Equal(new[] { "GetVideoRequest", "VideoFail next_stage" }, events);
        Assert.Equal(5, Prefs.GetInt(MoPubProvider.KEY_SHOWED_VIDEO, 0));
        Assert.False(provider.IsVideoShowed());
    }

    [Fact]
    public void AnExpiredVideoIsRequestedAgainAtOnce()
    {
        using var f = new AdsFixture(", \"expirySeconds\": 1");
        var provider = WithVideo(f);
        int requests = f.Sdk.RewardedRequests;
        // The wait reads the SDK's counter and does not ask IsVideoAvailable, which could send the
        // request itself and hide a missing one.
        f.Until(() => f.Sdk.RewardedRequests > requests, 2, "a fresh request");
        Assert.False(provider.IsVideoAvailable("extra_gold"));
    }
}
