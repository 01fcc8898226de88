using Haltrun.Engine;

namespace Haltrun.Platform;

/// <summary>
/// One house ad for another of the publisher's games. It loads after a latency (or fails to),
/// is shown once on the <see cref="AdOverlay"/> like an interstitial (a banner sits at the
/// bottom), and tells how it ended: <see cref="Closed"/> with whether it was watched through (a
/// rewarded one counts as watched once its wait has passed), or <see cref="Failed"/>. Each is
/// told in the first frame after the player's press, on the main thread.
/// </summary>
public sealed class CrossPromoAd
{
    private readonly CrossPromotionService service;

    internal CrossPromoAd(CrossPromotionService service, CrossPromoFormat format, string game, bool willFill, double dueAt, int postedFrame)
    {
        this.service = service;
        Format = format;
        Game = game;
        WillFill = willFill;
        DueAt = dueAt;
        PostedFrame = postedFrame;
        View = new FullScreenAd
        {
            Kind = FullScreenAdKind.Card,
            Title = game,
            Caption = format == CrossPromoFormat.Rewarded ? "Watch to earn your reward" : "Another of our games",
            Closed = _ => ClosePending = true,
            Clicked = _ => ClickPending = true,
        };
        Banner = new BannerAd { Title = game, Caption = "Another of our games", Clicked = _ => ClickPending = true };
    }

    public CrossPromoFormat Format { get; }

    /// <summary>The advertised game.</summary>
    public string Game { get; }

    public bool IsLoaded { get; internal set; }

    /// <summary>The load came back empty; the ad can never be shown.</summary>
    public bool IsFailed { get; internal set; }

    public bool IsShowing { get; internal set; }

    public bool IsDestroyed { get; internal set; }

    /// <summary>Real time the ad went on screen.</summary>
    public double ShownAt { get; internal set; }

    /// <summary>Closed by the player: true when it was watched through.</summary>
    public event Action<bool>? Closed;

    public event Action? Failed;

    public event Action? Clicked;

    internal FullScreenAd View { get; }
    internal BannerAd Banner { get; }
    internal bool WillFill;
    internal double DueAt;
    internal int PostedFrame;
    internal bool ClosePending, ClickPending;

    /// <summary>Puts the ad on screen; one that is not loaded reports <see cref="Failed"/> in the next frame.</summary>
    public void Show() => service.Show(this);

    /// <summary>Takes a shown banner off the screen; full-screen ads close by the player's press.</summary>
    public void Hide() => service.Hide(this);

    /// <summary>Done with it: off the screen and forgotten by the service.</summary>
    public void Destroy() => service.Destroy(this);

    internal void RaiseClosed(bool watched) => Closed?.Invoke(watched);
    internal void RaiseFailed() => Failed?.Invoke();
    internal void RaiseClicked() => Clicked?.Invoke();
}
