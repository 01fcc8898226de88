namespace Haltrun.Game;

/// <summary>Between a rewarded-ad button and the services facade: readiness and one awaited result per showing.</summary>
public interface IRewardedAdMediator
{
    event Action<string>? OnReady;

    bool IsReady(string placement);

    Task<RewardedAdResult> Show(string placement);
}
