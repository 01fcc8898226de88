using Haltrun.Engine;

namespace Haltrun.Game;

// stand-in until the real class lands
public sealed class PanelController : Behaviour
{
    public IngamePanel ingamePanel = null!;

    public void Initialize(Action<string> EquipSkin, int userCount) => ingamePanel.totalUser = userCount;

    public void OffLobby() { }

    public void OnClear() { }

    public void OnFail() { }
}
