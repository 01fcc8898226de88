namespace Haltrun.Platform;

/// <summary>Where a banner sits on the screen; the game only uses the bottom centre.</summary>
public enum BannerPosition
{
    TopCenter,
    BottomCenter,
}
