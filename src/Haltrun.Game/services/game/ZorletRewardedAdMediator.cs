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

    /// <remarks>
    /// The handlers settle the result and unhook themselves, so the showing ends on the main thread
    /// in the frame its event comes, whatever context the click came from.
    /// </remarks>
    public Task<RewardedAdResult> Show(string placement)
    {
        var result = new TaskCompletionSource<RewardedAdResult>();
        Action onSuccess = null!, onFail = null!, onCancel = null!;
        Coroutine? timeout = null;
        void Settle(RewardedAdResult outcome)
        {
            if (!result.TrySetResult(outcome)) return;
            Zorlet.VideoSuccessEvent -= onSuccess;
            Zorlet.VideoFailEvent -= onFail;
            Zorlet.VideoCancelEvent -= onCancel;
            if (timeout is not null) StopCoroutine(timeout);
        }
        onSuccess = () => Settle(RewardedAdResult.Success);
        onFail = () => Settle(RewardedAdResult.NotLoaded);
        onCancel = () => Settle(RewardedAdResult.Canceled);
        Zorlet.VideoSuccessEvent += onSuccess;
        Zorlet.VideoFailEvent += onFail;
        Zorlet.VideoCancelEvent += onCancel;
        if (GameContext.IsReviewMode)
        {
            Settle(RewardedAdResult.Success);
            return result.Task;
        }
        Zorlet.ShowRewarded(placement);
        if (!result.Task.IsCompleted && GameObject.ActiveInHierarchy) timeout = StartCoroutine(TimeOut(placement, () => Settle(RewardedAdResult.NotLoaded)));
        return result.Task;
    }

    private static IEnumerator TimeOut(string placement, Action giveUp)
    {
        yield return new WaitForSecondsRealtime(ShowTimeoutSeconds);
        Debug.LogWarning($"ZorletRewardedAdMediator :: Show :: no outcome for {placement} after {ShowTimeoutSeconds:0} s: taken as not loaded");
        giveUp();
    }
}
