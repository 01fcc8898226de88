namespace Haltrun.Game;

/// <summary>
/// The contract through which the services facade drives an ad provider: the provider's events
/// (each raised on the main thread), then start-up, consent, interstitials, rewarded videos and
/// the banner.
/// </summary>
public interface IAdsProvider
{
    event Action? AdFailEvent;
    event Action? EndOfAdEvent;
    event Action? InterstitialCachedSuccessfulEvent;
    event Action? InterstitialCachedFailEvent;
    event Action<string>? InterstitialDisplayEvent;
    event Action? InterstitialClickedEvent;
    event Action? GetInterstitialRequestEvent;
    event Action? VideoCachedSuccessfulEvent;
    event Action? VideoCachedFailEvent;
    event Action<string>? VideoDisplayEvent;
    event Action? VideoSuccessEvent;
    event Action<string>? VideoFailEvent;
    event Action? VideoCaneceledEvent;
    event Action? VideoClickEvent;
    event Action? GetVideoRequestEvent;
    event Action? BannerShowEvent;
    event Action? BannerHideEvent;
    event Action? BannerIsNotShownEvent;
    event Action<string>? ClickOnBannerEvent;

    /// <param name="ids">Ad unit ids: rewarded, interstitial, banner.</param>
    void Initialize(string[] ids, bool autoInterstitialCaching);

    void SetConsent(bool hasConsent);

    void StartCachingInterstitial();

    bool IsInterstitialReady(string placement);

    void ShowAdWithLocation(string placement);

    bool IsVideoAvailable(string placement);

    bool IsVideoShowed();

    void ShowVideo(string placement);

    void ShowBanner();

    void HideBanner();
}
