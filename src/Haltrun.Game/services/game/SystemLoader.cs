using System.Collections;
using Haltrun.Engine;
using Haltrun.Platform;

namespace Haltrun.Game;

/// <summary>
/// The start-up scene's one component: fixes the frame rate, records whether this is the first
/// session, starts the services and then creates the save keeper, which opens the level.
/// </summary>
public class SystemLoader : Behaviour
{
    public const string KEY_FIRST_SESSION = "first_session";

    /// <summary>Template of the save keeper (an inactive object carrying <see cref="SaveManager"/>).</summary>
    public GameObject saveManager = null!;

    protected override void Awake() => StartCoroutine(StartUp());

    private IEnumerator StartUp()
    {
        Application.TargetFrameRate = 60;
        GameContext.IsFirstSession = !Prefs.HasKey(KEY_FIRST_SESSION);
        Prefs.SetInt(KEY_FIRST_SESSION, 1);
        Prefs.Save();

        var services = LoadZorlet();
        yield return services;
        if (!services.IsCompletedSuccessfully)
        {
            Debug.LogError($"SystemLoader :: LoadZorlet :: {services.Exception?.GetBaseException().Message ?? "cancelled"}");
            StartupFailure.Report("the game services could not start", services.Exception?.GetBaseException());
            yield break;
        }

        var keeper = Instantiate(saveManager);
        keeper.Name = saveManager.Name;
        keeper.SetActive(true);
    }

    /// <summary>
    /// The services part of start-up: the persistent "ZolretInitializer" starts the facade; while
    /// the privacy-policy consent is unknown the consent flow is shown and waited for (no time
    /// limit); then the interstitial pacing is armed.
    /// </summary>
    public Task LoadZorlet()
    {
        // The waits below must resume on the main thread even when start-up runs outside a frame
        // (a scene built at once): the async steps capture the engine's main-thread context.
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(EngineRuntime.Current.SyncContext);
        try { return LoadZorletSteps(); }
        finally { SynchronizationContext.SetSynchronizationContext(previous); }
    }

    private async Task LoadZorletSteps()
    {
        var go = new GameObject(ZorletInitializer.ObjectName);
        DontDestroyOnLoad(go);
        go.AddComponent<ZorletInitializer>().Initialize();
        // A missing consent service fails start-up rather than going on without asking.
        if (Core.GetService<IConsentService>().GetConsentStatus(ConsentType.PrivacyPolicy) == ConsentStatus.Unknown)
        {
            Debug.Log("SystemLoader :: LoadZorlet :: waiting for consent");
            await Zorlet.ShowConsent();
        }
        ConditionedZorletInterstitial.Initialize();
    }
}
