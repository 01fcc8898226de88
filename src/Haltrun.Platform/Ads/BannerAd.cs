namespace Haltrun.Platform;

/// <summary>A banner as the window shows it: 320 x 50 points at the bottom centre while visible.</summary>
public sealed class BannerAd
{
    public string Title { get; set; } = "";

    public string Caption { get; set; } = "";

    public bool Visible { get; set; }

    public Action<BannerAd>? Clicked { get; set; }
}
