namespace Haltrun.Platform;

/// <summary>One banner ad unit inside the simulated SDK.</summary>
internal sealed class BannerSlot
{
    public BannerSlot(string id)
    {
        Id = id;
        View = new BannerAd();
    }

    public string Id { get; }
    public BannerAd View { get; }
    public bool Registered = true;
    public bool Loading, Loaded, WillFill, ClickPending;
    public double DueAt;
    public int PostedFrame;
    public string Network = "";
}
