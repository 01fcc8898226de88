/*
 * Sells random unowned skins. Initialize collects the indexes of cells that are not interactable,
 * so the cells must be set up first. PurchaseSkin draws from that list, and the Purchase callback
 * disables buying once it is empty.
 */
using Haltrun.Engine;

namespace Haltrun.Game;

/// <summary>Buys a randomly chosen unowned skin at the stored price.</summary>
public class SkinSystem : Behaviour
{
    public ShopToggle[] shopToggles = [];
    public Action<bool> Purchase = null!;
    public Action<string> EquipSkin = null!;
    public List<int> notGetedSkinIndex = [];

    public void Initialize(ShopToggle[] shopToggles, Action<bool> Purchase, Action<string> EquipSkin)
    {
        this.shopToggles = shopToggles;
        this.Purchase = Purchase;
        this.EquipSkin = EquipSkin;
        for (int i = 0; i < shopToggles.Length; i++)
            if (!shopToggles[i].toggle.Interactable) notGetedSkinIndex.Add(i);
        if (notGetedSkinIndex.Count == 0) Purchase(false);
    }

    public bool PurchaseSkin()
    {
        // Nothing left to buy: never take gold for it.
        if (notGetedSkinIndex.Count == 0) return false;
        var keeper = SaveManager.Instance!;
        // GoldCheck also deducts the price, in memory; Get below moves the price on and saves both
        // with the new skin.
        if (!keeper.GoldCheck(keeper.playerData.purchasePrice)) return false;
        int cell = notGetedSkinIndex[Rng.Range(0, notGetedSkinIndex.Count)];
        string name = shopToggles[cell].Get();
        EquipSkin(name);
        ZorletEventTracker.SkinUnlocked(keeper.playerData.purchaseCount, keeper.playerData.stage);
        // Removes by value, not position: buying cell 4 from [2, 4, 5] leaves [2, 5].
        notGetedSkinIndex.Remove(cell);
        if (notGetedSkinIndex.Count == 0) Purchase(false);
        return true;
    }
}
