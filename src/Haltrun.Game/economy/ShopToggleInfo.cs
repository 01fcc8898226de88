/*
 * Describes the skins of the shop. Position and name both carry meaning: ShopGrid gives entry i to
 * cell i, SaveManager marks entry 0 as owned at first run, and the saved record keys ownership by
 * name. Reordering therefore moves cells and changes which skin starts owned, while a renamed skin
 * reads as not owned in existing records.
 */
using Haltrun.Engine;

namespace Haltrun.Game;

/// <summary>The skin catalogue: names and thumbnails in shop order; the first entry is owned at first run.</summary>
[Serializable]
public sealed class ShopToggleInfo
{
    /// <summary>
    /// Must hold at least as many entries as the grid has cells, since ShopGrid indexes it by cell
    /// number.
    /// </summary>
    public SkinInfo[] skinInfos = [];

    [Serializable]
    public struct SkinInfo
    {
        public string skinName;
        public SkinThumbnail thumbnail;

        public SkinInfo(string skinName, SkinThumbnail thumbnail)
        {
            this.skinName = skinName;
            this.thumbnail = thumbnail;
        }
    }

    /// <summary>The game's catalogue: the plain runner "0" and five outfits.</summary>
    public static ShopToggleInfo CreateDefault() => new()
    {
        skinInfos =
        [
            new("0", new SkinThumbnail(Color.Html("#2fa37c"), Color.Html("#f4f4f4"), Color.Html("#1c6b52"), SkinEmblem.None)),
            new("1", new SkinThumbnail(Color.Html("#f5518f"), Color.Html("#ffd23f"), Color.Html("#a8265a"), SkinEmblem.Beanie)),
            new("2", new SkinThumbnail(Color.Html("#3d7bf5"), Color.Html("#ffffff"), Color.Html("#1d3f8f"), SkinEmblem.Cap)),
            new("3", new SkinThumbnail(Color.Html("#ffb627"), Color.Html("#3a2c1a"), Color.Html("#c46f00"), SkinEmblem.Crown)),
            new("4", new SkinThumbnail(Color.Html("#8e5cf0"), Color.Html("#5ce1e6"), Color.Html("#4b2a9c"), SkinEmblem.Ring)),
            new("5", new SkinThumbnail(Color.Html("#2b2d42"), Color.Html("#ef233c"), Color.Html("#8d99ae"), SkinEmblem.Band)),
        ],
    };
}
