/*
 * Runs the ad impression tracker inside a headless game host and checks its revenue total, its
 * stored queue and its uploads. A test creates the host first, seeds Prefs if it needs a past, and
 * only then calls TrackerRig.Start, because the tracker has loaded its total and queue by the time
 * Start returns. TrackerRig.Nowhere keeps records unsent, LiveCollector shows what a real server
 * stores, and Scripted gives chosen answers. Uploads advance only as frames are stepped, so
 * sending tests go through TrackerRig.StepUntilIdle before they look at results. Prefs and the
 * analytics journal live in the host's data folder, which two hosts can share to imitate a
 * restart.
 */
using System.Globalization;
using System.Text.Json;
using Haltrun.Engine;
using Haltrun.Game.Tests.Services;
using Haltrun.Platform;

namespace Haltrun.Game.Tests.Ads;

public class AdImpressionTrackerTests
{
    /// <summary>
    /// Logged once for an accepted record, not once for an attempt: three records give three, and
    /// one record that fails three times before succeeding gives one.
    /// </summary>
    private const string OkLog = "AdImpressionTracker :: SendingImpressionData :: OK";

    /// <summary>A loopback server giving these answers in turn, then "ok" to everything.</summary>
    private static LoopbackServer Scripted(params (int Status, string Body)[] answers)
    {
        // Taking an answer removes it from the queue, so with three failures scripted the fourth
        // request gets the 200 that lets a retrying tracker finish.
        var script = new System.Collections.Concurrent.ConcurrentQueue<(int, string)>(answers);
        return new LoopbackServer(_ => script.TryDequeue(out var next) ? next : (200, "{\"status\":\"ok\"}"));
    }

    /// <summary>
    /// Names of the journal's event lines in the order they were read; lines of another kind are
    /// dropped, so a test can compare the whole list.
    /// </summary>
    private static List<string> Events(HeadlessHost host) => AnalyticsJournal.ReadAll(host.Runtime.DataPath)
        .Where(l => l.GetProperty("kind").GetString() == "event").Select(l => l.GetProperty("name").GetString()!).ToList();

    /// <summary>
    /// A floor must be exceeded, not just met. Stored 1.95 plus 0.1 gives about 2.05, which passes
    /// 0.1 to 0.5, 1 and 2 in one call; stored 0.5 with no revenue still reports 0.1 to 0.4, so the
    /// floors are walked even when nothing is added.
    /// </summary>
    [Theory]
    [InlineData("0.25", 0.1, "0_1 0_2 0_3")]
    [InlineData("0.5", null, "0_1 0_2 0_3 0_4")]   // exactly 0.5 does not pass 0.5
    [InlineData("1.95", 0.1, "0_1 0_2 0_3 0_4 0_5 1 2")]
    [InlineData(null, 0.1, "")]                      // 0.1 itself is not over 0.1
    [InlineData("not a number", 0.2, "0_1")]         // unreadable: counted from 0
    public void Revenue_floors_passed_are_logged_once_in_order_and_the_sum_is_stored(string? stored, double? revenue, string floors)
    {
        using var host = new HeadlessHost();
        if (stored is not null) Prefs.SetString(AdImpressionTracker.KEY_LIFETIME_REVENUE, stored);
        var reporter = ConversionValueReporter.Register("default");
        var tracker = TrackerRig.Start(TrackerRig.Nowhere);

        tracker.TrackImpression(TrackerRig.Impression("a", revenue), "MoPub", revenue);

        // Falls back to 0 for missing or unreadable text, as the tracker is expected to. The sum
        // is then made with the same double addition, so its text can be compared exactly,
        // rounding included.
        double before = double.TryParse(stored, NumberStyles.Any, CultureInfo.InvariantCulture, out var s) ? s : 0;
        double expected = before + (revenue ?? 0);
        // Dropping empty entries turns the empty floors text into no expected events instead of
        // one bare prefix.
        Assert.Equal(floors.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(f => "ad_revenue_over_" + f), Events(host));
        Assert.Equal(expected.ToString(CultureInfo.InvariantCulture), Prefs.GetString(AdImpressionTracker.KEY_LIFETIME_REVENUE));
        Assert.Equal(expected, reporter.LastValue);
    }

