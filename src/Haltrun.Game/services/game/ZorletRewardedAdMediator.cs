using System.Collections;
using Haltrun.Engine;

namespace Haltrun.Game;

/// <summary>
/// The rewarded-ad mediator over the services facade: turns the facade's three video events into
/// one awaited result per showing, polls readiness once a second after a "not ready", and grants
/// the reward at once in review mode (where it is always ready). A showing that hears no outcome within
/// <see cref="ShowTimeoutSeconds"/> of real time ends as not loaded, so the screen is never left
/// blocked by an ad that never reported back.
/// </summary>
public class ZorletRewardedAdMediator : Behaviour, IRewardedAdMediator
{
    /// <summary>Longer than any rewarded video with its end card.</summary>
    public const float ShowTimeoutSeconds = 120f;

    public event Action<string>? OnReady;

    private Coroutine? _rewardedAdReadyCheck;
    private readonly WaitForSeconds _waitFor1Second = new(1f);

    public bool IsPolling => _rewardedAdReadyCheck is not null;

    /// <summary>In review mode the reward needs no video, so the answer is yes even with none loaded.</summary>
    public bool IsReady(string placement)
    {
        if (GameContext.IsReviewMode || Zorlet.IsRewardedReady(placement)) return true;
        if (_rewardedAdReadyCheck is null) _rewardedAdReadyCheck = StartCoroutine(CheckRewardedAdReady(placement));
        return false;
    }

    private IEnumerator CheckRewardedAdReady(string placement)
    {
        do yield return _waitFor1Second;
        while (!Zorlet.IsRewardedReady(placement));
        OnReady?.Invoke(placement);
        _rewardedAdReadyCheck = null;
    }

    public async Task<RewardedAdResult> Show(string placement)
    {
        var result = new TaskCompletionSource<RewardedAdResult>();
        Action onSuccess = () => result.TrySetResult(RewardedAdResult.Success);
        Action onFail = () => result.TrySetResult(RewardedAdResult.NotLoaded);
        Action onCancel = () => result.TrySetResult(RewardedAdResult.Canceled);
        Zorlet.VideoSuccessEvent += onSuccess;
        Zorlet.VideoFailEvent += onFail;
        Zorlet.VideoCancelEvent += onCancel;
        Coroutine? timeout = null;
        try
        {
            if (GameContext.IsReviewMode)
            {
                result.TrySetResult(RewardedAdResult.Success);
            }
            else
            {
                Zorlet.ShowRewarded(placement);
                if (!result.Task.IsCompleted && GameObject.ActiveInHierarchy) timeout = StartCoroutine(TimeOut(result, placement));
            }
            return await result.Task;
        }
        finally
        {
            if (timeout is not null) StopCoroutine(timeout);
            Zorlet.VideoSuccessEvent -= onSuccess;
            Zorlet.VideoFailEvent -= onFail;
            Zorlet.VideoCancelEvent -= onCancel;
        }
    }

    private static IEnumerator TimeOut(TaskCompletionSource<RewardedAdResult> result, string placement)
    {
        yield return new WaitForSecondsRealtime(ShowTimeoutSeconds);
        if (result.TrySetResult(RewardedAdResult.NotLoaded))
            Debug.LogWarning($"ZorletRewardedAdMediator :: Show :: no outcome for {placement} after {ShowTimeoutSeconds:0} s: taken as not loaded");
    }
}
