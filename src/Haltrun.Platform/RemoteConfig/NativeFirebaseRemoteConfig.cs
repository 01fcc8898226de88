using System.Globalization;
using System.Text.Json;
using Haltrun.Engine;

namespace Haltrun.Platform;

/// <summary>
/// The publisher's native remote-config plug-in (<see cref="NativePlugins.RemoteConfigClass"/>):
/// static "getInstance"; "initialize" (minimum fetch interval, seconds), "fetch",
/// "getRemoteConfigs" (a Java list of entries with "key" and "value"). Answers go by named message
/// to the object <see cref="ReceiverObject"/> after the latency.
/// </summary>
/// <remarks>
/// A fetch reads the source of the "remoteConfig" settings: <c>GET {serverBase}config/v1</c>, or
/// <see cref="RemoteConfigSettings.LocalFileName"/> in the data folder. The answer must be a JSON
/// object whose members are texts, numbers or booleans; anything else, an unreachable server, an
/// error status or no source at all answers "OnFetchFailed". Fetched values are kept in
/// <see cref="CacheFileName"/> with their time: a fetch inside the minimum interval of the last
/// successful one answers from them without asking the source, as the phone's cache does.
/// </remarks>
public static class NativeFirebaseRemoteConfig
{
    public const string ReceiverObject = "FirebaseRemoteConfig";
    public const string CacheFileName = "platform-remote-config-cache.json";
    public const string ServerPath = "config/v1";

    private sealed class State
    {
        public JavaObject? Singleton;
        public bool Initialized;
        public int MinimumFetchInterval = 3600;
        public List<KeyValuePair<string, string>> Active = new();
        public bool Fetching;
    }

    internal static void Define(JavaClassDefinition c)
    {
        var state = new State();
        c.StaticMethod("getInstance", _ => state.Singleton ??= new JavaObject(c.Name));
        c.Method("initialize", (_, args) =>
        {
            var settings = Settings;
            state.MinimumFetchInterval = args.Length > 0 ? Convert.ToInt32(args[0], CultureInfo.InvariantCulture) : 3600;
            bool fail = settings.FailInitialize;
            if (!fail)
            {
                state.Initialized = true;
                if (ReadCache() is { } cached) state.Active = cached.Values;
            }
            Answer(settings.LatencySeconds, fail ? "OnInitializeFailed" : "OnInitializeSucceeded");
            return null;
        });
        c.Method("fetch", (_, _) =>
        {
            Fetch(state);
            return null;
        });
        c.Method("getRemoteConfigs", (_, _) =>
        {
            var list = new JavaObject(JavaList.ClassName);
            foreach (var (key, value) in state.Active)
            {
                using var entry = new JavaObject(NativePlugins.RemoteConfigEntryClass);
                entry.Set("key", key);
                entry.Set("value", value);
                list.Call("add", entry);
            }
            return list;
        });
    }

    private static RemoteConfigSettings Settings => PlatformSettings.Current.Get<RemoteConfigSettings>();

