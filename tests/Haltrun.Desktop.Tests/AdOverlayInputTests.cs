using System.Numerics;
using Haltrun.Desktop.Overlays;
using Haltrun.Engine;
using Haltrun.Platform;

namespace Haltrun.Desktop.Tests;

/// <summary>Which presses the window gives to the ad overlay, and that the game below then sees none.</summary>
public class AdOverlayInputTests
{
    private static readonly Vector2 Middle = new(270, 480);

    [Fact]
    public void UnderAFullScreenAdTheGameSeesNoPointerAndNoKeys()
    {
        using var host = new HeadlessHost();
        var runtime = host.Runtime;
        var input = new AdOverlayInput();
        var overlay = runtime.Service<AdOverlay>();
        int clicks = 0, closes = 0;
        var ad = new FullScreenAd { CloseAfter = 1, Clicked = _ => clicks++, Closed = _ => closes++ };

        // Holding to run when the ad comes up: the game sees the finger lifted.
        Assert.False(input.Route(runtime, true, Middle));
        runtime.Input.SetPointer(true, Middle);
        runtime.Input.SetKey(Key.Space, true);
        host.Step();
        overlay.Show(ad);
        Assert.True(input.Route(runtime, true, Middle));
        host.Step();
        Assert.False(Input.GetMouseButton(0));
        Assert.True(Input.GetMouseButtonUp(0));
        Assert.False(Input.GetKey(Key.Space));

        Assert.True(input.Route(runtime, false, Middle));
        Assert.True(input.Route(runtime, true, Middle)); // a new press lands on the ad
        Assert.Equal(1, clicks);
        host.StepSeconds(1.1);
        var close = AdOverlay.CloseRect(runtime.ScreenWidth, runtime.ScreenHeight).Center;
        input.Route(runtime, false, close);
        Assert.True(input.Route(runtime, true, close));
        Assert.Equal((1, 1), (clicks, closes));
        overlay.Remove(ad);
        // Still held from the press on the ad: the game gets it only after a release.
        Assert.True(input.Route(runtime, true, close));
        Assert.True(input.Route(runtime, false, close));
        Assert.False(input.Route(runtime, true, Middle));
    }

    [Fact]
    public void APressOnTheBannerIsTheBannersAndOneBesideItTheGames()
    {
        using var host = new HeadlessHost();
        var runtime = host.Runtime;
        var input = new AdOverlayInput();
        int clicks = 0;
        runtime.Service<AdOverlay>().AddBanner(new BannerAd { Visible = true, Clicked = _ => clicks++ });
        var onBanner = AdOverlay.BannerRect(runtime.ScreenWidth, runtime.ScreenHeight).Center;
        Assert.True(input.Route(runtime, true, onBanner));
        Assert.True(input.Route(runtime, true, onBanner + new Vector2(0, 300))); // dragged off: still the banner's
        Assert.True(input.Route(runtime, false, onBanner));
        Assert.False(input.Route(runtime, true, Middle));
        Assert.Equal(1, clicks);
    }
}
