using Haltrun.Engine;

namespace Haltrun.Game;

/// <summary>Headwear or badge a thumbnail paints over the runner's figure.</summary>
public enum SkinEmblem
{
    None,
    Star,
    Cap,
    Crown,
    Ring,
    Band,
    Beanie,
}

/// <summary>
/// A skin's picture in the shop, painted from UI shapes (the engine draws no textures): the
/// outfit's main colour, its accent, a darker trim and the emblem it wears.
/// </summary>
[Serializable]
public struct SkinThumbnail
{
    public Color body;
    public Color accent;
    public Color trim;
    public SkinEmblem emblem;

    public SkinThumbnail(Color body, Color accent, Color trim, SkinEmblem emblem)
    {
        this.body = body;
        this.accent = accent;
        this.trim = trim;
        this.emblem = emblem;
    }
}
