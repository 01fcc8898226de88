using System.Globalization;
using System.Text.Json;
using Haltrun.Engine;
using Haltrun.Platform;

namespace Haltrun.Game;

/// <summary>
/// The remote configuration: a key-to-text map filled from the native remote-config plug-in, which
/// answers by named messages to the object "FirebaseRemoteConfig". Readers parse the texts they need.
/// </summary>
/// <remarks>
/// A delivery replaces the whole map or nothing: the new values are read completely first and
/// swapped in only then, so a duplicate key in the native list or a bad JSON answer leaves the values
/// in force as they were (and takes the failure path), instead of a cleared, half-refilled map.
/// </remarks>
public class FirebaseRemoteConfig : Behaviour
{
    public const string ObjectName = "FirebaseRemoteConfig";
    public const int DefaultMinimumFetchInterval = 3600;

    private static FirebaseRemoteConfig? instance;
    private static bool firebaseConfigReady;
    private static bool firebaseConfigFetched;

    private JavaObject? remoteConfigJava;
    private Dictionary<string, string> remoteConfigs = new(StringComparer.Ordinal);

    public static event Action? FirebaseRemoteConfigInitializedSuccessfulEvent;
#pragma warning disable CS0067, CS0414 // never raised: initialisation failures come as fetch failures
    public static event Action? FirebaseRemoteConfigInitializedFailEvent;
#pragma warning restore CS0067, CS0414
    public static event Action? FirebaseRemoteConfigFetchedSuccessfulEvent;
    public static event Action? FirebaseRemoteConfigForceFetchedSuccessfulEvent;
    public static event Action? FirebaseRemoteConfigFetchedFailEvent;

    public static bool FirebaseConfigInitialized { get; set; }

    public static bool FirebaseConfigReady => firebaseConfigReady;

    public static bool FirebaseConfigFetched => firebaseConfigFetched;

    /// <summary>The current values (read-only view), for tools and tests.</summary>
    public static IReadOnlyDictionary<string, string> Values
        => instance != null ? instance.remoteConfigs : new Dictionary<string, string>();

    // The current instance from its creation on, so the facade can initialise it before it wakes.
    public FirebaseRemoteConfig() => instance = this;

