using Haltrun.Engine;

namespace Haltrun.Game;

/// <summary>
/// Keeps the lobby's gold on the saved amount: the lobby sets it once when it opens, and a
/// purchase in the shop (which covers the lobby) would otherwise leave the old figure showing
/// once the shop closes. Acts only when the amount differs from what is shown.
/// </summary>
public sealed class LobbyGold : Behaviour
{
    public CounterText counter = null!;

    protected override void LateUpdate()
    {
        if (!SaveManager.Exists()) return;
        int gold = SaveManager.Instance!.playerData.gold;
        if (gold != counter.TargetNumber) counter.SetCounterImmediately(gold);
    }
}
