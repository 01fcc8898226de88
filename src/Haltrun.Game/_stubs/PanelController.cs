/*
 * Counts the lobby and result calls it receives and passes the user count to the in-game panel.
 * Initialize needs ingamePanel assigned beforehand.
 */
using Haltrun.Engine;

namespace Haltrun.Game;

// stand-in until the real class lands
public sealed class PanelController : Behaviour
{
    public IngamePanel ingamePanel = null!;
    public int OffLobbyCount, OnClearCount, OnFailCount;
    public bool InitializedBeforeResult;
    private bool initialized;

    public void Initialize(Action<string> EquipSkin, int userCount)
    {
        initialized = true;
        ingamePanel.totalUser = userCount;
    }

    public void OffLobby() => OffLobbyCount++;

    public void OnClear()
    {
        // Keeps whether Initialize had run by the latest result, so a result arriving too early
        // stays visible afterwards.
        InitializedBeforeResult = initialized;
        OnClearCount++;
    }

    public void OnFail()
    {
        InitializedBeforeResult = initialized;
        OnFailCount++;
    }
}
