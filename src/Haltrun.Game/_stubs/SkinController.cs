using Haltrun.Engine;

namespace Haltrun.Game;

// stand-in until the real class lands
public class SkinController : Behaviour
{
    public string equipped = "";

    public void EquipSkin(string skinName) => equipped = skinName;
}
