namespace Haltrun.Platform;

/// <summary>One banner ad unit inside the simulated SDK.</summary>
internal sealed class BannerSlot
{
    public BannerSlot(string id)
    {
        Id = id;
        // Made here, once: a lambda in a per-frame method that reads the slot would cost an object per call.
        View = new BannerAd { Clicked = _ => ClickPending = true };
    }

    public string Id { get; }
    public BannerAd View { get; }
    public bool Registered = true;
    public bool Loading, Loaded, WillFill, ClickPending;
    public double DueAt;
    public int PostedFrame;
    public string Network = "";
    /// <summary>Where and how large the last request asked the banner to be.</summary>
    public BannerPosition Position;
    public float MaxWidth, MaxHeight;
}
