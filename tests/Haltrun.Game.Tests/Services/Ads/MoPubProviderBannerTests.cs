/*
 * Tests how the provider turns show and hide calls into banner requests and events on the
 * simulated SDK. Each test takes a ready provider from AdsFixture, records its banner events in
 * order and steps the host past the 0.2 s answer time. What a call does depends on when it comes:
 * during a load, after the arrival or after a failure.
 */
using Haltrun.Platform;

namespace Haltrun.Game.Tests.Services.Ads;

public class MoPubProviderBannerTests
{
    /// <summary>
    /// Must be the unit the provider requests, or the visibility checks would ask about another
    /// banner.
    /// </summary>
    private const string BannerUnit = "7a3c9e1d5b2f4a6c8e0d2b4f6a8c1e3d";

    [Fact]
    public void AFirstShowThatLoadsIsAnnouncedTwiceAndStaysVisible()
    {
        using var f = new AdsFixture();
        var provider = f.Ready();
        var events = AdsFixture.Record(provider, AdsFixture.OfBanner);
        provider.ShowBanner();
        f.Host.StepSeconds(0.3);
        Assert.Equal(new[] { "BannerShow", "BannerShow" }, events);
        Assert.True(f.Sdk.IsBannerVisible(BannerUnit));
        Assert.Equal((BannerPosition.BottomCenter, 320f, 50f), f.Sdk.BannerRequestOf(BannerUnit));
    }

    [Fact]
    public void HiddenBeforeItArrivesTheBannerIsHiddenOnArrival()
    {
        using var f = new AdsFixture();
        var provider = f.Ready();
        var events = AdsFixture.Record(provider, AdsFixture.OfBanner);
        provider.ShowBanner();
        provider.HideBanner();
        provider.ShowBanner(); // while loading: changes nothing
        f.Until(() => events.Contains("BannerShow"), 1, "the arrival");
        // Announced once on arrival, made invisible, and the hide told at the end of that frame.
        Assert.Equal(new[] { "BannerShow", "BannerHide" }, events);
        Assert.False(f.Sdk.IsBannerVisible(BannerUnit));
        // The second show joined the load already under way.
        Assert.Equal(1, f.Sdk.BannerRequests);
    }

    [Fact]
    public void AHiddenBannerComesBackWithoutANewRequestAndAClickIsReported()
    {
        using var f = new AdsFixture();
        var provider = f.Ready();
        provider.ShowBanner();
        f.Host.StepSeconds(0.3);
        provider.HideBanner();
        f.Host.Step();
        // Recording starts here, so the first show and hide are left out.
        var events = AdsFixture.Record(provider, AdsFixture.OfBanner);
        provider.ShowBanner();
        Assert.Equal(new[] { "BannerShow" }, events);
        Assert.True(f.Sdk.IsBannerVisible(BannerUnit));
        Assert.Equal(1, f.Sdk.BannerRequests);

        var rect = AdOverlay.BannerRect(f.Host.Runtime.ScreenWidth, f.Host.Runtime.ScreenHeight);
        Assert.True(f.Overlay.Press(rect.Center, f.Host.Runtime.ScreenWidth, f.Host.Runtime.ScreenHeight));
        f.Host.Step();
        Assert.Equal(new[] { "BannerShow", "ClickOnBanner MoPub" }, events);
    }

    [Fact]
    public void AFailedLoadIsReportedAndRequestedAgainNextFrameWhileWanted()
    {
        // The text is spliced into the ads section, hence the leading comma.
        using var f = new AdsFixture(", \"bannerFill\": 0");
        var provider = f.Ready();
        var events = AdsFixture.Record(provider, AdsFixture.OfBanner);
        provider.ShowBanner();
        f.Host.StepSeconds(0.25);
        Assert.Equal(new[] { "BannerIsNotShown" }, events);
        // The first load failed at 0.2 s and the next is still on its way at 0.25 s: one event,
        // two requests.
        Assert.Equal(2, f.Sdk.BannerRequests);
        provider.HideBanner(); // during the new load: it is no longer wanted
        f.Host.StepSeconds(0.25);
        Assert.Equal(new[] { "BannerIsNotShown", "BannerIsNotShown" }, events);
        // Longer than two answer times, so a further retry would show in the count.
        f.Host.StepSeconds(0.5);
        Assert.Equal(2, f.Sdk.BannerRequests);
    }
}