    private static void Fetch(State state)
    {
        var settings = Settings;
        if (!state.Initialized)
        {
            Answer(settings.LatencySeconds, "OnFetchFailed", "fetch before a successful initialize");
            return;
        }
        if (state.Fetching) return; // the answer of the fetch under way serves this one too
        var cached = ReadCache();
        if (cached is not null && (DateTimeOffset.UtcNow - cached.Time).TotalSeconds < state.MinimumFetchInterval)
        {
            state.Active = cached.Values;
            Answer(settings.LatencySeconds, "OnFetchSucceeded", "inside the minimum fetch interval: the kept values");
            return;
        }
        state.Fetching = true;
        // Every failure names the source it came from (the address or the file).
        void Settle(string source, string? body, string? failure, bool noSource = false)
        {
            state.Fetching = false;
            string error = failure ?? "";
            if (body is not null && Parse(body, out var values, out error))
            {
                state.Active = values;
                WriteCache(values);
                NamedMessages.Send(ReceiverObject, "OnFetchSucceeded", null);
            }
            else
            {
                var line = $"NativeFirebaseRemoteConfig :: fetch :: failed: {source}: {error}";
                if (noSource) Debug.Log(line);
                else Debug.LogWarning(line);
                NamedMessages.Send(ReceiverObject, "OnFetchFailed", null);
            }
        }
        if (settings.ServerBase is { } server)
        {
            var url = new Uri(server, ServerPath).ToString();
            var delivery = EngineRuntime.Current.Service<MainThreadDelivery>();
            double latency = settings.LatencySeconds;
            WebClient.GetAsync(url, timeout: TimeSpan.FromSeconds(settings.TimeoutSeconds)).ContinueWith(t =>
            {
                var r = t.IsCompletedSuccessfully ? t.Result : null;
                string? failure = r is null ? "the request failed: " + (t.Exception?.GetBaseException().Message ?? "cancelled")
                    : r.IsSuccess ? null : r.ToString();
                delivery.Queue(latency, () => Settle("GET " + url, failure is null ? r!.Text : null, failure));
            }, TaskScheduler.Default);
            return;
        }
        var path = Path.Combine(Application.PersistentDataPath, RemoteConfigSettings.LocalFileName);
        string? text = null, problem = null;
        bool missing = !File.Exists(path);
        try
        {
            if (missing) problem = "no source: no server address set and no such file";
            else text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { problem = e.Message; }
        MainThreadDelivery.After(settings.LatencySeconds, () => Settle(path, text, problem, missing));
    }

    /// <summary>The members of a flat JSON object as texts, in order, duplicates kept (the caller decides).</summary>
    public static bool Parse(string json, out List<KeyValuePair<string, string>> values, out string error)
    {
        values = new List<KeyValuePair<string, string>>();
        try
        {
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) { error = "the answer is not a JSON object"; return false; }
            foreach (var m in doc.RootElement.EnumerateObject())
            {
                string? text = m.Value.ValueKind switch
                {
                    JsonValueKind.String => m.Value.GetString(),
                    JsonValueKind.Number => m.Value.GetRawText(),
                    JsonValueKind.True => "true",
                    JsonValueKind.False => "false",
                    _ => null,
                };
                if (text is null) { error = $"member \"{m.Name}\" is {m.Value.ValueKind}, not a text, number or boolean"; return false; }
                values.Add(new(m.Name, text));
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

    private static void Answer(double latency, string message, string? why = null)
    {
        if (why is not null) Debug.Log($"NativeFirebaseRemoteConfig :: {message} :: {why}");
        MainThreadDelivery.After(latency, () => NamedMessages.Send(ReceiverObject, message, null));
    }

    private sealed record Cache(DateTimeOffset Time, List<KeyValuePair<string, string>> Values);

    private static string CachePath => Path.Combine(Application.PersistentDataPath, CacheFileName);

    private static Cache? ReadCache()
    {
        try
        {
            if (!File.Exists(CachePath)) return null;
            using var doc = JsonDocument.Parse(File.ReadAllText(CachePath));
            var time = DateTimeOffset.FromUnixTimeMilliseconds(doc.RootElement.GetProperty("time").GetInt64());
            var values = new List<KeyValuePair<string, string>>();
            foreach (var e in doc.RootElement.GetProperty("values").EnumerateArray())
                values.Add(new(e[0].GetString()!, e[1].GetString()!));
            return new Cache(time, values);
        }
        catch (Exception e) when (e is JsonException or IOException or InvalidOperationException or KeyNotFoundException or IndexOutOfRangeException or FormatException)
        {
            Debug.LogWarning($"NativeFirebaseRemoteConfig :: cache :: {CachePath} cannot be read ({e.Message}); it is ignored");
            return null;
        }
    }

    private static void WriteCache(List<KeyValuePair<string, string>> values)
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteNumber("time", DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
            w.WriteStartArray("values");
            foreach (var (k, v) in values)
            {
                w.WriteStartArray();
                w.WriteStringValue(k);
                w.WriteStringValue(v);
                w.WriteEndArray();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        // The values were fetched: a cache that cannot be kept only costs a fetch at the next start.
        try { AtomicFile.WriteAllBytes(CachePath, buffer.ToArray()); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"NativeFirebaseRemoteConfig :: cache :: {CachePath} cannot be written ({e.Message}); the values are not kept");
        }
    }
}
