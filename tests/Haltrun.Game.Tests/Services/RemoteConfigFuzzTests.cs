/*
 * Feeds a thousand mutated JSON texts through each of the two ways remote configuration arrives:
 * the JSON receiver and a fetch of the data folder file. After each one the values must be either
 * the complete new set or exactly those from before. Expected works out the right result
 * independently with JsonDocument, and its two switches cover the points where the two ways
 * differ. State carries over from case to case, so a wrong result would also become the next
 * starting point.
 */
using System.Text.Json;
using Haltrun.Engine;
using Haltrun.Platform;

namespace Haltrun.Game.Tests.Services;

public class RemoteConfigFuzzTests
{
    private static readonly string[] Seeds =
    {
        "{\"REVIEW_MODE\": \"1.0.0\", \"DevaInterstitialInterval\": 3}",
        "{\"a\": true, \"b\": false, \"c\": -1.5e3, \"d\": \"\\u0041\"}",
        "{\"MP_LOG_LEVEL\": \"Debug\", \"MP_LOG_LEVEL\": \"Info\"}",
        "{}",
        "{\"x\": null}",
        "[{\"a\": 1}]",
    };

    /// <summary>What a delivery of <paramref name="json"/> must leave in force: its whole set, or null for "the old values".</summary>
    private static Dictionary<string, string>? Expected(string json, bool nativeTexts, bool duplicatesRefused)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return null;
            var map = new Dictionary<string, string>();
            foreach (var m in doc.RootElement.EnumerateObject())
            {
                // Numbers keep their spelling, so -1.5e3 stays "-1.5e3". Booleans depend on the
                // way in: "true" from a native fetch, "True" from the JSON receiver.
                string? text = m.Value.ValueKind switch
                {
                    JsonValueKind.String => m.Value.GetString(),
                    JsonValueKind.Number => m.Value.GetRawText(),
                    JsonValueKind.True => nativeTexts ? "true" : "True",
                    JsonValueKind.False => nativeTexts ? "false" : "False",
                    _ => null,
                };
                // One unusable member rejects the whole delivery, including members already
                // collected: {"a": 1, "x": null} changes nothing.
                if (text is null) return null;
                // Where repeats are allowed, the assignment below lets the last one win.
                if (duplicatesRefused && map.ContainsKey(m.Name)) return null;
                map[m.Name] = text;
            }
            return map;
        }
        catch (JsonException) { return null; }
    }

    [Fact]
    public void AJsonDeliveryLeavesTheOldValuesOrTheWholeNewSet()
    {
        using var f = new ServicesFixture("{\"remoteConfig\": {\"failInitialize\": true}}");
        Zorlet.StartZorlet();
        var receiver = GameObject.Find(FirebaseRemoteConfig.ObjectName)!.GetComponent<FirebaseRemoteConfig>()!;
        // Gives the first cases a non-empty set to preserve. No frame is stepped in this test, so
        // each change comes from a direct receiver call.
        receiver.ConfigJsonReceiver("{\"start\": \"1\"}");
        int taken = 0;
        foreach (var json in JsonFuzz.Cases(11, 1000, Seeds))
        {
            var before = new Dictionary<string, string>(FirebaseRemoteConfig.Values);
            receiver.ConfigJsonReceiver(json);
            var expected = json.Length == 0 ? before : Expected(json, nativeTexts: false, duplicatesRefused: false) ?? before;
            Assert.Equal(expected, new Dictionary<string, string>(FirebaseRemoteConfig.Values));
            // Compares references, so a delivery equal in content to the old set still counts as
            // taken.
            if (!ReferenceEquals(expected, before)) taken++;
        }
        // Shows that the mutations gave a fair share of both accepted and refused texts.
        Assert.InRange(taken, 100, 900);
    }

    [Fact]
    public void AFetchOfTheDataFolderFileLeavesTheOldValuesOrTheWholeNewSet()
    {
        using var f = new ServicesFixture("{\"latencyMs\": 0}");
        f.WriteRemoteConfig("{\"start\": \"1\"}");
        int ends = 0;
        // Success and failure feed one counter, because here it only matters that the fetch has
        // ended.
        FirebaseRemoteConfig.FirebaseRemoteConfigFetchedSuccessfulEvent += () => ends++;
        FirebaseRemoteConfig.FirebaseRemoteConfigFetchedFailEvent += () => ends++;
        Zorlet.StartZorlet();
        Assert.True(f.Host.StepUntil(() => ends == 1, 20));
        foreach (var json in JsonFuzz.Cases(12, 1000, Seeds))
        {
            var before = new Dictionary<string, string>(FirebaseRemoteConfig.Values);
            f.WriteRemoteConfig(json);
            int wanted = ends + 1;
            // Asks for a fetch with a minimum interval of 0. Under the normal interval the kept
            // values would answer and the new file would go unread.
            FirebaseRemoteConfig.TestMode();
            Assert.True(f.Host.StepUntil(() => ends == wanted, 20), "a fetch never ended for " + json);
            // The native side refuses a text with repeated names, while the JSON receiver takes
            // the last value.
            var expected = Expected(json, nativeTexts: true, duplicatesRefused: true) ?? before;
            Assert.Equal(expected, new Dictionary<string, string>(FirebaseRemoteConfig.Values));
        }
    }
}
