namespace Haltrun.Platform;

/// <summary>
/// The mediation SDK as the ad provider sees it. Every callback comes on the main thread in a
/// frame after the call that caused it, never inside the call. Ad unit ids are the app's own;
/// each callback names the unit it concerns.
/// </summary>
public interface IMediationSdk
{
    bool IsSdkInitialized { get; }

    /// <summary>Starts the SDK; <see cref="SdkInitialized"/> follows once it is ready.</summary>
    void InitializeSdk(SdkConfiguration configuration);

    event Action<string>? SdkInitialized;

    // Partner consent: whether the mediated networks may personalise their ads.
    void GrantConsent();
    void RevokeConsent();

    // Ad units of each format must be registered before the SDK starts.
    void RegisterBannerAdUnits(IReadOnlyList<string> adUnitIds);
    void RegisterInterstitialAdUnits(IReadOnlyList<string> adUnitIds);
    void RegisterRewardedAdUnits(IReadOnlyList<string> adUnitIds);

    void RequestInterstitialAd(string adUnitId, string keywords = "", string userDataKeywords = "");
    bool IsInterstitialReady(string adUnitId);
    void ShowInterstitialAd(string adUnitId);

    /// <summary>Latitude and longitude 99999 mean that no location is given.</summary>
    void RequestRewardedVideo(string adUnitId, IReadOnlyList<object>? mediationSettings = null, string? keywords = null,
        string? userDataKeywords = null, double latitude = NoLocation, double longitude = NoLocation, string? customerId = null);
    bool HasRewardedVideo(string adUnitId);
    void ShowRewardedVideo(string adUnitId, string? customData = null);

    void RequestBanner(string adUnitId, BannerPosition position, float maxWidth, float maxHeight, string keywords = "", string userDataKeywords = "");
    void SetBannerVisibility(string adUnitId, bool visible);
    void DestroyBanner(string adUnitId);

    const double NoLocation = 99999;

    event Action<string, ImpressionData>? ImpressionTracked;

    event Action<string>? InterstitialLoaded;
    /// <summary>A request that could not be filled, or a show that could not play (ad unit, error text).</summary>
    event Action<string, string>? InterstitialFailed;
    event Action<string>? InterstitialShown;
    event Action<string>? InterstitialClicked;
    event Action<string>? InterstitialDismissed;
    event Action<string>? InterstitialExpired;

    event Action<string>? RewardedVideoLoaded;
    event Action<string, string>? RewardedVideoFailed;
    event Action<string>? RewardedVideoExpired;
    event Action<string>? RewardedVideoShown;
    event Action<string, string>? RewardedVideoFailedToPlay;
    /// <summary>The reward was earned (ad unit, reward label, amount).</summary>
    event Action<string, string, float>? RewardedVideoReceivedReward;
    event Action<string>? RewardedVideoClosed;

    /// <summary>A banner arrived and is on screen (ad unit, height in points).</summary>
    event Action<string, float>? BannerLoaded;
    event Action<string, string>? BannerFailed;
    event Action<string>? BannerClicked;
}
