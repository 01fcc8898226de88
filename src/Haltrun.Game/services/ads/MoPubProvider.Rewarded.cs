/*
 * Runs the rewarded video from load to outcome. ShowVideo clears wasRewarded and starts the show;
 * the SDK's reward callback sets the flag, and the close callback starts two coroutines in turn,
 * the first reloading and the second reading the flag to raise VideoSuccessEvent or
 * VideoCaneceledEvent. A show that cannot start or play ends in VideoFailEvent instead. Two stored
 * counters keep the number of shows and of cancellations.
 */
using System.Collections;
using Haltrun.Engine;

namespace Haltrun.Game;

// One rewarded video kept loaded; each show ends in exactly one of success, cancel or failure.
// The outcome waits a second of real time after the close, because the reward callback may
// come after it.
public partial class MoPubProvider
{
    public const string KEY_SHOWED_VIDEO = "zorlet_showed_video";
    public const string KEY_CANCELED_VIDEO = "zorlet_canceled_video";

    private readonly WaitForSecondsRealtime waitForVideoEnd = new(1.0f);

    public bool IsVideoAvailable(string placement)
    {
        if (!SdkReady) return false;
        if (Sdk.HasRewardedVideo(rewardedId)) return true;
        if (!whileVideoCaching) LoadRewarded();
        return false;
    }

    /// <summary>
    /// Already false during the second in which the outcome of a closed video is still open.
    /// </summary>
    public bool IsVideoShowed() => isVideoShowed;

    public void ShowVideo(string placement)
    {
        if (!SdkReady) return;
        // Stored before the availability check because WaitBeforeFailVideo reports this placement.
        lastRewardedPlacement = placement;
        if (!IsVideoAvailable(placement))
        {
            // The failure is raised at the end of the frame, so ShowVideo has returned to its
            // caller before the handlers run.
            StartCoroutine(WaitBeforeFailVideo());
            return;
        }
        isVideoShowed = true;
        OnGetVideoRequestEvent();
        // Cleared for each show; otherwise the reward of an earlier video would turn a cancelled
        // one into a success.
        wasRewarded = false;
        Prefs.SetInt(KEY_SHOWED_VIDEO, Prefs.GetInt(KEY_SHOWED_VIDEO, 0) + 1);
        Sdk.ShowRewardedVideo(rewardedId, null);
    }

    private void LoadRewarded()
    {
        if (!SdkReady || whileVideoCaching) return;
        whileVideoCaching = true;
        Sdk.RequestRewardedVideo(rewardedId, null, null, null, 99999, 99999, null);
    }

    protected virtual void OnGetVideoRequestEvent() => GetVideoRequestEvent?.Invoke();

    protected virtual void OnVideoCachedSuccessfulEvent() => VideoCachedSuccessfulEvent?.Invoke();

    protected virtual void OnVideoCachedFailEvent() => VideoCachedFailEvent?.Invoke();

    protected virtual void OnVideoClickEvent() => VideoClickEvent?.Invoke();

    protected virtual void OnVideoDisplayEvent() => VideoDisplayEvent?.Invoke(lastRewardedPlacement);

    protected void OnVideoFail(string placement) => VideoFailEvent?.Invoke(placement);

    private void RewardedLoadedEvent(string adUnitId)
    {
        videoFailCount = 0;
        whileVideoCaching = false;
        OnVideoCachedSuccessfulEvent();
    }

    private void RewardedFailToLoadEvent(string adUnitId, string error)
    {
        whileVideoCaching = false;
        OnVideoCachedFailEvent();
        // Waits 2 x videoFailCount seconds: 0 after the first failed load, 2 after the second,
        // until a loaded video resets the count.
        StartCoroutine(LoadAdAfterFail(true));
    }

    private void RewardedExpiredEvent(string adUnitId) => LoadRewarded();

    private void RewardedVideoAdOpenedEvent(string adUnitId) => OnVideoDisplayEvent();

    private void RewardedVideoAdRewardedEvent(string adUnitId, string label, float amount) => wasRewarded = true;

    private void RewardedVideoAdClosedEvent(string adUnitId)
    {
        isVideoShowed = false;
        StartCoroutine(WaitBeforeRewardVideoClose());
    }

    private void OnRewardedFailEvent(string adUnitId, string error)
    {
        isVideoShowed = false;
        StartCoroutine(WaitBeforeFailVideo());
        // Takes back the count that ShowVideo added, since this video did not play: 4 becomes 5 at
        // the show and 4 again here.
        Prefs.SetInt(KEY_SHOWED_VIDEO, Prefs.GetInt(KEY_SHOWED_VIDEO, 0) - 1);
    }

    private IEnumerator WaitBeforeFailVideo()
    {
        yield return Wait.EndOfFrame;
        OnVideoFail(lastRewardedPlacement);
    }

    private IEnumerator WaitBeforeRewardVideoClose()
    {
        yield return Wait.EndOfFrame;
        // Started as its own coroutine so that the reload below need not wait for the second to
        // pass.
        StartCoroutine(WaitBeforeVideoEnd());
        LoadRewarded();
    }

    private IEnumerator WaitBeforeVideoEnd()
    {
        yield return waitForVideoEnd;
        if (wasRewarded)
        {
            VideoSuccessEvent?.Invoke();
        }
        else
        {
            Prefs.SetInt(KEY_CANCELED_VIDEO, Prefs.GetInt(KEY_CANCELED_VIDEO, 0) + 1);
            VideoCaneceledEvent?.Invoke();
        }
    }
}
