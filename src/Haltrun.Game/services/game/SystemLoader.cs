using System.Collections;
using Haltrun.Engine;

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
    /// The services part of start-up. The services facade is not built yet, so there is no
    /// consent flow to wait for; the interstitial pacing is armed.
    /// </summary>
    public Task LoadZorlet()
    {
        ConditionedZorletInterstitial.Initialize();
        return Task.CompletedTask;
    }
}
