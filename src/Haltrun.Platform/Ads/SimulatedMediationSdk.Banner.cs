/*
 * Handles banner requests from call to screen: RequestBanner draws the outcome at once and stores
 * it in the unit's slot with a due time and frame, raising no event. TickBanner later reads that
 * slot, raises the failure, or puts the view on the overlay and reports the impression. Clicks
 * travel the same way, as a flag set by the view and told on a tick.
 */
namespace Haltrun.Platform;

public sealed partial class SimulatedMediationSdk
{
    public const float BannerHeight = AdOverlay.BannerHeightPoints;

    public event Action<string, float>? BannerLoaded;
    public event Action<string, string>? BannerFailed;
    public event Action<string>? BannerClicked;

    public int BannerRequests { get; private set; }

    /// <summary>Whether the banner of that unit is on screen.</summary>
    public bool IsBannerVisible(string adUnitId) => banners.TryGetValue(adUnitId, out var slot) && slot.Loaded && slot.View.Visible;

    /// <summary>The place and largest size the last request for that unit asked for; none before one.</summary>
    public (BannerPosition Position, float MaxWidth, float MaxHeight)? BannerRequestOf(string adUnitId)
        => banners.TryGetValue(adUnitId, out var slot) && slot.MaxWidth > 0 ? (slot.Position, slot.MaxWidth, slot.MaxHeight) : null;

    public void RequestBanner(string adUnitId, BannerPosition position, float maxWidth, float maxHeight, string keywords = "", string userDataKeywords = "")
    {
        if (!IsSdkInitialized) return;
        BannerRequests++;
        if (!banners.TryGetValue(adUnitId, out var slot))
        {
            // An unknown unit gets an unregistered slot, so its request is still answered, by a
            // failure in TickBanner.
            slot = new BannerSlot(adUnitId) { Registered = false };
            banners.Add(adUnitId, slot);
        }
        // A request during a load is counted but changes nothing: the first one's position and
        // size stand.
        if (slot.Loading) return;
        slot.Position = position;
        slot.MaxWidth = maxWidth;
        slot.MaxHeight = maxHeight;
        slot.Loading = true;
        // An unregistered unit short-circuits before Chance, so it uses up no fill draw.
        slot.WillFill = slot.Registered && Chance(settings.BannerFill);
        slot.Network = slot.WillFill ? PickNetwork() : "";
        slot.DueAt = Now + (slot.Registered ? LoadLatency() : 0);
        slot.PostedFrame = Frame;
    }

    public void SetBannerVisibility(string adUnitId, bool visible)
    {
        if (banners.TryGetValue(adUnitId, out var slot) && slot.Loaded) slot.View.Visible = visible;
    }

    public void DestroyBanner(string adUnitId)
    {
        if (!banners.TryGetValue(adUnitId, out var slot)) return;
        // Clearing Loading also cancels a pending answer, since TickBanner returns without it; the
        // slot itself stays for later requests.
        slot.Loaded = slot.Loading = false;
        slot.View.Visible = false;
        overlay.RemoveBanner(slot.View);
    }

    private void TickBanner(BannerSlot slot)
    {
        if (slot.ClickPending)
        {
            slot.ClickPending = false;
            BannerClicked?.Invoke(slot.Id);
        }
        if (!slot.Loading || !Due(slot.DueAt, slot.PostedFrame)) return;
        // Cleared before the events, so a handler can request again at once.
        slot.Loading = false;
        if (!slot.WillFill)
        {
            // A failed reload leaves Loaded and the view alone, so an earlier banner stays up.
            BannerFailed?.Invoke(slot.Id, slot.Registered ? "No fill." : "Ad unit not registered.");
            return;
        }
        // A banner goes on screen as soon as it arrives; the app hides it if it is not wanted.
        slot.Loaded = true;
        var view = slot.View;
        view.Title = slot.Network;
        view.Caption = "Advertisement";
        view.Visible = true;
        overlay.AddBanner(view);
        BannerLoaded?.Invoke(slot.Id, BannerHeight);
        ReportImpression(slot.Id, AdFormat.Banner, slot.Network);
    }
}
