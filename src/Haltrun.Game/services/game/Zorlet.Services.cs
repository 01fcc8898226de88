/*
 * Starts attribution, the remote configuration and ad initialisation, the last of which can be
 * held back twice. First it may wait for a remote fetch to end, if a local parameter asks for
 * that; then creating the ad provider waits for the attribution's conversion data. Each wait is a
 * handler that unhooks itself when it fires and goes on only if the facade has not been destroyed.
 * Attribution must therefore start before the ad step.
 */
using Haltrun.Engine;
using Haltrun.Platform;

namespace Haltrun.Game;

public partial class Zorlet
{
    private AppsFlyerProvider? appsFlyerProvider;

    /// <summary>The attribution provider, once started.</summary>
    public static AppsFlyerProvider? AttributionProvider => instance != null ? instance.appsFlyerProvider : null;

    private void StartAttribution()
    {
        // Consent goes in before Initialize, so the provider starts with the stored answer; later
        // answers reach it through OnConsentChanged.
        appsFlyerProvider = CreateChild<AppsFlyerProvider>(AppsFlyerProvider.ObjectName);
        appsFlyerProvider.SetConsent(HasPrivacyConsent);
        appsFlyerProvider.Initialize(GetLocalParameter("AppsFlyer_appId"), GetLocalParameter("AppsFlyer_devKey"));
    }

    private void StartRemoteConfig()
    {
        CreateChild<FirebaseRemoteConfig>(FirebaseRemoteConfig.ObjectName);
        // Hooked before Initialize, so a success raised during that call still triggers the first
        // fetch.
        FirebaseRemoteConfig.FirebaseRemoteConfigInitializedSuccessfulEvent += FirebaseRemoteConfig.FetchFirebaseRemoteConfig;
        Application.FocusChanged += OnFocusChanged;
        try { FirebaseRemoteConfig.Initialize(); }
        catch (JavaBridgeException e) { Debug.LogError($"Zorlet :: StartRemoteConfig :: {e.Message}"); }
    }

    // Coming back from the background asks for fresh values, as the app does on a phone.
    private void OnFocusChanged(bool focused)
    {
        if (!focused || wasDestroyed) return;
        Debug.Log("Zorlet :: OnApplicationFocus :: back in the foreground: fetching the remote configuration");
        FirebaseRemoteConfig.FetchFirebaseRemoteConfig();
    }

    /// <summary>At once, or after the first fetch ends when "initialize_after_remote_config" is "TRUE".</summary>
    private void StartAdInitialization()
    {
        if (GetLocalParameter("initialize_after_remote_config") == "TRUE" && !FirebaseRemoteConfig.FirebaseConfigFetched)
        {
            Debug.Log("Zorlet :: StartAdInitialization :: waiting for the first remote configuration");
            FirebaseRemoteConfig.FirebaseRemoteConfigFetchedSuccessfulEvent += InitializeAdsAfterFetch;
            // A failed fetch starts the ads too; GetParameter then falls back to the local value
            // if the remote one is empty.
            FirebaseRemoteConfig.FirebaseRemoteConfigFetchedFailEvent += InitializeAdsAfterFetch;
            return;
        }
        InitializeAds();
    }

    private void InitializeAdsAfterFetch()
    {
        // Both hooks go, whichever fired, because each return to the foreground fetches again.
        FirebaseRemoteConfig.FirebaseRemoteConfigFetchedSuccessfulEvent -= InitializeAdsAfterFetch;
        FirebaseRemoteConfig.FirebaseRemoteConfigFetchedFailEvent -= InitializeAdsAfterFetch;
        if (!wasDestroyed) InitializeAds();
    }

    /// <summary>Runs <paramref name="then"/> once the attribution's conversion outcome is settled (at once if it is).</summary>
    private void WhenConversionSettled(Action then)
    {
        var provider = appsFlyerProvider;
        // Without a provider there is nothing to wait for, so this counts as settled.
        if (provider == null || provider.HasConversionData)
        {
            then();
            return;
        }
        void Once()
        {
            provider.ReceivedConversionData -= Once;
            if (!wasDestroyed) then();
        }
        provider.ReceivedConversionData += Once;
    }
}
