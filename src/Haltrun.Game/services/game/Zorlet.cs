using Haltrun.Engine;

namespace Haltrun.Game;

/// <summary>
/// The game-services facade. Until the services layer is built it only records what the game
/// asks of it: events go to the log, no ad is ever ready.
/// </summary>
public static class Zorlet
{
    /// <summary>Raised for every event sent, after it is logged; tests and tools listen here.</summary>
    public static event Action<string, IReadOnlyDictionary<string, object>>? EventSent;

    public static void SendEvent(string name, Dictionary<string, object> parameters)
    {
        Debug.Log($"Zorlet :: SendEvent :: {name}");
        EventSent?.Invoke(name, parameters);
    }

    public static bool IsRewardedReady(string placement) => false;

    public static bool IsInterstitialReady(string placement) => false;

    internal static void ResetForNewProcess() => EventSent = null;
}
