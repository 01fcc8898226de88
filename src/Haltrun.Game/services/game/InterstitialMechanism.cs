/*
 * Fills in the interstitial side of the flow that FullScreenAdMechanism runs. SetProvider hooks
 * the provider's events through Subscribe; Show in the base class then picks provider or house ad
 * and calls back into the overrides here to show it and raise events. The interval and the house
 * ad are kept here, but the base class reads and writes them by reference.
 */
using Haltrun.Platform;

namespace Haltrun.Game;

/// <summary>The facade's interstitials: the provider's, and every "DevaInterstitialInterval"-th one a house ad.</summary>
public class InterstitialMechanism : FullScreenAdMechanism
{
    public const string ObjectName = "InterstitialMechanism";

    public event Action? CloseEvent;
    public event Action? DisplayEvent;
    public event Action? ClickEvent;
    public event Action? FailEvent;

    private int cpInterstitialInterval = -1;
    private CrossPromoAd? cpInterstitial;

    public int CpInterstitialInterval => cpInterstitialInterval;

    public CrossPromoAd? CpInterstitial => cpInterstitial;

    protected override ref int CpInterval => ref cpInterstitialInterval;

    protected override ref CrossPromoAd? CpAd => ref cpInterstitial;

    protected override string IntervalKey => "DevaInterstitialInterval";

    protected override CrossPromoFormat CpFormat => CrossPromoFormat.Interstitial;

    /// <summary>The provider's answer, else a loaded house ad (loading one) when house ads are on.</summary>
    public bool IsReady(string placement)
    {
        if (adsProvider is not null && adsProvider.IsInterstitialReady(placement)) return true;
        ReadInterval();
        // An interval of 0 counts as on here: a house ad never takes a turn, yet can stand in when
        // the provider has none.
        return cpInterstitialInterval >= 0 && CrossPromoLoaded(load: true);
    }

    protected override bool ProviderReady(string placement) => adsProvider!.IsInterstitialReady(placement);

    protected override void ProviderShow(string placement) => adsProvider!.ShowAdWithLocation(placement);

    protected override void Subscribe(IAdsProvider provider)
    {
        // The banner is released before the game's handlers run. These lambdas are never removed,
        // so setting the same provider twice would raise every event twice.
        provider.EndOfAdEvent += () => { ProviderAdEnded(); CloseEvent?.Invoke(); };
        provider.AdFailEvent += () => { ProviderAdEnded(); FailEvent?.Invoke(); };
        provider.InterstitialDisplayEvent += _ => { ProviderAdDisplayed(); DisplayEvent?.Invoke(); };
        provider.InterstitialClickedEvent += () => ClickEvent?.Invoke();
    }

    protected override void RaiseFail() => FailEvent?.Invoke();

    protected override void RaiseCrossPromoClosed(bool watched) => CloseEvent?.Invoke();
}
