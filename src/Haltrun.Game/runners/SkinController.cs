using Haltrun.Engine;

namespace Haltrun.Game;

/// <summary>Switches a runner model's outfit to the chosen skin.</summary>
public sealed class SkinController : Behaviour
{
    [Serializable]
    public sealed class SkinInfo
    {
        public string skinName = "";
        public SkinSet skinSet = null!;

        public SkinInfo() { }

        public SkinInfo(string skinName, SkinSet skinSet)
        {
            this.skinName = skinName;
            this.skinSet = skinSet;
        }
    }

    public SkinInfo[] skins = Array.Empty<SkinInfo>();

    /// <summary>Shows every outfit named <paramref name="skinName"/> (ordinal comparison) and hides the rest.</summary>
    public void EquipSkin(string skinName)
    {
        foreach (var info in skins)
        {
            if (string.Equals(info.skinName, skinName, StringComparison.Ordinal)) info.skinSet.On();
            else info.skinSet.Off();
        }
    }

    /// <summary>Shows every outfit at once.</summary>
    public void Initialize()
    {
        foreach (var info in skins) info.skinSet.On();
    }
}
