using System.Numerics;
using Haltrun.Engine;

namespace Haltrun.Platform;

/// <summary>
/// What the ad stand-ins put above the game: at most one full-screen ad and any banners. The
/// window draws it and hands it the player's presses; while a full-screen ad is up every press
/// is the ad's, so the game below gets no input. The layout lives here so that clicks can be
/// checked without a window. Sizes are in points, as on a phone whose shorter side is 360
/// points: the banner and the close button scale with the game's canvas (its shorter side is
/// 1080 units, 3 to a point); a full-screen ad's content is laid out on a 360 x 640 page fitted
/// inside the window.
/// </summary>
public sealed class AdOverlay : IEngineService
{
    public const float BannerWidthPoints = 320, BannerHeightPoints = 50;
    private const float PointsWide = 360, PointsHigh = 640;
    private const float CloseSizePoints = 36, CloseInsetPoints = 14;

    private readonly List<BannerAd> banners = new();
    private EngineRuntime runtime = null!;

    /// <summary>The running runtime's overlay.</summary>
    public static AdOverlay Current => EngineRuntime.Current.Service<AdOverlay>();

    public void Attach(EngineRuntime runtime)
    {
        this.runtime = runtime;
        SimulatedPlayer = runtime.Platform != RuntimePlatform.Desktop;
    }

    /// <summary>
    /// Nobody watches the screen (headless, or the bot plays): the stand-ins close their ads the
    /// way a player would, unless their settings say otherwise.
    /// </summary>
    public bool SimulatedPlayer { get; set; }

    public FullScreenAd? FullScreen { get; private set; }

    public bool IsFullScreenUp => FullScreen is not null;

    public IReadOnlyList<BannerAd> Banners => banners;

    /// <summary>Puts a full-screen ad up; one already up is replaced (its owner is not told).</summary>
    public void Show(FullScreenAd ad)
    {
        ad.ShownAt = runtime.Clock.UnscaledTime;
        FullScreen = ad;
    }

    public void Remove(FullScreenAd ad)
    {
        if (ReferenceEquals(FullScreen, ad)) FullScreen = null;
    }

    public void AddBanner(BannerAd banner)
    {
        if (!banners.Contains(banner)) banners.Add(banner);
    }

    public void RemoveBanner(BannerAd banner) => banners.Remove(banner);

    /// <summary>Screen pixels per point for a window of this size, as the game's canvas scales.</summary>
    public static float PointScale(int width, int height) => MathF.Min(width, height) / PointsWide;

    /// <summary>Screen pixels per point of a full-screen ad's page, fitted inside the window.</summary>
    public static float PageScale(int width, int height) => MathF.Min(width / PointsWide, height / PointsHigh);

    /// <summary>The close button of a full-screen ad, top right (engine screen pixels, y up).</summary>
    public static Rect CloseRect(int width, int height)
    {
        float s = PointScale(width, height), size = CloseSizePoints * s, inset = CloseInsetPoints * s;
        return new Rect(width - inset - size, height - inset - size, size, size);
    }

    /// <summary>The banner's place: 320 x 50 points at the bottom centre.</summary>
    public static Rect BannerRect(int width, int height)
    {
        float s = PointScale(width, height), w = BannerWidthPoints * s, h = BannerHeightPoints * s;
        return new Rect((width - w) * 0.5f, 0, w, h);
    }

    /// <summary>The first visible banner, if any.</summary>
    public BannerAd? VisibleBanner
    {
        get
        {
            for (int i = 0; i < banners.Count; i++) if (banners[i].Visible) return banners[i];
            return null;
        }
    }

    /// <summary>
    /// A press at <paramref name="point"/> (engine screen pixels, y up) on a window of this size.
    /// Returns true when the overlay takes it, and the game must not see it.
    /// </summary>
    public bool Press(Vector2 point, int width, int height)
    {
        var ad = FullScreen;
        if (ad is not null)
        {
            if (ad.CloseVisible && CloseRect(width, height).Contains(point)) ad.Closed?.Invoke(ad);
            else ad.Clicked?.Invoke(ad);
            return true;
        }
        var banner = VisibleBanner;
        if (banner is not null && BannerRect(width, height).Contains(point))
        {
            banner.Clicked?.Invoke(banner);
            return true;
        }
        return false;
    }
}
