using Haltrun.Engine;

namespace Haltrun.Game;

// stand-in until the real class lands
public sealed class SkinController : Behaviour
{
    public void EquipSkin(string skinName) { }
}
