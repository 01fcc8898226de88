/*
 * Runs interstitials and rewarded videos through one state machine per ad unit: Empty, Loading,
 * Ready, Opening, Showing, then Empty again. Request and Show draw the outcome and record when it
 * is due, but raise no ad event themselves. TickFullScreen later moves the slot on and raises the
 * events, leaving an ad on screen to TickShowing. Presses on the view only set flags in the slot,
 * which TickShowing reads. Both formats share this path and differ in their dictionary, settings
 * and events.
 */
namespace Haltrun.Platform;

public sealed partial class SimulatedMediationSdk
{
    public event Action<string>? InterstitialLoaded;
    public event Action<string, string>? InterstitialFailed;
    public event Action<string>? InterstitialShown;
    public event Action<string>? InterstitialClicked;
    public event Action<string>? InterstitialDismissed;
    public event Action<string>? InterstitialExpired;

    public event Action<string>? RewardedVideoLoaded;
    public event Action<string, string>? RewardedVideoFailed;
    public event Action<string>? RewardedVideoExpired;
    public event Action<string>? RewardedVideoShown;
    public event Action<string, string>? RewardedVideoFailedToPlay;
    public event Action<string, string, float>? RewardedVideoReceivedReward;
    public event Action<string>? RewardedVideoClosed;

    /// <summary>Requests sent per format since the runtime started (loaded-again answers included).</summary>
    public int InterstitialRequests { get; private set; }
    public int RewardedRequests { get; private set; }

    public void RequestInterstitialAd(string adUnitId, string keywords = "", string userDataKeywords = "")
    {
        // Counted before Request decides anything, so calls that are ignored or join a load
        // already under way count too.
        InterstitialRequests++;
        Request(interstitials, adUnitId, AdFormat.Interstitial);
    }

    public bool IsInterstitialReady(string adUnitId) => IsReady(interstitials, adUnitId);

    public void ShowInterstitialAd(string adUnitId) => Show(interstitials, adUnitId, AdFormat.Interstitial);

    public void RequestRewardedVideo(string adUnitId, IReadOnlyList<object>? mediationSettings = null, string? keywords = null,
        string? userDataKeywords = null, double latitude = IMediationSdk.NoLocation, double longitude = IMediationSdk.NoLocation, string? customerId = null)
    {
        RewardedRequests++;
        Request(rewarded, adUnitId, AdFormat.Rewarded);
    }

    public bool HasRewardedVideo(string adUnitId) => IsReady(rewarded, adUnitId);

    public void ShowRewardedVideo(string adUnitId, string? customData = null) => Show(rewarded, adUnitId, AdFormat.Rewarded);

    /// <summary>
    /// Only Ready counts: once Show has accepted an ad, its unit reads as not ready.
    /// </summary>
    private bool IsReady(Dictionary<string, FullScreenSlot> slots, string id)
        => IsSdkInitialized && slots.TryGetValue(id, out var slot) && slot.State == SlotState.Ready;

    private void Request(Dictionary<string, FullScreenSlot> slots, string id, AdFormat format)
    {
        if (!IsSdkInitialized) { Note(SdkLogLevel.Debug, "Request", $"{format} {id} before the SDK is ready: ignored"); return; }
        if (!slots.TryGetValue(id, out var slot))
        {
            // An unknown unit still answers, as the real service would, with a failure.
            slot = new FullScreenSlot(id, format) { Registered = false };
            slots.Add(id, slot);
        }
        if (!slot.Registered)
        {
            // WillFill is still false in such a slot, so the answer is a failure, and returning
            // here spends no random draw. Further requests while it is Loading share that one
            // answer.
            if (slot.State == SlotState.Empty) Pend(slot, SlotState.Loading, 0);
            return;
        }
        switch (slot.State)
        {
            case SlotState.Empty:
                // The outcome is fixed now and only told after the latency. A network is picked
                // only for a fill.
                slot.WillFill = Chance(format == AdFormat.Rewarded ? settings.RewardedFill : settings.InterstitialFill);
                slot.Network = slot.WillFill ? PickNetwork() : "";
                Pend(slot, SlotState.Loading, LoadLatency());
                Note(SdkLogLevel.Debug, "Request", $"{format} {id}");
                break;
            case SlotState.Ready:
                // No new load starts and ExpiresAt is not extended; the new PostedFrame holds the
                // repeated "loaded" back until a later frame.
                slot.LoadedNoticePending = true;
                slot.PostedFrame = Frame;
                break;
            case SlotState.Opening:
            case SlotState.Showing:
                // A flag, not a count: several requests during one show lead to a single load
                // afterwards.
                slot.RequestAfterShow = true;
                break;
            // Loading: one request at a time; the answer on its way serves this one too.
        }
    }

