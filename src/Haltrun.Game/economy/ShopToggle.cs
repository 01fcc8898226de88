using Haltrun.Engine;

namespace Haltrun.Game;

/// <summary>One cell of the shop grid. The control's interactable flag means "owned": only owned skins can be switched on.</summary>
public class ShopToggle : Behaviour
{
    public string skinName = "";
    public SkinThumbnailView image = null!;
    public Toggle toggle = null!;

    private Action<string>? _equipSkin;

    public void Initialize(ShopToggleInfo.SkinInfo skinInfo, Action<string> EquipSkin)
    {
        skinName = skinInfo.skinName;
        image.Show(skinInfo.skinName, skinInfo.thumbnail);
        if (SaveManager.Exists())
        {
            // A skin added to the catalogue after the record was first stored reads as not owned.
            var owned = SaveManager.Instance!.playerData.getedSkins;
            toggle.Interactable = owned is not null && owned.TryGetValue(skinName, out bool has) && has;
        }
        _equipSkin = EquipSkin;
        toggle.OnValueChanged.AddListener(OnToggleChanged);
    }

    private void OnToggleChanged(bool isOn)
    {
        if (!isOn) return;
        _equipSkin?.Invoke(skinName);
        if (SaveManager.Exists()) SaveManager.Instance!.SaveGetedSkin(skinName);
    }

    /// <summary>Switches this cell on if it holds <paramref name="skinName"/>.</summary>
    public void InitToggle(string skinName)
    {
        if (skinName == this.skinName) toggle.IsOn = true;
    }

    /// <summary>A purchase picked this cell: own it, equip it, move the price on and store it all.</summary>
    public string Get()
    {
        toggle.Interactable = true;
        toggle.IsOn = true;
        SaveManager.Instance!.SavePrice();
        SaveManager.Instance!.SaveGetedSkin(skinName);
        return skinName;
    }

    public bool CheckGeted() => toggle.Interactable;
}