    [Fact]
    public void Each_floor_event_is_sent_once_per_installation_though_every_start_walks_the_floors_again()
    {
        // Both hosts get this folder, so the second finds the total, the queue and the already
        // sent events of the first.
        var dir = Directory.CreateTempSubdirectory("haltrun-tracker-").FullName;
        try
        {
            // The first run ends at 0.15, past 0.1 only. In the second, the call without revenue
            // meets the 0.1 floor again and must stay silent, and the next call brings the total
            // to 0.25, which adds 0.2 alone.
            using (var host = new HeadlessHost(dir))
                TrackerRig.Start(TrackerRig.Nowhere).TrackImpression(TrackerRig.Impression("a"), "MoPub", 0.15);
            using (var host = new HeadlessHost(dir))
            {
                var tracker = TrackerRig.Start(TrackerRig.Nowhere);
                tracker.TrackImpression(TrackerRig.Impression("b"), "MoPub", null);   // no revenue: floors checked again
                tracker.TrackImpression(TrackerRig.Impression("c"), "MoPub", 0.1);
                Assert.Equal(0.25, tracker.LifetimeRevenue, 12);
                Assert.Equal(["ad_revenue_over_0_1", "ad_revenue_over_0_2"], Events(host));
                // One record left from the first run plus two from this one; nothing listens at
                // the address, so none has been sent.
                Assert.Equal(3, tracker.Queue.Count);
            }
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// The revenue of 5 would pass floors and raise the total if it were counted, so zero
    /// everywhere shows that a null map ends the call before any state changes.
    /// </summary>
    [Fact]
    public void An_impression_without_a_map_is_neither_counted_nor_queued()
    {
        using var host = new HeadlessHost();
        var reporter = ConversionValueReporter.Register("default");
        var tracker = TrackerRig.Start(TrackerRig.Nowhere);
        tracker.TrackImpression(null, "MoPub", 5);
        Assert.Equal(0, tracker.LifetimeRevenue);
        Assert.Empty(tracker.Queue);
        Assert.False(Prefs.HasKey(AdImpressionTracker.KEY_IMPRESSION_LIST));
        Assert.Equal(0, reporter.Updates);
    }

    [Fact]
    public void Records_reach_the_live_collector_with_the_fields_the_tracker_sets_on_their_paths()
    {
        using var collector = new LiveCollector();
        using var host = new HeadlessHost();
        var tracker = TrackerRig.Start(collector.BaseAddress.TrimEnd('/')); // scheme and host, as the setting may well hold it
        // Taken in whole seconds before tracking, as the lower bound for event_timestamp below.
        long before = DateTimeOffset.UtcNow.ToUnixTimeSeconds();

        var sdkMap = TrackerRig.Impression("imp-1", 0.1);
        sdkMap["server_version"] = "v0"; // the tracker's own fields replace the SDK's
        tracker.TrackImpression(sdkMap, "MoPub", 0.1);
        tracker.TrackImpression(TrackerRig.Impression("imp-2", null), "MoPub", null);
        tracker.TrackImpression(TrackerRig.Impression("iron-1", 0.02), "IronSource", 0.02);
        // The queue is in the store before a single frame has been stepped, so a record outlives a
        // process killed before its upload.
        Assert.True(Prefs.HasKey(AdImpressionTracker.KEY_IMPRESSION_LIST));
        TrackerRig.StepUntilIdle(host, tracker);

        var mopub = collector.Store.ReadAll("MoPub");
        Assert.Equal(["imp-1", "imp-2"], mopub.Select(r => r.ImpressionId));
        // The mediation name picks the route: MoPub goes to the plain one, IronSource to its own.
        Assert.All(mopub, r => Assert.Equal("send-data", r.Route));
        var iron = Assert.Single(collector.Store.ReadAll("IronSource"));
        Assert.Equal("send-data/ironsource", iron.Route);

        // Doubles go out with 17 significant digits, so 0.1 appears in this long form and not as
        // the shorter text Prefs holds for the total.
        Assert.Contains("\"publisher_revenue\":0.10000000000000001", mopub[0].Body);
        // Printable ASCII only, which means other characters have to travel as JSON escapes.
        Assert.All(mopub[0].Body, c => Assert.InRange(c, ' ', '~'));
        var body = JsonDocument.Parse(mopub[0].Body).RootElement;
        Assert.Equal("v1", body.GetProperty("server_version").GetString());
        Assert.Equal("com.haltrun.test", body.GetProperty("app_id").GetString());
        Assert.Equal(AppsFlyerProvider.DeviceId, body.GetProperty("appsflyer_id").GetString());
        Assert.False(string.IsNullOrEmpty(AppsFlyerProvider.DeviceId));
        // The timestamp is a JSON string; GetString would throw on a number. The priority below
        // must instead stay a JSON integer.
        Assert.InRange(long.Parse(body.GetProperty("event_timestamp").GetString()!), before, before + 60);
        Assert.Equal(3L, body.GetProperty("adgroup_priority").GetInt64());
        var devKey = LocalConfiguration.AsText(LocalConfiguration.Load()["AppsFlyer_devKey"]);
        Assert.All(mopub.Concat([iron]), r => Assert.DoesNotContain(devKey, r.Body)); // the attribution key stays on the phone

        Assert.Equal(3, host.Log.Count(LogType.Info, OkLog));
        Assert.Empty(tracker.Queue);
        // An emptied queue removes its key rather than storing an empty list.
        Assert.False(Prefs.HasKey(AdImpressionTracker.KEY_IMPRESSION_LIST));
    }

    [Fact]
    public void Records_left_by_a_killed_run_are_sent_in_their_order_with_a_fresh_request_time()
    {
        using var collector = new LiveCollector();
        var dir = Directory.CreateTempSubdirectory("haltrun-tracker-").FullName;
        try
        {
            using (var host = new HeadlessHost(dir))
            {
                // The ids are out of alphabetical order, so a queue that sorted them would not
                // pass for one that keeps arrival order.
                var tracker = TrackerRig.Start(TrackerRig.Nowhere);
                // One network name cut in half an emoji: the queue must still read back whole.
                foreach (var id in new[] { "k-3", "k-1", "k-2" })
                    tracker.TrackImpression(TrackerRig.Impression(id, network: id == "k-1" ? "Net\ud83d" : "SimNet"), "MoPub", 0.01);
            } // gone without a word, as a killed process: the queue is what the store holds

            using (var host = new HeadlessHost(dir))
            {
                var left = (List<object?>)Json.Deserialize(Prefs.GetString(AdImpressionTracker.KEY_IMPRESSION_LIST))!;
                var queued = left.Cast<Dictionary<string, object?>>().ToList();
                foreach (var r in queued) r["request_timestamp"] = "1"; // as if an attempt had stamped them long ago
                // Has to be written before Start, which loads the queue. No impression is tracked
                // afterwards, so the stored records alone must set the sending going.
                Prefs.SetString(AdImpressionTracker.KEY_IMPRESSION_LIST, Json.Serialize(queued));

                var tracker = TrackerRig.Start(collector.BaseAddress);
                TrackerRig.StepUntilIdle(host, tracker);

                var stored = collector.Store.ReadAll("MoPub");
                Assert.Equal(["k-3", "k-1", "k-2"], stored.Select(r => r.ImpressionId));
                for (int i = 0; i < 3; i++)
                {
                    var body = JsonDocument.Parse(stored[i].Body).RootElement;
                    // The event time stays as it was when the impression was tracked, while the
                    // request time is stamped again for the new attempt.
                    Assert.Equal(queued[i]["event_timestamp"], body.GetProperty("event_timestamp").GetString());
                    Assert.NotEqual("1", body.GetProperty("request_timestamp").GetString());
                }
                Assert.Equal(0.03, tracker.LifetimeRevenue, 12);
            }
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// Compares the stored text with the live queue after each stepped frame, while records leave
    /// at the front and join at the back. The ids and texts are full of quotes, brackets and
    /// backslashes, so cutting the stored text at the wrong character would show up at once.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]   // the stored queue also held entries that are no records: they must not come back
    public void After_each_upload_the_stored_queue_is_exactly_the_records_still_waiting(bool damagedAtStart)
    {
        using var collector = new LiveCollector();
        using var host = new HeadlessHost();
        // Texts that look like the array's own punctuation, escapes and nesting.
        Dictionary<string, object> Tricky(string id)
        {
            var map = TrackerRig.Impression(id);
            map["adgroup_name"] = "],[{\"x\":1},\\\"}" + id;
            map["extra"] = new List<object?> { new Dictionary<string, object?> { ["k"] = "v]," }, 1.5, null };
            return map;
        }
        var ids = new List<string> { "a,1]", "b\"},{", "c\\", "d\u00e9" };
        if (damagedAtStart)
        {
            // These records go straight into the store and skip TrackImpression, so they carry the
            // fields the tracker would have set.
            Dictionary<string, object> Left(string id)
            {
                var map = Tricky(id);
                map["ad_mediation"] = "MoPub"; map["server_version"] = "v1"; map["event_timestamp"] = "1700000000";
                return map;
            }
            // The number and the text sit between real records, so dropping them must not disturb
            // the order of s-0 and s-1.
            var left = new List<object?> { 7L, Left("s-0"), "text", Left("s-1") };
            Prefs.SetString(AdImpressionTracker.KEY_IMPRESSION_LIST, Json.Serialize(left));
            // Stored records are sent ahead of new ones, so they go to the front. The new ids are
            // indexed from the end below and keep their places in both cases.
            ids.InsertRange(0, ["s-0", "s-1"]);
        }
        var tracker = TrackerRig.Start(collector.BaseAddress);
        var checkedCounts = new List<int>();
        void Check()
        {
            // A missing key is right only when the live queue is empty too.
            if (!Prefs.HasKey(AdImpressionTracker.KEY_IMPRESSION_LIST)) { Assert.Empty(tracker.Queue); return; }
            var stored = Prefs.GetString(AdImpressionTracker.KEY_IMPRESSION_LIST);
            var records = Assert.IsType<List<object?>>(Json.Deserialize(stored));
            Assert.Equal(Json.Serialize(records), stored);   // the writer's own form, nothing cut wrong
            // The ids are compared in order, so a lost, doubled or misplaced record fails here.
            Assert.Equal(tracker.Queue.Select(r => ((Dictionary<string, object?>)r!)["id"]), records.Select(r => ((Dictionary<string, object?>)r!)["id"]));
            checkedCounts.Add(records.Count);
        }

        tracker.TrackImpression(Tricky(ids[^4]), "MoPub", 0.01);
        tracker.TrackImpression(Tricky(ids[^3]), "MoPub", 0.01);
        int frames = 0;
        TrackerRig.StepUntilIdle(host, tracker, everyFrame: () =>
        {
            Check();
            if (++frames == 1) tracker.TrackImpression(Tricky(ids[^2]), "MoPub", 0.01);   // joins while one is on the wire
            if (frames == 2) tracker.TrackImpression(Tricky(ids[^1]), "IronSource", 0.01);
        });

        // Proves that the comparison ran with a single record left; without it, a store that was
        // always empty when checked could go unnoticed.
        Assert.Contains(1, checkedCounts);
        Assert.False(Prefs.HasKey(AdImpressionTracker.KEY_IMPRESSION_LIST));
        // The store is read by mediation name, so sorting the joined lists by Seq restores the
        // order of arrival across both.
        var sent = collector.Store.ReadAll("MoPub").Concat(collector.Store.ReadAll("IronSource")).OrderBy(r => r.Seq).Select(r => r.ImpressionId);
        Assert.Equal(ids, sent);
    }

    /// <summary>
    /// The expected waits are the cubes of 1, 2 and 3. Three scripted failures make four requests,
    /// and so three gaps to measure.
    /// </summary>
    [Fact]
    public void Failed_uploads_wait_1_8_and_27_seconds_of_game_time_and_retry_the_same_record()
    {
        using var server = Scripted((500, "oops"), (500, ""), (503, "{}"));
        using var host = new HeadlessHost();
        Time.TimeScale = 2f; // the waits are in game time: they pass twice as fast in real frames
        var tracker = TrackerRig.Start(server.BaseAddress);
        var sentAt = new List<double>();
        int seen = 0;
        void Watch()
        {
            TrackerRig.AwaitAnswer(tracker); // arrival is real time: count it in the frame it was sent
            // Notes the game time only when the request count has grown, so frames spent waiting
            // add nothing.
            if (server.Requests.Count > seen) { seen = server.Requests.Count; sentAt.Add(Time.TimeAsDouble); }
        }

        tracker.TrackImpression(TrackerRig.Impression("r-1"), "MoPub", 0.01);
        // Catches the first request before any frame is stepped; otherwise its time would be noted
        // a frame late and the first gap would come out short.
        Watch();
        TrackerRig.StepUntilIdle(host, tracker, everyFrame: Watch);

        var waits = sentAt.Zip(sentAt.Skip(1), (a, b) => b - a).ToArray();
        Assert.True(waits.Length == 3, $"requests seen at game times {string.Join(", ", sentAt)}, expected 4");
        // One frame moves game time by twice the frame time at this scale. A retry can only start
        // on a frame, so a wait may run over by up to two such steps but never fall short.
        double frame = host.FrameTime * 2;
        Assert.All(waits.Zip(new[] { 1.0, 8.0, 27.0 }), w => Assert.InRange(w.First, w.Second, w.Second + 2 * frame));
        Assert.All(server.Requests, r => Assert.Contains("\"id\":\"r-1\"", r.Body));
        Assert.All(server.Requests, r => Assert.Equal("/send-data/v1", r.Path));
        Assert.All(server.Requests, r => Assert.StartsWith("application/json", r.ContentType));
        Assert.Equal(1, host.Log.Count(LogType.Info, OkLog));
        // That text belongs to a 200 answer with a bad status; a 500 or 503 leads to a silent
        // retry.
        Assert.False(host.Log.Contains("Server Error"));
        Assert.Empty(tracker.Queue);
    }

    /// <summary>
    /// Invalid JSON, a list and a null status all count as unreadable answers. A rejected status
    /// logs the server's message, written as JSON when it is an object.
    /// </summary>
    [Theory]
    [InlineData("not json", LogType.Error, "AdImpressionTracker :: SendingImpressionData :: Can't Deserialize server response :: ")]
    [InlineData("[\"ok\"]", LogType.Error, "AdImpressionTracker :: SendingImpressionData :: Can't Deserialize server response :: ")]
    [InlineData("{\"status\":null}", LogType.Error, "AdImpressionTracker :: SendingImpressionData :: Can't Deserialize server response :: ")]
    [InlineData("{\"status\":\"rejected\",\"message\":\"bad id\"}", LogType.Error, "AdImpressionTracker :: SendingImpressionData :: Server Error :: bad id")]
    [InlineData("{\"status\":\"rejected\",\"message\":{\"field\":\"id\"}}", LogType.Error, "AdImpressionTracker :: SendingImpressionData :: Server Error :: {\"field\":\"id\"}")]
    public void A_200_answer_drops_the_record_whatever_it_says_and_logs_what_was_wrong(string answer, LogType type, string log)
    {
        using var server = Scripted((200, answer));
        using var host = new HeadlessHost();
        var tracker = TrackerRig.Start(server.BaseAddress);
        tracker.TrackImpression(TrackerRig.Impression("d-1"), "Other", 0.01);
        TrackerRig.StepUntilIdle(host, tracker);

        Assert.Contains(host.Log.Entries, e => e.Type == type && e.Message.StartsWith(log, StringComparison.Ordinal));
        // A second request would have been answered with ok, so finding exactly one shows that a
        // 200 is never retried. The mediation name Other also shares the IronSource route.
        Assert.Equal("/send-data/ironsource/v1", Assert.Single(server.Requests).Path);
        Assert.Empty(tracker.Queue);
        Assert.False(Prefs.HasKey(AdImpressionTracker.KEY_IMPRESSION_LIST));
    }

    /// <summary>
    /// Only text that fails to parse is logged. The revenue has its own key, so a broken queue must
    /// not touch it.
    /// </summary>
    [Theory]
    [InlineData("not json at all", true)]
    [InlineData("[{\"id\":", true)]
    [InlineData("{\"id\":\"x\"}", false)]      // valid JSON, not a list: started empty, nothing to log
    [InlineData("\"text\"", false)]
    public void A_damaged_stored_queue_is_logged_and_started_empty_and_the_lifetime_revenue_is_kept(string stored, bool logged)
    {
        using var host = new HeadlessHost();
        Prefs.SetString(AdImpressionTracker.KEY_IMPRESSION_LIST, stored);
        Prefs.SetString(AdImpressionTracker.KEY_LIFETIME_REVENUE, "1.25");
        var tracker = TrackerRig.Start(TrackerRig.Nowhere);

        Assert.Empty(tracker.Queue);
        Assert.Equal(1.25, tracker.LifetimeRevenue);
        Assert.Equal(logged, host.Log.Contains("AdImpressionTracker :: DeserializeImpressions :: Can't Deserialize impression list :: "));

        // 1.25 and 0.5 are exact in binary, so the sum prints as 1.75. The new record also
        // replaces the damaged text in the store.
        tracker.TrackImpression(TrackerRig.Impression("n-1"), "MoPub", 0.5);
        Assert.Equal("1.75", Prefs.GetString(AdImpressionTracker.KEY_LIFETIME_REVENUE));
        var queue = (List<object?>)Json.Deserialize(Prefs.GetString(AdImpressionTracker.KEY_IMPRESSION_LIST))!;
        Assert.Equal("n-1", ((Dictionary<string, object?>)Assert.Single(queue)!)["id"]);
    }

    [Fact]
    public void Fuzzed_stored_queues_never_stop_the_tracker_from_starting()
    {
        // The fixed seed makes a failing text come up again on the next run.
        var random = new Random(16);
        for (int i = 0; i < 60; i++)
        {
            using var host = new HeadlessHost();
            var valid = Json.Serialize(new List<object?> { TrackerRig.Impression("q") });
            // Four kinds take turns: a valid queue cut at a random length, possibly to nothing; 60
            // to 4999 unclosed brackets, to try deep nesting; an id key turned into a lone
            // surrogate or given a null character; and a list of one to four entries that are not
            // records.
            var text = (i % 4) switch
            {
                0 => valid[..random.Next(0, valid.Length)],
                1 => new string('[', random.Next(60, 5000)),
                2 => valid.Replace("\"id\"", i % 8 == 2 ? "\"\\ud800\"" : "\"i\\u0000d\""),
                _ => "[" + string.Join(",", Enumerable.Range(0, random.Next(1, 5)).Select(_ => random.Next(3) switch { 0 => "1", 1 => "\"s\"", _ => "null" })) + "]",
            };
            Prefs.SetString(AdImpressionTracker.KEY_IMPRESSION_LIST, text);
            var tracker = TrackerRig.Start(TrackerRig.Nowhere);
            // Entries that are not records must be gone by now; an empty queue passes as well.
            Assert.All(tracker.Queue, r => Assert.IsType<Dictionary<string, object?>>(r));
            // A few frames let the tracker work on whatever it kept, so an entry that loads but
            // breaks sending would surface too.
            host.Step(3);
        }
    }
}