    private void Show(Dictionary<string, FullScreenSlot> slots, string id, AdFormat format)
    {
        if (!IsSdkInitialized) return;
        if (!slots.TryGetValue(id, out var slot)) return;
        if (slot.State != SlotState.Ready || FullScreenBusy())
        {
            // Asking again for an ad that is already opening or showing is ignored, not reported
            // as a failure.
            if (slot.State is SlotState.Opening or SlotState.Showing) return;
            // Nothing to play, or another full-screen ad is up (one at a time, like a phone's ad
            // activity): the failure comes in the next frame; a load under way or a loaded ad stays.
            slot.ShowFailPending = true;
            slot.ShowFailFrame = Frame;
            return;
        }
        slot.WillFail = Chance(format == AdFormat.Rewarded ? settings.RewardedShowFailure : settings.InterstitialShowFailure);
        // The order of the tests matters to the random sequence: an interstitial, or a video the
        // player closes, takes no early-close draw.
        slot.EarlyClose = format == AdFormat.Rewarded && AutoClose && Chance(settings.RewardedEarlyClose);
        Pend(slot, SlotState.Opening, 0);
    }

    /// <summary>A full-screen ad is on screen (this SDK's or a house ad) or about to open.</summary>
    private bool FullScreenBusy()
    {
        if (overlay.IsFullScreenUp) return true;
        // The overlay knows an ad only after Open, so slots still Opening are checked here.
        // Without this, two shows in one frame could both be accepted.
        foreach (var slot in interstitials.Values) if (slot.State == SlotState.Opening) return true;
        foreach (var slot in rewarded.Values) if (slot.State == SlotState.Opening) return true;
        return false;
    }

    /// <summary>
    /// Enters a waiting state. With a delay of 0 the time is due at once, and the recorded frame is
    /// what keeps the answer out of the calling frame.
    /// </summary>
    private void Pend(FullScreenSlot slot, SlotState state, double delay)
    {
        slot.State = state;
        slot.DueAt = Now + delay;
        slot.PostedFrame = Frame;
    }

    private void TickFullScreen(FullScreenSlot slot)
    {
        bool rewardedFormat = slot.Format == AdFormat.Rewarded;
        // NaN means no late reward is owed. This stands outside the switch because the ad has
        // closed by then and the slot may already be loading the next one.
        if (!double.IsNaN(slot.LateRewardAt) && Due(slot.LateRewardAt, slot.LateRewardFrame))
        {
            slot.LateRewardAt = double.NaN;
            RewardedVideoReceivedReward?.Invoke(slot.Id, RewardLabel, 1f);
        }
        // A failed show has its own flag and frame, so it disturbs neither the state nor the due
        // time of a load under way.
        if (slot.ShowFailPending && Frame > slot.ShowFailFrame)
        {
            slot.ShowFailPending = false;
            RaiseFailToPlay(slot);
        }
        switch (slot.State)
        {
            case SlotState.Loading when Due(slot.DueAt, slot.PostedFrame):
                if (slot.WillFill)
                {
                    // The state changes before the event, so a handler may show the ad straight
                    // from "loaded", or request again straight from a failure.
                    slot.State = SlotState.Ready;
                    // With 3600, an ad loaded at 100 expires at 3700; with 0 the limit is
                    // infinity, which Now never reaches.
                    slot.ExpiresAt = settings.ExpirySeconds > 0 ? Now + settings.ExpirySeconds : double.PositiveInfinity;
                    if (rewardedFormat) RewardedVideoLoaded?.Invoke(slot.Id); else InterstitialLoaded?.Invoke(slot.Id);
                }
                else
                {
                    slot.State = SlotState.Empty;
                    string error = slot.Registered ? "No fill." : "Ad unit not registered.";
                    if (rewardedFormat) RewardedVideoFailed?.Invoke(slot.Id, error); else InterstitialFailed?.Invoke(slot.Id, error);
                }
                break;
            case SlotState.Ready:
                // A repeated "loaded" goes first; expiry is looked at only on a tick without one.
                if (slot.LoadedNoticePending && Frame > slot.PostedFrame)
                {
                    slot.LoadedNoticePending = false;
                    if (rewardedFormat) RewardedVideoLoaded?.Invoke(slot.Id); else InterstitialLoaded?.Invoke(slot.Id);
                }
                else if (Now >= slot.ExpiresAt)
                {
                    slot.State = SlotState.Empty;
                    if (rewardedFormat) RewardedVideoExpired?.Invoke(slot.Id); else InterstitialExpired?.Invoke(slot.Id);
                }
                break;
            case SlotState.Opening when Due(slot.DueAt, slot.PostedFrame):
                if (slot.WillFail) FailToPlay(slot);
                else Open(slot);
                break;
            case SlotState.Showing:
                TickShowing(slot);
                break;
        }
    }

