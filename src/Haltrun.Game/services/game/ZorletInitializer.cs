using System.Collections;
using Haltrun.Engine;

namespace Haltrun.Game;

/// <summary>
/// Starts the services, shows the banner once ad initialisation has begun (unless in review mode)
/// and keeps review mode in step with the remote configuration. Lives on the persistent object
/// "ZolretInitializer".
/// </summary>
public class ZorletInitializer : Behaviour
{
    public const string ObjectName = "ZolretInitializer";
    public const string ReviewModeKey = "REVIEW_MODE";

    public void Initialize()
    {
        Zorlet.StartZorlet();
        if (Zorlet.InitializationComplete) ShowBanner();
        else Zorlet.InitializationStartEvent += () => StartCoroutine(WaitBeforeShowBannerOnStart());
        if (FirebaseRemoteConfig.FirebaseConfigFetched) CheckReviewMode();
        FirebaseRemoteConfig.FirebaseRemoteConfigFetchedSuccessfulEvent += CheckReviewMode;
    }

    public IEnumerator WaitBeforeShowBannerOnStart()
    {
        yield return Wait.EndOfFrame;
        ShowBanner();
    }

    public void ShowBanner()
    {
        if (GameContext.IsReviewMode) return;
        Zorlet.ShowBanner();
        GameContext.OnReviewModeSet += review =>
        {
            if (review) Zorlet.HideBanner();
        };
    }

    public void CheckReviewMode()
    {
        var value = FirebaseRemoteConfig.GetValueForKey(ReviewModeKey);
        bool review = value.Length > 0 && string.Equals(Application.Version, value, StringComparison.Ordinal);
        if (review) Debug.Log($"ZorletInitializer :: CheckReviewMode :: version {Application.Version} is under review: review mode on");
        GameContext.IsReviewMode = review;
    }
}
