using System.Collections;
using Haltrun.Engine;
using Haltrun.Platform;

namespace Haltrun.Game;

/// <summary>
/// The ad provider over the mediation SDK: one interstitial, one rewarded and one banner ad
/// unit, driven by the services facade through <see cref="IAdsProvider"/>. This file holds the
/// start-up, consent and privacy; the formats live in their own partial files. Every operation
/// that talks to the SDK first asks whether it is initialised and does nothing until it is.
/// </summary>
public partial class MoPubProvider : Behaviour, IAdsProvider
{
    public const string ObjectName = "MoPubProvider";
    public const string AdMediationName = "MoPub";

    /// <summary>The local parameters holding the ad unit ids, in the order <see cref="Initialize"/> takes them.</summary>
    public static readonly IReadOnlyList<string> AdUnitParameters = new[] { "MoPub_rewarded", "MoPub_interstitial", "MoPub_banner" };

    private bool wasRewarded;
    private bool isVideoShowed;
    private bool isBannerCached;
    private bool bannerShowed;
    private bool isBannerCaching;
    private bool consent;
    private bool autoInterstitialCaching;
    private bool isAdShow;
    private bool whileCachingInterstitial;
    private bool whileVideoCaching;
    private string lastInterstitialPlacement = "";
    private string lastRewardedPlacement = "";
    private int videoFailCount;
    private int interstitialFailCoint;
    private string rewardedId = "";
    private string interstitialId = "";
    private string bannerId = "";
    private AdImpressionTracker? impressionTracker;
    private IMediationSdk? sdk;

    public event Action? AdFailEvent;
    public event Action? EndOfAdEvent;
    public event Action? InterstitialCachedSuccessfulEvent;
    public event Action? InterstitialCachedFailEvent;
    public event Action<string>? InterstitialDisplayEvent;
    public event Action? InterstitialClickedEvent;
    public event Action? GetInterstitialRequestEvent;
    public event Action? VideoCachedSuccessfulEvent;
    public event Action? VideoCachedFailEvent;
    public event Action<string>? VideoDisplayEvent;
    public event Action? VideoSuccessEvent;
    public event Action<string>? VideoFailEvent;
    public event Action? VideoCaneceledEvent;
    public event Action? VideoClickEvent;
    public event Action? GetVideoRequestEvent;
    public event Action? BannerShowEvent;
    public event Action? BannerHideEvent;
    public event Action? BannerIsNotShownEvent;
    public event Action<string>? ClickOnBannerEvent;

    private IMediationSdk Sdk => sdk ??= SimulatedMediationSdk.Current;

    private bool SdkReady => Sdk.IsSdkInitialized;

    /// <summary>The impression tracker made at start-up (none before <see cref="Initialize"/>).</summary>
    public AdImpressionTracker? ImpressionTracker => impressionTracker;

    public void SetConsent(bool hasConsent) => consent = hasConsent;

    /// <summary>Applies the audience network's data-processing options again when consent was given.</summary>
    public void ChangeConsent(bool changeConsent)
    {
        if (changeConsent) SetFacebookCCPA();
    }

    public void Initialize(string[] ids, bool autoInterstitialCaching)
    {
        Debug.Log("START Init MoPub");
        var trackerObject = new GameObject("AdImpressionTracker");
        impressionTracker = trackerObject.AddComponent<AdImpressionTracker>();
        impressionTracker.Initialize();
        trackerObject.Transform.SetParent(Transform, false);

        // Ads without all three units would half work; refuse them whole, plainly.
        if (!CheckIds(ids)) return;
        rewardedId = ids[0];
        interstitialId = ids[1];
        bannerId = ids[2];
        this.autoInterstitialCaching = autoInterstitialCaching;

        InitEventHandlers();
        if (consent) SetFacebookCCPA();
        SetFanAdvertisingTracking();
        Sdk.SdkInitialized += OnSdkInitializedEvent;
        AppsFlyer.StartAdRevenue(new[] { AdMediationName });
        Sdk.RegisterBannerAdUnits(new[] { bannerId });
        Sdk.RegisterInterstitialAdUnits(new[] { interstitialId });
        Sdk.RegisterRewardedAdUnits(new[] { rewardedId });
        Sdk.InitializeSdk(MoPubConfigurator.GetConfiguration(rewardedId));
        Debug.Log("END Init MoPub");
    }

