using Haltrun.Engine;
using Haltrun.Game;

namespace Haltrun.Game.Tests.Screens;

/// <summary>A mediator whose video is always ready and whose outcome the test settles.</summary>
public sealed class ReadyMediator : Behaviour, IRewardedAdMediator
{
    public event Action<string>? OnReady;
    public TaskCompletionSource<RewardedAdResult>? Pending;
    public List<string> Shown { get; } = new();

    public bool IsReady(string placement) => true;

    public Task<RewardedAdResult> Show(string placement)
    {
        Shown.Add(placement);
        Pending = new TaskCompletionSource<RewardedAdResult>();
        return Pending.Task;
    }

    internal void Ready(string placement) => OnReady?.Invoke(placement);
}
