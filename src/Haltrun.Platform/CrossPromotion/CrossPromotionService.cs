/*
 * Simulates the life of house ads: load, show, click, close and destroy. Load decides at once
 * whether the ad will fill and when, but the result appears on the ad only when Tick, run in each
 * frame's PointerEvents phase, finds it due. Show and Hide change the overlay directly, while
 * failures, clicks and closes are left as pending flags on the ad, which Tick turns into its
 * events. Attach must run first, since it supplies the runtime, overlay, settings and random
 * source the rest relies on.
 */
using Haltrun.Engine;

namespace Haltrun.Platform;

/// <summary>
/// The publisher's cross-promotion service: house ads for its other games, with a load latency
/// and a fill rate of their own (<see cref="CrossPromotionSettings"/>), drawn on the
/// <see cref="AdOverlay"/>. Answers come in a later frame, at the start of the frame.
/// </summary>
public sealed class CrossPromotionService : IEngineService
{
    /// <summary>
    /// An ad stays here from Load until Destroy, even after it has failed or closed.
    /// </summary>
    private readonly List<CrossPromoAd> ads = new();
    private EngineRuntime runtime = null!;
    private AdOverlay overlay = null!;
    private CrossPromotionSettings settings = null!;
    private System.Random random = null!;
    private int gameIndex;

    public static CrossPromotionService Current => EngineRuntime.Current.Service<CrossPromotionService>();

    public void Attach(EngineRuntime runtime)
    {
        this.runtime = runtime;
        overlay = runtime.Service<AdOverlay>();
        var platform = PlatformSettings.Current;
        settings = platform.Get<CrossPromotionSettings>();
        random = platform.RandomFor(settings.Name);
        runtime.AddPhaseHandler(FramePhase.PointerEvents, Tick);
    }

    public CrossPromotionSettings Settings => settings;

    private bool AutoClose => settings.AutoClose ?? overlay.SimulatedPlayer;

    /// <summary>Ads asked for since the runtime started.</summary>
    public int Requests { get; private set; }

    /// <summary>Starts loading a house ad; check <see cref="CrossPromoAd.IsLoaded"/> later.</summary>
    public CrossPromoAd Load(CrossPromoFormat format)
    {
        Requests++;
        double fill = format switch
        {
            CrossPromoFormat.Interstitial => settings.InterstitialFill,
            CrossPromoFormat.Rewarded => settings.RewardedFill,
            _ => settings.BannerFill,
        };
        // A fill of 1 or 0 is settled without a random draw; at 0.25 the ad fills when the draw is
        // below 0.25.
        bool willFill = fill >= 1 || (fill > 0 && random.NextDouble() < fill);
        var games = settings.Games;
        string game = games.Length == 0 ? "Another game" : games[gameIndex++ % games.Length];
        // The factor runs from 0.5 to just under 1.5, so a latency of 2 s becomes 1 s to almost 3
        // s.
        double latency = settings.LatencySeconds * (0.5 + random.NextDouble());
        var ad = new CrossPromoAd(this, format, game, willFill, Now + latency, Frame);
        ads.Add(ad);
        return ad;
    }

    private double Now => runtime.Clock.UnscaledTime;
    private int Frame => runtime.Clock.FrameCount;

    internal void Show(CrossPromoAd ad)
    {
        if (ad.IsDestroyed || ad.IsShowing) return;
        if (!ad.IsLoaded)
        {
            // Told in the next frame, like every answer.
            ad.IsFailed = true;
            // Ends a load still under way: IsFailed keeps Tick from completing it, and
            // ClosePending here marks a failure to report. A load that merely gets no fill sets no
            // such mark, so it raises no event until the ad is shown.
            ad.WillFill = false;
            ad.DueAt = Now;
            ad.PostedFrame = Frame;
            ad.IsLoaded = false;
            ad.ClosePending = true;
            return;
        }
        ad.IsShowing = true;
        ad.ShownAt = Now;
        if (ad.Format == CrossPromoFormat.Banner)
        {
            ad.Banner.Visible = true;
            overlay.AddBanner(ad.Banner);
            return;
        }
        ad.View.CloseAfter = ad.Format == CrossPromoFormat.Rewarded ? settings.RewardedSeconds : settings.CloseSeconds;
        overlay.Show(ad.View);
    }

    internal void Hide(CrossPromoAd ad)
    {
        // Only banners are hidden here; a full-screen ad leaves through Tick or Destroy. The
        // banner stays loaded, so Show can bring it back.
        if (ad.Format != CrossPromoFormat.Banner || !ad.IsShowing) return;
        ad.IsShowing = false;
        ad.Banner.Visible = false;
        overlay.RemoveBanner(ad.Banner);
    }

    internal void Destroy(CrossPromoAd ad)
    {
        if (ad.IsDestroyed) return;
        ad.IsDestroyed = true;
        ad.IsShowing = false;
        overlay.Remove(ad.View);
        overlay.RemoveBanner(ad.Banner);
        ads.Remove(ad);
    }

    private void Tick()
    {
        // Backwards: a handler may destroy its ad.
        for (int i = ads.Count - 1; i >= 0; i--)
        {
            // One handler may destroy several ads: if four shrink to one while i is 3, indexes 2
            // and 1 no longer exist.
            if (i >= ads.Count) continue;
            var ad = ads[i];
            if (ad.IsDestroyed) continue;
            if (ad.ClickPending)
            {
                ad.ClickPending = false;
                ad.RaiseClicked();
            }
            // The frame test holds the answer back to a later frame even at zero latency; 1e-9
            // absorbs rounding in the clock sums.
            if (!ad.IsLoaded && !ad.IsFailed && Frame > ad.PostedFrame && Now >= ad.DueAt - 1e-9)
            {
                if (ad.WillFill) ad.IsLoaded = true; else ad.IsFailed = true;
                continue;
            }
            if (ad.IsFailed && ad.ClosePending && Frame > ad.PostedFrame)
            {
                ad.ClosePending = false;
                ad.RaiseFailed();
                continue;
            }
            if (!ad.IsShowing || ad.Format == CrossPromoFormat.Banner) continue;
            var view = ad.View;
            // With the default settings a rewarded ad closes itself after 5 + 0.5 = 5.5 s, an
            // interstitial after 2.5 s.
            if (AutoClose && !ad.ClosePending && view.Elapsed >= view.CloseAfter + settings.AutoCloseSeconds - 1e-9) ad.ClosePending = true;
            if (!ad.ClosePending) continue;
            // State is cleared before the event is raised, so a handler that calls Show again is
            // not turned away by IsShowing.
            ad.ClosePending = false;
            ad.IsShowing = false;
            overlay.Remove(view);
            ad.RaiseClosed(view.CloseVisible);
        }
    }
}
