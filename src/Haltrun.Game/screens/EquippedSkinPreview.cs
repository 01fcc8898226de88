using Haltrun.Engine;

namespace Haltrun.Game;

/// <summary>Keeps a thumbnail showing the equipped skin of the stored record (the shop's big preview card).</summary>
public class EquippedSkinPreview : Behaviour
{
    public SkinThumbnailView view = null!;
    public ShopToggleInfo catalogue = null!;

    private string? _shown;

    protected override void Update()
    {
        if (!SaveManager.Exists()) return;
        string skin = SaveManager.Instance!.playerData.skin;
        if (ReferenceEquals(skin, _shown)) return;
        _shown = skin;
        var infos = catalogue.skinInfos;
        for (int i = 0; i < infos.Length; i++)
            if (infos[i].skinName == skin) { view.Show(infos[i].thumbnail); return; }
    }
}
