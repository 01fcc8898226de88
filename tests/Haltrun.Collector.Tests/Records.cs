/*
 * Builds one complete record that passes validation as it stands, so a test changes only the field
 * it is about. Make returns an object that can still be edited, and Json returns the same record
 * as text.
 */
using System.Text.Json.Nodes;

namespace Haltrun.Collector.Tests;

/// <summary>Impression records as the game sends them.</summary>
public static class Records
{
    public static JsonObject Make(string id, string mediation = "MoPub", double? revenue = 0.01, string network = "SimNet",
        string format = "Rewarded", long eventTs = 1766620800)
    {
        // Timestamps are written as text because the validator refuses JSON numbers there; the
        // request is one second after the event.
        var record = new JsonObject
        {
            ["app_version"] = "1.0",
            ["adunit_id"] = "unit-1",
            ["adunit_format"] = format,
            ["id"] = id,
            ["currency"] = "USD",
            ["network_name"] = network,
            ["country"] = "DE",
            ["ad_mediation"] = mediation,
            ["app_id"] = "app",
            ["appsflyer_id"] = "device",
            ["server_version"] = "v1",
            ["event_timestamp"] = eventTs.ToString(),
            ["request_timestamp"] = (eventTs + 1).ToString(),
        };
        // A null revenue leaves the property out instead of writing a JSON null.
        if (revenue is { } r) record["publisher_revenue"] = r;
        return record;
    }

    public static string Json(string id, string mediation = "MoPub", double? revenue = 0.01) => Make(id, mediation, revenue).ToJsonString();
}
