/*
 * Passes the game's static ad calls to the mechanisms of the current Instance and relays their
 * events back through static ones. CreateAdMechanisms has to run before CreateBannerMechanism,
 * which links the banner into both full-screen mechanisms, and CreateAdsProvider then hands the
 * provider to whichever mechanisms exist. The noAds flag stops interstitials and banners but not
 * rewarded videos. Consent reaches the provider when it is created and again through
 * ConsentChangedForAds.
 */
using Haltrun.Engine;
using Haltrun.Platform;

namespace Haltrun.Game;

// The ad half of the facade: the interstitial, rewarded and banner mechanisms, the mediation
// provider behind them, and the events the game hears. Every operation returns quietly when
// the facade was destroyed or the mechanism it needs is missing.
public partial class Zorlet
{
    private InterstitialMechanism? interstitialMechanism;
    private RewardedMechanism? rewardedMechanism;
    private BannerMechanism? bannerMechanism;
    private IAdsProvider? adsProvider;

    /// <summary>
    /// Being static, these can be subscribed to before the facade has an instance, and handlers
    /// stay attached until ResetAdsForNewProcess clears them.
    /// </summary>
    public static event Action? VideoSuccessEvent;
    public static event Action? VideoFailEvent;
    public static event Action? VideoCancelEvent;
    public static event Action? VideoDisplayEvent;
    public static event Action? VideoClickEvent;
    public static event Action? InterstitialCloseEvent;
    public static event Action? InterstitialDisplayEvent;
    public static event Action? InterstitialClickEvent;
    public static event Action? InterstitialFailEvent;
    public static event Action? BannerDisplayEvent;

    /// <summary>The mediation provider, once ad initialisation has created it.</summary>
    public IAdsProvider? AdsProvider => adsProvider;

    public InterstitialMechanism? Interstitials => interstitialMechanism;
    public RewardedMechanism? Rewarded => rewardedMechanism;
    public BannerMechanism? Banner => bannerMechanism;

    public static bool IsInterstitialReady(string placement)
    {
        if (wasDestroyed) return false;
        var m = Instance?.interstitialMechanism;
        return m != null && m.IsReady(placement);
    }

    public static void ShowInterstitial(string placement)
    {
        var z = Instance;
        if (wasDestroyed || z == null || z.noAds || z.interstitialMechanism == null) return;
        // The banner makes way before the ad is asked for. Show is called even when nothing is
        // ready, because the mechanism then raises the fail event at the end of the frame and
        // releases the banner.
        if (IsInterstitialReady(placement)) z.bannerMechanism?.SetFullScreen(true);
        z.interstitialMechanism.Show(placement);
    }

    public static bool IsRewardedReady(string placement)
    {
        if (wasDestroyed) return false;
        var m = Instance?.rewardedMechanism;
        return m != null && m.IsReady(placement);
    }

    /// <summary>Not blocked by <c>noAds</c>: a rewarded video is the player's choice.</summary>
    public static void ShowRewarded(string placement)
    {
        var z = Instance;
        if (wasDestroyed || z == null || z.rewardedMechanism == null) return;
        // With a provider, readiness is its answer alone, so Show may still find a house ad when
        // this is false; otherwise the game hears VideoFailEvent.
        if (IsRewardedReady(placement)) z.bannerMechanism?.SetFullScreen(true);
        z.rewardedMechanism.Show(placement);
    }

    public static void ShowBanner()
    {
        var z = Instance;
        if (wasDestroyed || z == null || z.bannerMechanism == null) return;
        if (z.noAds) { Debug.Log("Zorlet :: ShowBanner :: no ads"); return; }
        Debug.Log("Zorlet :: ShowBanner :: wanted");
        z.bannerMechanism.Show();
    }

    public static void HideBanner()
    {
        var z = Instance;
        if (wasDestroyed || z == null || z.noAds || z.bannerMechanism == null) return;
        Debug.Log("Zorlet :: HideBanner :: not wanted");
        z.bannerMechanism.Hide();
    }

    /// <summary>No more interstitials or banners; <paramref name="pernament"/> keeps it for later sessions.</summary>
    public static void DisableAds(bool pernament)
    {
        var z = Instance;
        if (wasDestroyed || z == null) return;
        // The banner on screen goes too: afterwards HideBanner no longer reaches it.
        z.bannerMechanism?.Hide();
        z.noAds = true;
        // Without pernament only the flag on this instance changes and nothing is stored.
        if (pernament)
        {
            Prefs.SetInt(KEY_NO_ADS, 1);
            Prefs.Save();
        }
        Debug.Log($"Zorlet :: DisableAds :: {(pernament ? "for good" : "this session")}");
    }

