using Haltrun.Engine;

namespace Haltrun.Game;

/// <summary>Headwear of an outfit.</summary>
public enum RunnerHat
{
    None,
    Cap,
    Crown,
    Halo,
    Headband,
    Beanie,
}

/// <summary>One outfit of the runner model: shirt and trouser colours and a hat.</summary>
public readonly record struct RunnerSkin(string Name, Color Shirt, Color Trousers, RunnerHat Hat, Color HatColor);

/// <summary>The outfits every runner model carries; their names are the shop's and the saved data's.</summary>
public static class RunnerSkins
{
    /// <summary>The outfit of a first run.</summary>
    public const string Default = "0";

    // Colours follow the shop's thumbnails: shirt, accent (the hat), trousers.
    public static readonly RunnerSkin[] All =
    {
        new("0", Color.Html("#2fa37c"), Color.Html("#1c6b52"), RunnerHat.None, Color.Html("#f4f4f4")),
        new("1", Color.Html("#f5518f"), Color.Html("#a8265a"), RunnerHat.Beanie, Color.Html("#ffd23f")),
        new("2", Color.Html("#3d7bf5"), Color.Html("#1d3f8f"), RunnerHat.Cap, Color.Html("#ffffff")),
        new("3", Color.Html("#ffb627"), Color.Html("#c46f00"), RunnerHat.Crown, Color.Html("#3a2c1a")),
        new("4", Color.Html("#8e5cf0"), Color.Html("#4b2a9c"), RunnerHat.Halo, Color.Html("#5ce1e6")),
        new("5", Color.Html("#2b2d42"), Color.Html("#8d99ae"), RunnerHat.Headband, Color.Html("#ef233c")),
    };

    public static bool TryGet(string name, out RunnerSkin skin)
    {
        foreach (var s in All)
            if (string.Equals(s.Name, name, StringComparison.Ordinal)) { skin = s; return true; }
        skin = default;
        return false;
    }
}
