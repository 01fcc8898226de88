using Haltrun.Engine;

namespace Haltrun.Game;

public partial class Zorlet
{
    private void LoadConfiguration()
    {
        try
        {
            configuration = LocalConfiguration.Load();
            Debug.Log($"Zorlet :: LoadConfiguration :: {configuration.Count} local parameters");
        }
        catch (PropertyListException e)
        {
            // The services still start: every local parameter then reads as empty.
            Debug.LogError($"Zorlet :: LoadConfiguration :: {e.Message}");
            configuration = new Dictionary<string, object>(StringComparer.Ordinal);
        }
    }

    /// <summary>The build's local parameter as text; empty when absent.</summary>
    public static string GetLocalParameter(string key)
    {
        var z = Instance;
        if (z == null || wasDestroyed) return "";
        return z.configuration.TryGetValue(key, out var v) ? LocalConfiguration.AsText(v) : "";
    }

    /// <summary>The remote configuration's value; empty when absent.</summary>
    public static string GetRemoteParameter(string key) => FirebaseRemoteConfig.GetValueForKey(key);

    /// <summary>The remote value when it is not empty, else the local one, else empty.</summary>
    public static string GetParameter(string key)
    {
        var remote = GetRemoteParameter(key);
        return !string.IsNullOrEmpty(remote) ? remote : GetLocalParameter(key);
    }
}