    protected override void OnDestroy()
    {
        remoteConfigJava?.Dispose();
        remoteConfigJava = null;
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public static void Initialize()
    {
        FirebaseConfigInitialized = true;
        if (instance != null) instance._Initialize(DefaultMinimumFetchInterval);
    }

    public static void TestMode()
    {
        if (instance != null) instance._Initialize(0);
    }

    public static void FetchFirebaseRemoteConfig()
    {
        if (instance != null) instance._FetchRemoteConfig();
    }

    public void FetchRemoteConfig() => _FetchRemoteConfig();

    public static string GetValueForKey(string key)
    {
        if (instance == null || instance.remoteConfigs is null) return "";
        return instance.remoteConfigs.TryGetValue(key, out var v) ? v : "";
    }

    public void _Initialize(int minimumFetchInterval)
    {
        if (AndroidUtils.IsHmsOnly) return;
        using (var type = new JavaClass(NativePlugins.RemoteConfigClass))
        {
            remoteConfigJava?.Dispose();
            remoteConfigJava = type.CallStatic<JavaObject>("getInstance");
        }
        remoteConfigJava.Call("initialize", minimumFetchInterval);
    }

    public void _FetchRemoteConfig()
    {
        if (AndroidUtils.IsHmsOnly || remoteConfigJava is null) return;
        remoteConfigJava.Call("fetch");
    }

    // Messages of the native plug-in.

    public void OnInitializeSucceeded() => FirebaseRemoteConfigInitializedSuccessfulEvent?.Invoke();

    public void ConfigInitialized(string message) => FirebaseRemoteConfigInitializedSuccessfulEvent?.Invoke();

    public void OnInitializeFailed() => FetchFailed();

    public void ConfigLoadFailed(string message) => FetchFailed();

    public void OnFetchFailed() => FetchFailed();

    public void OnFetchSucceeded() => GetRemoteConfigData();

    public void OnForceFetchSucceeded() => GetRemoteConfigDataForce();

    public void ConfigJsonReceiver(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        if (json.Length == 0)
        {
            FetchSucceeded(force: false);
            return;
        }
        if (!TryParseJson(json, out var values, out var error))
        {
            Debug.LogError($"FirebaseRemoteConfig :: ConfigJsonReceiver :: {error}; the values in force are kept");
            FetchFailed();
            return;
        }
        remoteConfigs = values;
        FetchSucceeded(force: false);
    }

    /// <summary>The native list's values, then the fetch-success path.</summary>
    private void GetRemoteConfigData()
    {
        if (ReadNativeList()) FetchSucceeded(force: false);
    }

    /// <summary>As <see cref="GetRemoteConfigData"/>, ending in the forced-fetch event.</summary>
    private void GetRemoteConfigDataForce()
    {
        if (ReadNativeList()) FetchSucceeded(force: true);
    }

    /// <summary>Reads the native list into a new map and swaps it in; false (values kept, failure path) on a bad list.</summary>
    private bool ReadNativeList()
    {
        if (remoteConfigJava is null) return false;
        var fresh = new Dictionary<string, string>(StringComparer.Ordinal);
        try
        {
            using var list = remoteConfigJava.Call<JavaObject>("getRemoteConfigs");
            int size = list.Call<int>("size");
            for (int i = 0; i < size; i++)
            {
                using var entry = list.Call<JavaObject>("get", i);
                var key = entry.Get<string>("key");
                var value = entry.Get<string>("value");
                if (key is null) throw new InvalidDataException($"entry {i} has no key");
                if (!fresh.TryAdd(key, value ?? "")) throw new InvalidDataException($"key \"{key}\" appears twice");
            }
        }
        catch (Exception e) when (e is InvalidDataException or JavaBridgeException)
        {
            Debug.LogError($"FirebaseRemoteConfig :: GetRemoteConfigData :: the native list: {e.Message}; the values in force are kept");
            FetchFailed();
            return false;
        }
        remoteConfigs = fresh;
        return true;
    }

    /// <summary>A JSON object's members as texts: strings as they are, true/false as "True"/"False", numbers as written.</summary>
    internal static bool TryParseJson(string json, out Dictionary<string, string> values, out string error)
    {
        values = new Dictionary<string, string>(StringComparer.Ordinal);
        try
        {
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                error = $"the answer is a JSON {doc.RootElement.ValueKind.ToString().ToLowerInvariant()}, not an object";
                return false;
            }
            foreach (var member in doc.RootElement.EnumerateObject())
            {
                string? text = member.Value.ValueKind switch
                {
                    JsonValueKind.String => member.Value.GetString(),
                    JsonValueKind.True => "True",
                    JsonValueKind.False => "False",
                    JsonValueKind.Number => member.Value.GetRawText(),
                    _ => null,
                };
                if (text is null)
                {
                    error = $"member \"{member.Name}\" is {member.Value.ValueKind.ToString().ToLowerInvariant()}, not a text, number or boolean";
                    return false;
                }
                values[member.Name] = text;
            }
            error = "";
            return true;
        }
        catch (JsonException e)
        {
            error = "the answer is not JSON: " + e.Message;
            return false;
        }
    }

    private static void FetchSucceeded(bool force)
    {
        firebaseConfigReady = true;
        firebaseConfigFetched = true;
        Debug.Log($"FirebaseRemoteConfig :: FetchSucceeded :: {Values.Count.ToString(CultureInfo.InvariantCulture)} values");
        if (force) FirebaseRemoteConfigForceFetchedSuccessfulEvent?.Invoke();
        else FirebaseRemoteConfigFetchedSuccessfulEvent?.Invoke();
    }

    private static void FetchFailed()
    {
        firebaseConfigFetched = true;
        Debug.Log("FirebaseRemoteConfig :: FetchFailed :: the values in force are kept");
        FirebaseRemoteConfigFetchedFailEvent?.Invoke();
    }

    internal static void ResetForNewProcess()
    {
        instance = null;
        firebaseConfigReady = false;
        firebaseConfigFetched = false;
        FirebaseConfigInitialized = false;
        FirebaseRemoteConfigInitializedSuccessfulEvent = null;
        FirebaseRemoteConfigInitializedFailEvent = null;
        FirebaseRemoteConfigFetchedSuccessfulEvent = null;
        FirebaseRemoteConfigForceFetchedSuccessfulEvent = null;
        FirebaseRemoteConfigFetchedFailEvent = null;
    }
}
