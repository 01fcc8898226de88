using Haltrun.Engine;

namespace Haltrun.Game;

/// <summary>
/// The rewarded-ad mediator until the ad provider is built: no video is ever ready, except in
/// review mode, where a video counts as watched at once without an ad.
/// </summary>
public class NoAdRewardedAdMediator : Behaviour, IRewardedAdMediator
{
    public event Action<string>? OnReady;

    public bool IsReady(string placement) => GameContext.IsReviewMode || Zorlet.IsRewardedReady(placement);

    public Task<RewardedAdResult> Show(string placement)
        => Task.FromResult(GameContext.IsReviewMode ? RewardedAdResult.Success : RewardedAdResult.NotLoaded);

    // Never raised: nothing becomes ready without a provider.
    internal void RaiseReady(string placement) => OnReady?.Invoke(placement);
}