    private static bool CheckIds(string[]? ids)
    {
        if (ids is null || ids.Length < AdUnitParameters.Count)
        {
            Debug.LogError($"MoPubProvider :: Initialize :: three ad unit ids are needed (rewarded, interstitial, banner), got {ids?.Length ?? 0}: no ads this session");
            return false;
        }
        for (int i = 0; i < AdUnitParameters.Count; i++)
        {
            if (string.IsNullOrWhiteSpace(ids[i]))
            {
                Debug.LogError($"MoPubProvider :: Initialize :: the ad unit id from \"{AdUnitParameters[i]}\" is empty: no ads this session");
                return false;
            }
        }
        return true;
    }

    private void InitEventHandlers()
    {
        var s = Sdk;
        s.ImpressionTracked += ImpressionTracked;
        s.RewardedVideoShown += RewardedVideoAdOpenedEvent;
        s.RewardedVideoReceivedReward += RewardedVideoAdRewardedEvent;
        s.RewardedVideoClosed += RewardedVideoAdClosedEvent;
        s.RewardedVideoExpired += RewardedExpiredEvent;
        s.RewardedVideoLoaded += RewardedLoadedEvent;
        s.RewardedVideoFailed += RewardedFailToLoadEvent;
        s.RewardedVideoFailedToPlay += OnRewardedFailEvent;
        s.InterstitialLoaded += OnInterstitialAdReady;
        s.InterstitialDismissed += OnInterstitialAdClosed;
        s.InterstitialShown += OnInterstitialAdOpened;
        s.InterstitialClicked += OnInterstitialAdClicked;
        s.InterstitialFailed += OnInterstitialFailed;
        s.InterstitialExpired += OnInterstitialExpired;
        s.BannerLoaded += BannerAdLoadedEvent;
        s.BannerFailed += BannerAdLoadFailedEvent;
        s.BannerClicked += BannerAdClickedEvent;
    }

    private void OnSdkInitializedEvent(string adUnitId)
    {
        if (consent) Sdk.GrantConsent(); else Sdk.RevokeConsent();
        if (autoInterstitialCaching) StartCoroutine(WaitBeforeFirstCache());
        LoadRewarded();
    }

    private IEnumerator WaitBeforeFirstCache()
    {
        yield return Wait.EndOfFrame;
        LoadInterstitial();
    }

    /// <summary>Data-processing options of the audience network: none restricted, country and state 0.</summary>
    private static void SetFacebookCCPA()
    {
        // Handles are released in reverse order of creation, also when a call fails.
        using var arrayClass = new JavaClass(FacebookAdSettings.ArrayClassName);
        using var stringClass = new JavaClass(FacebookAdSettings.StringClassName);
        using var emptyOptions = arrayClass.CallStatic<JavaObject>(FacebookAdSettings.NewInstance, stringClass, 0);
        using var adSettings = new JavaClass(FacebookAdSettings.ClassName);
        adSettings.CallStatic(FacebookAdSettings.SetDataProcessingOptions, emptyOptions, 0, 0);
    }

    /// <summary>Reads the advertising-identifier consent; on this platform the audience network's switches are no-ops.</summary>
    private static void SetFanAdvertisingTracking()
    {
        if (!Core.TryGetService<IConsentService>(out var service)) return;
        bool isTrackingEnabled = service.GetConsentStatus(ConsentType.AdvertisingIdentifier) == ConsentStatus.Granted;
        _SetFANAdvertiserTrackingEnabled(isTrackingEnabled);
        _SetLDUForFAN();
    }

    // Platform hooks that only an iOS build fills in.
    private static void _SetFANAdvertiserTrackingEnabled(bool isTrackingEnabled) { }

    private static void _SetLDUForFAN() { }

    private void ImpressionTracked(string adUnitId, ImpressionData impressionData)
    {
        impressionTracker?.TrackImpression(impressionData.ToJsonMap(), AdMediationName, impressionData.PublisherRevenue);
        FirebaseBinding.LogEvent("ad_impression", new Dictionary<string, object>
        {
            ["ad_platform"] = AdMediationName,
            ["ad_source"] = impressionData.NetworkName,
            ["ad_format"] = impressionData.AdUnitFormat,
            ["ad_unit_name"] = impressionData.AdUnitName,
            ["currency"] = impressionData.Currency,
            ["value"] = impressionData.PublisherRevenue ?? 0.0,
        });
    }

    /// <summary>The retry after a failed load: 2 x (failures so far) seconds of real time, then one more request.</summary>
    private IEnumerator LoadAdAfterFail(bool isRewarded)
    {
        int failures = isRewarded ? videoFailCount : interstitialFailCoint;
        yield return new WaitForSecondsRealtime(2f * failures);
        if (isRewarded)
        {
            videoFailCount++;
            LoadRewarded();
        }
        else
        {
            interstitialFailCoint++;
            LoadInterstitial();
        }
    }
}
