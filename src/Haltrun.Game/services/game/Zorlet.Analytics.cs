using Haltrun.Engine;

namespace Haltrun.Game;

public partial class Zorlet
{
    /// <summary>Raised for every event sent, after it went to the binding; tests and tools listen here.</summary>
    public static event Action<string, IReadOnlyDictionary<string, object>>? EventSent;

    /// <summary>Sends an analytics event through the binding (dropped on a phone with only Huawei services).</summary>
    public static void SendEvent(string name, Dictionary<string, object> parameters)
    {
        if (wasDestroyed) return;
        Debug.Log($"Zorlet :: SendEvent :: {name}");
        FirebaseBinding.LogEvent(name, parameters);
        EventSent?.Invoke(name, parameters);
    }
}
