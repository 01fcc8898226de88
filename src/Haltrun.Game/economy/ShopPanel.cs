/*
 * Runs the skin shop screen. Initialize wires the cells, the exit button and the purchase button;
 * On refreshes the gold and the selected cell from the saved record before showing the panel, and
 * Off hides it. A purchase runs through SkinSystem, which charges the gold and disables the
 * purchase button by callback when no skin is left. Without a SaveManager the panel still opens,
 * but pressing purchase does nothing.
 */
using System.Globalization;
using Haltrun.Engine;

namespace Haltrun.Game;

/// <summary>The skin shop: select owned skins, or spend gold on a random new one at a rising price.</summary>
public class ShopPanel : Behaviour
{
    public CounterText goldTextCounter = null!;
    public ShopGrid shopGrid = null!;
    public Button exit = null!;
    public SkinController skinController = null!;
    public SkinSystem skinSystem = null!;
    public Button purchaseSkinButton = null!;
    public Label priceText = null!;

    public void Initialize(Action<string> EquipSkin)
    {
        Off();
        // Every equip acts on the player's runner first, then on the preview model.
        Action<string> combined = EquipSkin;
        if (skinController != null) combined += skinController.EquipSkin;
        shopGrid.Initialize(combined);
        exit.OnClick.AddListener(Off);
        if (SaveManager.Exists())
        {
            var data = SaveManager.Instance!.playerData;
            if (data.AllSkin) purchaseSkinButton.Interactable = false;
            priceText.Text = data.purchasePrice.ToString(CultureInfo.InvariantCulture);
            if (skinController != null) skinController.EquipSkin(data.skin);
        }
        // Must follow the grid's Initialize: SkinSystem lists the unowned skins from the
        // interactable flags the cells set there.
        skinSystem.Initialize(shopGrid.shopToggles, Purchase, combined);
        purchaseSkinButton.OnClick.AddListener(OnPurchase);
    }

    private void Purchase(bool interactable) => purchaseSkinButton.Interactable = interactable;

    private void OnPurchase()
    {
        if (!SaveManager.Exists()) return;
        var data = SaveManager.Instance!.playerData;
        // The record is changed in place, so data holds the new gold after the purchase: 1000
        // before and 700 after sends -300 to the counter.
        int goldBefore = data.gold;
        if (!skinSystem.PurchaseSkin()) return;
        priceText.Text = data.purchasePrice.ToString(CultureInfo.InvariantCulture);
        goldTextCounter.AddCounter(data.gold - goldBefore);
    }

    public void On()
    {
        if (SaveManager.Exists())
        {
            var data = SaveManager.Instance!.playerData;
            goldTextCounter.SetCounterImmediately(data.gold);
            var cells = shopGrid.shopToggles;
            for (int i = 0; i < cells.Length; i++) cells[i].InitToggle(data.skin);
        }
        GameObject.SetActive(true);
    }

    public void Off() => GameObject.SetActive(false);
}
