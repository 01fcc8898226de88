using Haltrun.Engine;
using Haltrun.Platform;

namespace Haltrun.Game;

/// <summary>
/// The game-services facade: one persistent object "Zorlet" with static operations through which
/// the game starts the services, asks for consent, shows ads, reads parameters and sends events.
/// </summary>
/// <remarks>
/// The class is split by concern: this file holds start-up and lifetime; parameters, analytics,
/// consent and the ad half (mechanisms, provider, banner) live in their own partial files. The ad
/// half hooks into start-up through the partial methods declared here.
/// </remarks>
public partial class Zorlet : Behaviour
{
    public const string ObjectName = "Zorlet";
    public const string KEY_NO_ADS = "Zorlet_NO_ADS";
    public const string KEY_FIRST_SESSION = "Zorlet_FIRST_SESSION";

    private static Zorlet? instance;
    private static bool wasDestroyed;
    private static bool initializationComplete;

    private Dictionary<string, object> configuration = new(StringComparer.Ordinal);
    private bool noAds;
    private bool isFirstSession;
    private bool adsStarted;

    /// <summary>Ad initialisation has begun (set once, with <see cref="InitializationStartEvent"/>).</summary>
    public static bool InitializationComplete => initializationComplete;

    public static event Action? InitializationStartEvent;

    /// <summary>The facade object; reaching it starts the facade.</summary>
    public static Zorlet? Instance
    {
        get
        {
            if (instance == null && !wasDestroyed) StartZorlet();
            return instance;
        }
    }

    public static bool WasDestroyed => wasDestroyed;

    public bool NoAds => noAds;

    public bool IsFirstSession => isFirstSession;

    /// <summary>Starts the services once; later calls do nothing.</summary>
    public static void StartZorlet()
    {
        if (instance != null || wasDestroyed || EngineRuntime.CurrentOrNull is null) return;
        var go = new GameObject(ObjectName);
        DontDestroyOnLoad(go);
        instance = go.AddComponent<Zorlet>();
        instance.Begin();
    }

    private void Begin()
    {
        LoadConfiguration();
        ChooseConversionReporter();
        CreateAdMechanisms();
        PrepareAnalytics();
        SettleStoredFlags();
        SubscribeConsentChanges();
        StartProviders();
    }

    private void ChooseConversionReporter()
    {
        bool alternative = string.Equals(GetLocalParameter("ZR_RuzOdid"), "TRUE", StringComparison.OrdinalIgnoreCase);
        Debug.Log($"Zorlet :: StartZorlet :: conversion reporter {(alternative ? "alternative" : "default")}");
        ConversionValueReporter.Register(alternative ? "alternative" : "default");
    }

    private void PrepareAnalytics()
    {
        CreateChild<FirebaseManager>(FirebaseManager.ObjectName);
        FirebaseBinding.RequestAppInstanceId();
    }

    private void SettleStoredFlags()
    {
        noAds = Prefs.GetInt(KEY_NO_ADS, 0) == 1;
        isFirstSession = Prefs.GetInt(KEY_FIRST_SESSION, 1) == 1;
        if (isFirstSession)
        {
            Prefs.SetInt(KEY_FIRST_SESSION, 0);
            Prefs.Save();
        }
    }

    private void StartProviders()
    {
        StartAttribution();
        CreateBannerMechanism();
        StartRemoteConfig();
        StartAdInitialization();
    }

    /// <summary>The first step of ad initialisation: the flag and the event, once; then the provider when conversion data allows.</summary>
    private void InitializeAds()
    {
        if (adsStarted) return;
        adsStarted = true;
        initializationComplete = true;
        Debug.Log("Zorlet :: InitializeAds :: initialization started");
        InitializationStartEvent?.Invoke();
        WhenConversionSettled(() => CreateAdsProvider(GetParameter("ads_mediation")));
    }

    /// <summary>Creates a child object carrying <typeparamref name="T"/>, as the facade's services are.</summary>
    internal T CreateChild<T>(string name) where T : Component, new()
    {
        var go = new GameObject(name);
        go.Transform.SetParent(Transform, false);
        return go.AddComponent<T>();
    }

    protected override void OnDestroy()
    {
        wasDestroyed = true;
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>The interstitial and rewarded mechanisms ("InterstitialMechanism", "RewardedMechanism").</summary>
    partial void CreateAdMechanisms();

    /// <summary>The banner mechanism ("BannerMechanism").</summary>
    partial void CreateBannerMechanism();

    /// <summary>Creates the mediation provider named by "ads_mediation" and hands it to the mechanisms.</summary>
    partial void CreateAdsProvider(string mediation);

    internal static void ResetForNewProcess()
    {
        instance = null;
        wasDestroyed = false;
        initializationComplete = false;
        InitializationStartEvent = null;
        EventSent = null;
        ResetAdsForNewProcess();
    }

    /// <summary>The ad half's static state back to a fresh process.</summary>
    static partial void ResetAdsForNewProcess();
}
