using System.Globalization;
using Haltrun.Engine;
using Haltrun.Platform;

namespace Haltrun.Game;

/// <summary>
/// The facade's banner: wanted or not, on screen or not, and making way for full-screen ads.
/// Every "DevaBannerInterval"-th showing is a house banner (remote value; absent: never); while
/// house banners are on, the banner is shown afresh every "BannerRefreshTime" seconds (absent
/// or 0: 20) of real time. A showing asked for before the provider exists waits for it.
/// </summary>
public class BannerMechanism : Behaviour
{
    public const string ObjectName = "BannerMechanism";
    public const float DefaultRefreshTime = 20f;

    private bool bannerOnScreen;
    private bool bannerWanted;
    private bool fullScreenOnScreen;
    private int bannerCount;
    private int cpBannerInterval;
    private float refreshTime = DefaultRefreshTime;
    private float timer;
    private bool queued;
    /// <summary>The provider said its banner is up; until then the request is repeated (its SDK may still be starting).</summary>
    private bool providerConfirmed;
    private bool showingProvider;
    private float retryTimer;
    private const float RetrySeconds = 1f;
    private IAdsProvider? adsProvider;
    private CrossPromoAd? cpBanner;

    /// <summary>Raised when the provider's banner is shown.</summary>
    public event Action? DisplayEvent;

    public bool IsOnScreen => bannerOnScreen;
    public bool IsWanted => bannerWanted;
    public bool IsFullScreenOnScreen => fullScreenOnScreen;
    public int BannerCount => bannerCount;
    public bool IsQueued => queued;
    public CrossPromoAd? CpBanner => cpBanner;

    public void SetProvider(IAdsProvider provider)
    {
        adsProvider = provider;
        provider.BannerShowEvent += () => { providerConfirmed = true; DisplayEvent?.Invoke(); };
        provider.BannerHideEvent += () => providerConfirmed = false;
        provider.BannerIsNotShownEvent += () => providerConfirmed = false;
        if (!queued) return;
        queued = false;
        if (bannerWanted && !bannerOnScreen && !fullScreenOnScreen) ShowNext();
    }

    /// <summary>The facade's checks (no ads, destroyed) come first.</summary>
    public void Show()
    {
        if (bannerOnScreen || fullScreenOnScreen) return;
        bannerWanted = true;
        ShowNext();
    }

    public void Hide()
    {
        bannerWanted = false;
        queued = false;
        TakeDown();
    }

    /// <summary>A full-screen ad goes up (the banner makes way) or comes down (a wanted banner returns).</summary>
    public void SetFullScreen(bool onScreen)
    {
        if (onScreen)
        {
            fullScreenOnScreen = true;
            if (bannerOnScreen) TakeDown();
            return;
        }
        if (!fullScreenOnScreen) return;
        fullScreenOnScreen = false;
        if (bannerWanted && !bannerOnScreen) ShowNext();
    }

    private void ShowNext()
    {
        ReadSettings();
        bool houseTurn = cpBannerInterval > 0 && (bannerCount + 1) % cpBannerInterval == 0;
        if (houseTurn && HouseBannerLoaded())
        {
            bannerCount++;
            cpBanner!.Show();
            bannerOnScreen = true;
            timer = 0;
            return;
        }
        if (adsProvider is null)
        {
            queued = true;
            return;
        }
        bannerCount++;
        showingProvider = true;
        providerConfirmed = false;
        retryTimer = 0;
        adsProvider.ShowBanner();
        bannerOnScreen = true;
        timer = 0;
        // The next house banner loads while this one is up.
        if (cpBannerInterval > 0) HouseBannerLoaded();
    }

    private void TakeDown()
    {
        if (cpBanner is not null && cpBanner.IsShowing)
        {
            // A house banner seen for its full time is done; a shorter one may come back.
            if (Time.RealtimeSinceStartup - cpBanner.ShownAt > refreshTime) { cpBanner.Destroy(); cpBanner = null; }
            else cpBanner.Hide();
        }
        if (showingProvider) adsProvider?.HideBanner();
        showingProvider = false;
        providerConfirmed = false;
        bannerOnScreen = false;
    }

    private bool HouseBannerLoaded()
    {
        if (cpBanner is not null && (cpBanner.IsFailed || cpBanner.IsDestroyed)) { cpBanner.Destroy(); cpBanner = null; }
        cpBanner ??= CrossPromotionService.Current.Load(CrossPromoFormat.Banner);
        return cpBanner.IsLoaded && !cpBanner.IsShowing;
    }

    private void ReadSettings()
    {
        cpBannerInterval = int.TryParse(Zorlet.GetRemoteParameter("DevaBannerInterval"), NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? n : 0;
        refreshTime = float.TryParse(Zorlet.GetRemoteParameter("BannerRefreshTime"), NumberStyles.Float, CultureInfo.InvariantCulture, out float t) && t > 0 ? t : DefaultRefreshTime;
    }

    protected override void Update()
    {
        if (!bannerOnScreen || fullScreenOnScreen) return;
        if (showingProvider && !providerConfirmed)
        {
            retryTimer += Time.UnscaledDeltaTime;
            if (retryTimer >= RetrySeconds)
            {
                retryTimer = 0;
                adsProvider!.ShowBanner();
            }
        }
        if (cpBannerInterval <= 0) return;
        timer += Time.UnscaledDeltaTime;
        if (timer < refreshTime) return;
        TakeDown();
        ShowNext();
    }
}
