namespace Haltrun.Platform;

/// <summary>One interstitial or rewarded ad unit inside the simulated SDK, and its pending answer.</summary>
internal sealed class FullScreenSlot
{
    public FullScreenSlot(string id, AdFormat format)
    {
        Id = id;
        Format = format;
        View = new FullScreenAd
        {
            Kind = format == AdFormat.Rewarded ? FullScreenAdKind.Video : FullScreenAdKind.Card,
            Closed = _ => ClosePending = true,
            Clicked = _ => ClickPending = true,
        };
    }

    public string Id { get; }
    public AdFormat Format { get; }
    public FullScreenAd View { get; }

    /// <summary>False for a unit the app never registered: its requests fail.</summary>
    public bool Registered = true;
    public SlotState State;
    /// <summary>When the pending answer (load or open) is due, and the frame it was posted in.</summary>
    public double DueAt;
    public int PostedFrame;
    public bool WillFill, WillFail, EarlyClose;
    public double ExpiresAt;
    public string Network = "";
    /// <summary>A request made while ready: "loaded" is told again.</summary>
    public bool LoadedNoticePending;
    /// <summary>A request made while showing: it starts when the ad closes.</summary>
    public bool RequestAfterShow;
    public bool ClosePending, ClickPending, RewardSent;
    /// <summary>A show asked for with nothing loaded: its failure is told in the next frame.</summary>
    public bool ShowFailPending;
    public int ShowFailFrame;
    public double LateRewardAt = double.NaN;
    public int LateRewardFrame;
}

internal enum SlotState
{
    Empty,
    Loading,
    Ready,
    Opening,
    Showing,
}
