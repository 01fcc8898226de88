using Haltrun.Engine;

namespace Haltrun.Game;

/// <summary>Headwear of an outfit.</summary>
public enum RunnerHat
{
    None,
    Cap,
    TopHat,
    Crown,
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

    public static readonly RunnerSkin[] All =
    {
        new("0", new Color(0.16f, 0.55f, 0.46f), new Color(0.95f, 0.95f, 0.95f), RunnerHat.None, Color.White),
        new("1", new Color(0.85f, 0.2f, 0.2f), new Color(0.18f, 0.2f, 0.3f), RunnerHat.Cap, new Color(0.95f, 0.95f, 0.95f)),
        new("2", new Color(0.1f, 0.1f, 0.12f), new Color(0.1f, 0.1f, 0.12f), RunnerHat.TopHat, new Color(0.08f, 0.08f, 0.08f)),
        new("3", new Color(0.5f, 0.25f, 0.7f), new Color(0.3f, 0.15f, 0.45f), RunnerHat.Crown, new Color(1f, 0.8f, 0.15f)),
        new("4", new Color(0.98f, 0.78f, 0.1f), new Color(0.2f, 0.35f, 0.75f), RunnerHat.Headband, new Color(0.9f, 0.15f, 0.15f)),
        new("5", new Color(0.25f, 0.5f, 0.9f), new Color(0.4f, 0.4f, 0.42f), RunnerHat.Beanie, new Color(0.95f, 0.45f, 0.1f)),
        new("6", new Color(0.95f, 0.5f, 0.65f), new Color(0.95f, 0.95f, 0.95f), RunnerHat.Cap, new Color(0.95f, 0.5f, 0.65f)),
        new("7", new Color(0.3f, 0.6f, 0.2f), new Color(0.35f, 0.25f, 0.15f), RunnerHat.TopHat, new Color(0.3f, 0.6f, 0.2f)),
    };

    public static bool TryGet(string name, out RunnerSkin skin)
    {
        foreach (var s in All)
            if (string.Equals(s.Name, name, StringComparison.Ordinal)) { skin = s; return true; }
        skin = default;
        return false;
    }
}
