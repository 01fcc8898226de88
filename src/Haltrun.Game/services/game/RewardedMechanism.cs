using Haltrun.Platform;

namespace Haltrun.Game;

/// <summary>
/// The facade's rewarded videos: the provider's, and every "DevaRewardedInterval"-th one a house
/// ad; without a provider a house ad stands in, as the readiness answer promised.
/// </summary>
public class RewardedMechanism : FullScreenAdMechanism
{
    public const string ObjectName = "RewardedMechanism";

    public event Action? SuccessEvent;
    public event Action? CancelEvent;
    public event Action? FailEvent;
    public event Action? DisplayEvent;
    public event Action? ClickEvent;

    private int cpRewardedInterval = -1;
    private CrossPromoAd? cpRewarded;

    public int CpRewardedInterval => cpRewardedInterval;

    public CrossPromoAd? CpRewarded => cpRewarded;

    protected override ref int CpInterval => ref cpRewardedInterval;

    protected override ref CrossPromoAd? CpAd => ref cpRewarded;

    protected override string IntervalKey => "DevaRewardedInterval";

    protected override CrossPromoFormat CpFormat => CrossPromoFormat.Rewarded;

    protected override bool FallsBackWithoutInterval => adsProvider is null;

    /// <summary>With a provider, its answer alone; without one, whether a house ad is loaded (loading one).</summary>
    public bool IsReady(string placement)
        => adsProvider is not null ? adsProvider.IsVideoAvailable(placement) : CrossPromoLoaded(load: true);

    protected override bool ProviderReady(string placement) => adsProvider!.IsVideoAvailable(placement);

    protected override void ProviderShow(string placement) => adsProvider!.ShowVideo(placement);

    protected override void Subscribe(IAdsProvider provider)
    {
        provider.VideoSuccessEvent += () => { ProviderAdEnded(); SuccessEvent?.Invoke(); };
        provider.VideoCaneceledEvent += () => { ProviderAdEnded(); CancelEvent?.Invoke(); };
        provider.VideoFailEvent += _ => { ProviderAdEnded(); FailEvent?.Invoke(); };
        provider.VideoDisplayEvent += _ => { ProviderAdDisplayed(); DisplayEvent?.Invoke(); };
        provider.VideoClickEvent += () => ClickEvent?.Invoke();
    }

    protected override void RaiseFail() => FailEvent?.Invoke();

    protected override void RaiseCrossPromoClosed(bool watched)
    {
        if (watched) SuccessEvent?.Invoke(); else CancelEvent?.Invoke();
    }
}
