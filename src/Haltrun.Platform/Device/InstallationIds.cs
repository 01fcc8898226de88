using System.Text.Json;
using Haltrun.Engine;

namespace Haltrun.Platform;

/// <summary>
/// Identifiers a phone keeps per installation (analytics app-instance id, attribution device id,
/// push token): made once from the platform seed, kept in <see cref="FileName"/> in the data folder,
/// the same at every later start. A file that cannot be read is made again.
/// </summary>
public static class InstallationIds
{
    public const string FileName = "platform-installation.json";

    public const string AppInstanceId = "appInstanceId";
    public const string AttributionDeviceId = "attributionDeviceId";
    public const string PushToken = "pushToken";

    // Ids that could not be stored: kept for the rest of this run, without trying (and warning) again.
    private static readonly Dictionary<string, string> unstored = new(StringComparer.Ordinal);
    private static EngineRuntime? unstoredOwner;

    /// <summary>The id of this kind, made and stored on first use.</summary>
    public static string Get(string kind)
    {
        var path = Path.Combine(Application.PersistentDataPath, FileName);
        var ids = Read(path);
        if (ids.TryGetValue(kind, out var id) && !string.IsNullOrEmpty(id)) return id;
        var runtime = EngineRuntime.CurrentOrNull;
        if (!ReferenceEquals(unstoredOwner, runtime)) { unstored.Clear(); unstoredOwner = runtime; }
        if (unstored.TryGetValue(kind, out id)) return id;
        id = Make(kind);
        ids[kind] = id;
        try { AtomicFile.WriteAllText(path, JsonSerializer.Serialize(ids)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"InstallationIds :: Get :: {path} cannot be written ({e.Message}); the {kind} lasts for this run only");
            unstored[kind] = id;
        }
        return id;
    }

    private static Dictionary<string, string> Read(string path)
    {
        if (!File.Exists(path)) return new(StringComparer.Ordinal);
        try
        {
            return JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(path)) ?? new(StringComparer.Ordinal);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"InstallationIds :: Read :: {path} cannot be read ({e.Message}); new ids are made");
            return new(StringComparer.Ordinal);
        }
    }

    private static string Make(string kind)
    {
        var random = PlatformSettings.Current.RandomFor("installation." + kind);
        Span<byte> bytes = stackalloc byte[16];
        random.NextBytes(bytes);
        return Convert.ToHexString(bytes).ToLowerInvariant();
    }
}
