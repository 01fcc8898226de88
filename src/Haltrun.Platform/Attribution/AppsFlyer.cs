using System.Text.Json;
using Haltrun.Engine;

namespace Haltrun.Platform;

/// <summary>
/// The attribution SDK, simulated: initialise with dev key, app id and a receiver; customer user id;
/// start, after which the conversion outcome of the "attribution" settings arrives after the latency
/// (organic, non-organic with media source and campaign, failure, or no answer at all); attribute
/// and open store; the uninstall token; a device id stable per installation. The dev key is a secret
/// of the build: it is checked for presence and never logged or kept beyond the process.
/// </summary>
public static partial class AppsFlyer
{
    private static EngineRuntime? owner;
    private static State state = new();

    private sealed class State
    {
        public string? DevKey, AppId, CustomerUserId, UninstallToken;
        public IAppsFlyerConversionData? Receiver;
        public bool Started;
        public readonly List<string> RevenueSources = new();
    }

    private static State S
    {
        get
        {
            var runtime = EngineRuntime.CurrentOrNull;
            if (!ReferenceEquals(owner, runtime)) { state = new State(); owner = runtime; }
            return state;
        }
    }

    /// <summary>The SDK's device id: made once per installation and kept.</summary>
    public static string getAppsFlyerId() => InstallationIds.Get(InstallationIds.AttributionDeviceId);

    public static void initSDK(string devKey, string appId, IAppsFlyerConversionData? receiver)
    {
        var s = S;
        if (string.IsNullOrEmpty(devKey)) Debug.LogWarning("AppsFlyer :: initSDK :: no dev key: conversion data will fail");
        s.DevKey = devKey;
        s.AppId = appId;
        s.Receiver = receiver;
    }

    public static void setCustomerUserId(string id) => S.CustomerUserId = id;

    public static string? CustomerUserId => S.CustomerUserId;

    public static string? UninstallToken => S.UninstallToken;

    public static bool IsStarted => S.Started;

    /// <summary>Starts the SDK; the conversion answer follows after the latency (once per start).</summary>
    public static void startSDK()
    {
        var s = S;
        if (s.Started) return;
        s.Started = true;
        var settings = PlatformSettings.Current.Get<AttributionSettings>();
        var receiver = s.Receiver;
        if (receiver is null || settings.Outcome == AttributionSettings.NoAnswer) return;
        bool keyMissing = string.IsNullOrEmpty(s.DevKey);
        MainThreadDelivery.After(settings.LatencySeconds, () =>
        {
            if (keyMissing || settings.Outcome == AttributionSettings.Failure) receiver.onConversionDataFail("conversion data unavailable");
            else receiver.onConversionDataSuccess(settings.RawPayload ?? Payload(settings));
        });
    }

    /// <summary>Hands a store link to <paramref name="listener"/> after the latency.</summary>
    public static void attributeAndOpenStore(string appId, string campaign, Dictionary<string, string>? parameters, IAppsFlyerUserInvite? listener)
    {
        var settings = PlatformSettings.Current.Get<AttributionSettings>();
        var query = new System.Text.StringBuilder("https://app.appsflyer.test/").Append(Uri.EscapeDataString(appId ?? ""))
            .Append("?c=").Append(Uri.EscapeDataString(campaign ?? ""));
        if (parameters is not null)
            foreach (var (k, v) in parameters) query.Append('&').Append(Uri.EscapeDataString(k)).Append('=').Append(Uri.EscapeDataString(v ?? ""));
        var link = query.ToString();
        if (listener is not null) MainThreadDelivery.After(settings.LatencySeconds, () => listener.onOpenStoreLinkGenerated(link));
    }

    public static void updateServerUninstallToken(string token) => S.UninstallToken = token;

    /// <summary>The SDK's JSON reader: a key-to-value map, or null when the text is not a JSON object.</summary>
    public static Dictionary<string, object?>? CallbackStringToDictionary(string? json)
    {
        if (string.IsNullOrEmpty(json)) return null;
        try
        {
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return null;
            var map = new Dictionary<string, object?>(StringComparer.Ordinal);
            foreach (var m in doc.RootElement.EnumerateObject()) map[m.Name] = ToValue(m.Value);
            return map;
        }
        catch (JsonException) { return null; }
    }

    /// <summary>The ad-revenue module: started once with the revenue sources the ad provider uses.</summary>
    public static void StartAdRevenue(IEnumerable<string> revenueSources)
    {
        var s = S;
        s.RevenueSources.Clear();
        s.RevenueSources.AddRange(revenueSources);
        Debug.Log("AppsFlyer :: StartAdRevenue :: " + string.Join(", ", s.RevenueSources));
    }

    public static IReadOnlyList<string> AdRevenueSources => S.RevenueSources;

    private static object? ToValue(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.String => v.GetString(),
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        JsonValueKind.Number => v.TryGetInt64(out long l) ? (object)l : v.GetDouble(),
        JsonValueKind.Null => null,
        _ => v.GetRawText(),
    };

    private static string Payload(AttributionSettings settings)
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteBoolean("is_first_launch", true);
            if (settings.Outcome == AttributionSettings.NonOrganic)
            {
                w.WriteString("af_status", "Non-organic");
                w.WriteString("media_source", settings.MediaSource);
                w.WriteString("campaign", settings.Campaign);
            }
            else w.WriteString("af_status", "Organic");
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }
}