    private void FailToPlay(FullScreenSlot slot)
    {
        // Emptied before the event so that a handler's own request starts a load; a queued request
        // then finds the slot Loading and adds nothing.
        slot.State = SlotState.Empty;
        RaiseFailToPlay(slot);
        RequestQueued(slot);
    }

    /// <summary>
    /// Serves both a show that was refused and one that failed on opening. Interstitials report
    /// this through the same event as a failed load, so only the error text tells the two apart.
    /// </summary>
    private void RaiseFailToPlay(FullScreenSlot slot)
    {
        const string error = "The ad could not be played.";
        if (slot.Format == AdFormat.Rewarded) RewardedVideoFailedToPlay?.Invoke(slot.Id, error);
        else InterstitialFailed?.Invoke(slot.Id, error);
    }

    private void Open(FullScreenSlot slot)
    {
        slot.State = SlotState.Showing;
        // The slot and its view are reused for each show; a press left over from the last one
        // would otherwise close or click the new ad.
        slot.ClosePending = slot.ClickPending = slot.RewardSent = false;
        var view = slot.View;
        bool video = slot.Format == AdFormat.Rewarded;
        view.Title = slot.Network;
        view.Caption = video ? "Rewarded video" : "Advertisement";
        view.Length = video ? settings.RewardedSeconds : 0;
        // A video can be closed from its first moment, at the price of the reward; a card makes
        // the player wait.
        view.CloseAfter = video ? 0 : settings.InterstitialCloseSeconds;
        overlay.Show(view);
        if (video) RewardedVideoShown?.Invoke(slot.Id); else InterstitialShown?.Invoke(slot.Id);
        ReportImpression(slot.Id, slot.Format, slot.Network);
    }

    private void TickShowing(FullScreenSlot slot)
    {
        var view = slot.View;
        bool video = slot.Format == AdFormat.Rewarded;
        if (slot.ClickPending)
        {
            slot.ClickPending = false;
            if (!video) InterstitialClicked?.Invoke(slot.Id);
        }
        // Finished stays true until the close, so RewardSent keeps the reward to one. Coming
        // before the close check, it also rewards a close pressed on the tick the video ends.
        if (video && !slot.RewardSent && view.Finished && settings.LateRewardSeconds < 0)
        {
            slot.RewardSent = true;
            RewardedVideoReceivedReward?.Invoke(slot.Id, RewardLabel, 1f);
        }
        if (AutoClose && !slot.ClosePending)
        {
            // With the default times, a 6 s video closes at 6.5 s, or at 3 s when closed early,
            // and a card at 2 + 0.5 = 2.5 s. The 1e-9 below absorbs rounding in the elapsed time.
            double closeAt = video
                ? (slot.EarlyClose ? view.Length * 0.5 : view.Length + settings.AutoCloseSeconds)
                : view.CloseAfter + settings.AutoCloseSeconds;
            if (view.Elapsed >= closeAt - 1e-9) slot.ClosePending = true;
        }
        if (!slot.ClosePending) return;
        slot.ClosePending = false;
        overlay.Remove(view);
        slot.State = SlotState.Empty;
        if (video)
        {
            // A video closed at 4 of 6 s is not Finished and earns nothing. Otherwise the reward
            // is only scheduled, so even with a delay of 0 the closed event comes first.
            if (!slot.RewardSent && view.Finished && settings.LateRewardSeconds >= 0)
            {
                slot.RewardSent = true;
                slot.LateRewardAt = Now + settings.LateRewardSeconds;
                slot.LateRewardFrame = Frame;
            }
            RewardedVideoClosed?.Invoke(slot.Id);
        }
        else
        {
            InterstitialDismissed?.Invoke(slot.Id);
        }
        RequestQueued(slot);
    }

    /// <summary>
    /// Call this only once the slot has left Opening and Showing, or Request would just set the
    /// flag again. Going through Request directly leaves the public request counters as they were.
    /// </summary>
    private void RequestQueued(FullScreenSlot slot)
    {
        if (!slot.RequestAfterShow) return;
        slot.RequestAfterShow = false;
        Request(slot.Format == AdFormat.Rewarded ? rewarded : interstitials, slot.Id, slot.Format);
    }
}