    partial void CreateAdMechanisms()
    {
        interstitialMechanism = CreateChild<InterstitialMechanism>(InterstitialMechanism.ObjectName);
        // The lambda looks up the static event each time it is raised, so handlers the game adds
        // later are heard too.
        interstitialMechanism.CloseEvent += () => InterstitialCloseEvent?.Invoke();
        interstitialMechanism.DisplayEvent += () => InterstitialDisplayEvent?.Invoke();
        interstitialMechanism.ClickEvent += () => InterstitialClickEvent?.Invoke();
        interstitialMechanism.FailEvent += () => InterstitialFailEvent?.Invoke();
        // Reads the house-ad interval and, at 0 or above, starts loading a house ad before any
        // provider exists.
        interstitialMechanism.Initialize();

        rewardedMechanism = CreateChild<RewardedMechanism>(RewardedMechanism.ObjectName);
        rewardedMechanism.SuccessEvent += () => VideoSuccessEvent?.Invoke();
        rewardedMechanism.CancelEvent += () => VideoCancelEvent?.Invoke();
        rewardedMechanism.FailEvent += () => VideoFailEvent?.Invoke();
        rewardedMechanism.DisplayEvent += () => VideoDisplayEvent?.Invoke();
        rewardedMechanism.ClickEvent += () => VideoClickEvent?.Invoke();
        rewardedMechanism.Initialize();
    }

    partial void CreateBannerMechanism()
    {
        bannerMechanism = CreateChild<BannerMechanism>(BannerMechanism.ObjectName);
        bannerMechanism.DisplayEvent += () => BannerDisplayEvent?.Invoke();
        // Without this link a full-screen mechanism has no banner to tell, and its own
        // SetFullScreen calls do nothing.
        if (interstitialMechanism != null) interstitialMechanism.Banner = bannerMechanism;
        if (rewardedMechanism != null) rewardedMechanism.Banner = bannerMechanism;
    }

    partial void CreateAdsProvider(string mediation)
    {
        // The provider is created once; a second pass would hook the mechanisms to another
        // provider as well.
        if (adsProvider != null) return;
        // Any value but "MP" leaves the provider null, so only house ads can still be shown.
        if (mediation != "MP")
        {
            Debug.LogWarning($"Zorlet :: CreateAdsProvider :: no ad provider for \"{mediation}\": no ads this session");
            return;
        }
        var provider = CreateChild<MoPubProvider>(MoPubProvider.ObjectName);
        adsProvider = provider;
        var names = MoPubProvider.AdUnitParameters;
        var ids = new string[names.Count];
        // Each id keeps the position of its name in AdUnitParameters, so ids[0] belongs to
        // names[0].
        for (int i = 0; i < ids.Length; i++) ids[i] = GetLocalParameter(names[i]);
        // Consent is handed over before Initialize, so it is already set when the provider starts.
        provider.SetConsent(HasPrivacyConsent);
        try
        {
            // The flag is false only for exactly "TRUE"; "true" or any other value passes true.
            provider.Initialize(ids, GetLocalParameter("manual_interstitial_caching") != "TRUE");
        }
        catch (JavaBridgeException e)
        {
            // The audience network's settings could not be set: the SDK is never started, so no ad is offered.
            Debug.LogError($"Zorlet :: CreateAdsProvider :: the provider could not start: {e.Message}");
        }
        // Also reached after a caught start failure. The rewarded mechanism then has a provider,
        // so it relies on that provider's readiness and no longer falls back to a house ad while
        // its interval is below 0.
        bannerMechanism?.SetProvider(provider);
        interstitialMechanism?.SetProvider(provider);
        rewardedMechanism?.SetProvider(provider);
    }

    partial void ConsentChangedForAds(ConsentType types, ConsentStatus status)
    {
        // The types are combined as bits, so a change covering several passes if PrivacyPolicy is
        // among them. Before the provider exists nothing is lost, since CreateAdsProvider reads
        // the consent itself.
        if ((types & ConsentType.PrivacyPolicy) == 0 || adsProvider is not MoPubProvider provider) return;
        // Every status other than Granted, Unknown included, counts as refused.
        bool granted = status == ConsentStatus.Granted;
        provider.SetConsent(granted);
        // A bridge failure is logged and not passed on to the caller; SetConsent has already run
        // by then.
        try { provider.ChangeConsent(granted); }
        catch (JavaBridgeException e) { Debug.LogError($"Zorlet :: OnConsentChanged :: {e.Message}"); }
    }

    static partial void ResetAdsForNewProcess()
    {
        // Static events outlive the instance, so handlers left from the previous run would
        // otherwise be called in the next one.
        VideoSuccessEvent = null;
        VideoFailEvent = null;
        VideoCancelEvent = null;
        VideoDisplayEvent = null;
        VideoClickEvent = null;
        InterstitialCloseEvent = null;
        InterstitialDisplayEvent = null;
        InterstitialClickEvent = null;
        InterstitialFailEvent = null;
        BannerDisplayEvent = null;
    }
}
