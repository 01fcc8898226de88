using System.Collections;
using System.Globalization;
using Haltrun.Engine;
using Haltrun.Platform;

namespace Haltrun.Game;

/// <summary>
/// What the facade's interstitial and rewarded mechanisms share: the provider's ads, every n-th
/// one replaced by a house ad of the cross-promotion service ("Deva...Interval", below 0 off),
/// a house ad as the fallback when the provider has none, and a failure told at the end of the
/// frame when nothing at all can be shown. House ads report their end at the end of the frame
/// after they are hidden and are then destroyed; the next one starts loading at once.
/// </summary>
public abstract class FullScreenAdMechanism : Behaviour
{
    protected int normalAdsCounter;
    protected string lastPlacement = "";
    protected bool showBannerAgain;
    protected IAdsProvider? adsProvider;

    private Action<bool>? onCpClosed;
    private Action? onCpFailed;

    /// <summary>The banner mechanism, told while a full-screen ad is up.</summary>
    public BannerMechanism? Banner { get; set; }

    /// <summary>Provider ads shown since the last house ad.</summary>
    public int NormalAdsCounter => normalAdsCounter;

    public string LastPlacement => lastPlacement;

    public IAdsProvider? AdsProvider => adsProvider;

    /// <summary>The parameter naming every how many ads one is a house ad.</summary>
    protected abstract string IntervalKey { get; }

    /// <summary>The format's house-ad interval as last read (below 0: house ads off).</summary>
    protected abstract ref int CpInterval { get; }

    /// <summary>The format's house ad, loading, loaded or on screen; none between them.</summary>
    protected abstract ref CrossPromoAd? CpAd { get; }

    protected abstract CrossPromoFormat CpFormat { get; }

    protected abstract bool ProviderReady(string placement);

    protected abstract void ProviderShow(string placement);

    /// <summary>Hooks the provider's events of this format.</summary>
    protected abstract void Subscribe(IAdsProvider provider);

    /// <summary>Raised when nothing could be shown, and when a shown ad failed.</summary>
    protected abstract void RaiseFail();

    /// <summary>A house ad closed: watched through or not.</summary>
    protected abstract void RaiseCrossPromoClosed(bool watched);

    public void Initialize() => ReadInterval();

    public void SetProvider(IAdsProvider provider)
    {
        adsProvider = provider;
        Subscribe(provider);
    }

    /// <summary>Shows the provider's ad, or a house ad when it is its turn or the provider has none.</summary>
    public void Show(string placement)
    {
        lastPlacement = placement;
        ReadInterval();
        if (CpInterval >= 1 && normalAdsCounter + 1 >= CpInterval && TryShowCrossPromo()) return;
        if (adsProvider is not null && ProviderReady(placement))
        {
            normalAdsCounter++;
            ProviderShow(placement);
            return;
        }
        if ((CpInterval < 0 && !FallsBackWithoutInterval) || !TryShowCrossPromo()) StartCoroutine(FailAtEndOfFrame());
    }

    /// <summary>Whether a house ad stands in when the provider has none even with the interval off.</summary>
    protected virtual bool FallsBackWithoutInterval => false;

    /// <summary>Reads the interval afresh (the remote value may have come); with house ads on, one starts loading ahead of its turn.</summary>
    protected void ReadInterval()
    {
        CpInterval = int.TryParse(Zorlet.GetParameter(IntervalKey), NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? n : -1;
        if (CpInterval >= 0) CrossPromoLoaded(load: true);
    }

    /// <summary>Whether a house ad is loaded and free to show; with <paramref name="load"/>, starts loading one when there is none.</summary>
    protected bool CrossPromoLoaded(bool load)
    {
        if (CpAd is not null && (CpAd.IsFailed || CpAd.IsDestroyed)) { CpAd.Destroy(); CpAd = null; }
        if (CpAd is null && load) CpAd = CrossPromotionService.Current.Load(CpFormat);
        return CpAd is not null && CpAd.IsLoaded && !CpAd.IsShowing;
    }

    private bool TryShowCrossPromo()
    {
        if (!CrossPromoLoaded(load: true)) return false;
        var ad = CpAd!;
        onCpClosed ??= watched => StartCoroutine(EndCrossPromo(watched, failed: false));
        onCpFailed ??= () => StartCoroutine(EndCrossPromo(false, failed: true));
        ad.Closed += onCpClosed;
        ad.Failed += onCpFailed;
        Banner?.SetFullScreen(true);
        ad.Show();
        normalAdsCounter = 0;
        Debug.Log($"{GetType().Name} :: Show :: house ad for {ad.Game} at {lastPlacement}");
        return true;
    }

    private IEnumerator EndCrossPromo(bool watched, bool failed)
    {
        var ad = CpAd;
        yield return Wait.EndOfFrame;
        if (ad is not null)
        {
            ad.Closed -= onCpClosed;
            ad.Failed -= onCpFailed;
            ad.Destroy();
        }
        if (ReferenceEquals(CpAd, ad)) CpAd = null;
        Banner?.SetFullScreen(false);
        if (failed) RaiseFail(); else RaiseCrossPromoClosed(watched);
        ReadInterval();
    }

    private IEnumerator FailAtEndOfFrame()
    {
        yield return Wait.EndOfFrame;
        Banner?.SetFullScreen(false);
        RaiseFail();
    }

    /// <summary>A provider ad went on screen: the banner makes way for it.</summary>
    protected void ProviderAdDisplayed()
    {
        showBannerAgain = Banner is not null && Banner.IsOnScreen;
        Banner?.SetFullScreen(true);
    }

    /// <summary>A provider ad ended: a banner that made way comes back.</summary>
    protected void ProviderAdEnded()
    {
        showBannerAgain = false;
        Banner?.SetFullScreen(false);
    }
}
