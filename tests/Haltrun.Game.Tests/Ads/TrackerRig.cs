using Haltrun.Engine;

namespace Haltrun.Game.Tests.Ads;

/// <summary>Builds a tracker as the ad provider does and steps the clock around its uploads.</summary>
public static class TrackerRig
{
    /// <summary>A base address where nothing listens: uploads fail and the queue waits.</summary>
    public const string Nowhere = "http://127.0.0.1:1/";

    public static AdImpressionTracker Start(string serverBase, bool initialize = true)
    {
        var go = new GameObject(AdImpressionTracker.ObjectName);
        var tracker = go.AddComponent<AdImpressionTracker>();
        tracker.serverBase = serverBase;
        tracker.appId = "com.haltrun.test";
        if (initialize) tracker.Initialize();
        return tracker;
    }

    /// <summary>What the mediation SDK reports for one impression.</summary>
    public static Dictionary<string, object> Impression(string id, double? revenue = 0.01, string network = "SimNet")
    {
        var map = new Dictionary<string, object>
        {
            ["app_version"] = "1.0", ["adunit_id"] = "unit-r", ["adunit_name"] = "Rewarded", ["adunit_format"] = "Rewarded Video",
            ["id"] = id, ["currency"] = "USD", ["adgroup_priority"] = 3L, ["country"] = "DE", ["precision"] = "estimated",
            ["network_name"] = network, ["network_placement_id"] = "p-1",
        };
        if (revenue is { } r) map["publisher_revenue"] = r;
        return map;
    }

    /// <summary>
    /// Steps one frame at a time, holding the clock while an upload is on the wire (the answer
    /// takes real time; the game's clock must not run on meanwhile), until the queue is sent.
    /// </summary>
    public static void StepUntilIdle(HeadlessHost host, AdImpressionTracker tracker, int maxFrames = 20_000, Action? everyFrame = null)
    {
        for (int i = 0; i < maxFrames && tracker.IsSending; i++)
        {
            AwaitAnswer(tracker);
            host.Step();
            everyFrame?.Invoke();
        }
        Assert.False(tracker.IsSending, "the tracker still has records to send");
    }

    /// <summary>
    /// Blocks until the upload on the wire, if any, has its answer. Stepping on while it is still
    /// out would let game time pass that the tracker never sees on a phone; a loaded machine can
    /// take seconds to answer on loopback, so the bound only stops a hung test.
    /// </summary>
    public static void AwaitAnswer(AdImpressionTracker tracker)
    {
        var request = tracker.RequestInFlight;
        if (request is not null) Assert.True(request.Wait(TimeSpan.FromMinutes(2)), "the upload got no answer, not even a timeout");
    }
}
