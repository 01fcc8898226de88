using Haltrun.Engine;

namespace Haltrun.Game;

/// <summary>The grid of skin cells, filled from the catalogue in shop order.</summary>
public class ShopGrid : Behaviour
{
    public ShopToggle[] shopToggles = [];
    public ShopToggleInfo shopToggleInfo = null!;

    public void Initialize(Action<string> EquipSkin)
    {
        for (int i = 0; i < shopToggles.Length; i++)
            shopToggles[i].Initialize(shopToggleInfo.skinInfos[i], EquipSkin);
    }
}
