/*
 * Tests FirebaseRemoteConfig from Zorlet.StartZorlet through initialisation and fetch to the
 * values that GetValueForKey returns. Values come from a file in the data folder, from a
 * collection server played by LoopbackServer, or from JSON handed straight to the receiver.
 * Outcomes counts the static events and has to exist before the step whose events matter. File
 * answers need only simulated time from StepSeconds, while network answers need StepUntilReal,
 * which lets real time pass as well. A source must be written or configured before the fetch that
 * is meant to read it.
 */
using Haltrun.Engine;
using Haltrun.Platform;

namespace Haltrun.Game.Tests.Services;

public class RemoteConfigTests
{
    /// <summary>
    /// Counts events from the moment it is created; earlier ones are lost, so its place in a test
    /// decides which are included.
    /// </summary>
    private sealed class Outcomes
    {
        public int Success, Failure, Initialized;

        public Outcomes()
        {
            FirebaseRemoteConfig.FirebaseRemoteConfigFetchedSuccessfulEvent += () => Success++;
            FirebaseRemoteConfig.FirebaseRemoteConfigFetchedFailEvent += () => Failure++;
            FirebaseRemoteConfig.FirebaseRemoteConfigInitializedSuccessfulEvent += () => Initialized++;
        }
    }

    /// <summary>
    /// Steps frames with real time passing too, for answers that come over the network. The bound
    /// only stops a hung test: a machine loaded by parallel builds can take seconds to answer.
    /// </summary>
    private static bool StepUntilReal(HeadlessHost host, Func<bool> done, double seconds = 120)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < until)
        {
            // Checked before stepping, so the host gets no extra frame once the condition holds.
            if (done()) return true;
            host.Step();
            // Gives the server and the HTTP client time to work between frames.
            Thread.Sleep(1);
        }
        // The last step may have met the condition just as the time ran out.
        return done();
    }

    private static FirebaseRemoteConfig Receiver() => GameObject.Find(FirebaseRemoteConfig.ObjectName)!.GetComponent<FirebaseRemoteConfig>()!;

    /// <summary>
    /// Follows the default timing in two halves. The initialised flag is true as soon as
    /// StartZorlet returns, but its event arrives only within the first 0.35 s, and the fetched
    /// values only within the second. Until then a key reads as an empty text, just like
    /// REVIEW_MODE, which the file lacks.
    /// </summary>
    [Fact]
    public void TheDataFolderFileServesItsValuesAfterTheInitialisationAndFetchAnswers()
    {
        using var f = new ServicesFixture();
        f.WriteRemoteConfig("{\"MP_LOG_LEVEL\": \"Debug\", \"BannerRefreshTime\": \"30\", \"DevaBannerInterval\": 2}");
        var seen = new Outcomes();
        Zorlet.StartZorlet();
        Assert.True(FirebaseRemoteConfig.FirebaseConfigInitialized);
        Assert.Equal("", FirebaseRemoteConfig.GetValueForKey("REVIEW_MODE"));
        Assert.Equal("", FirebaseRemoteConfig.GetValueForKey("MP_LOG_LEVEL"));
        f.Host.StepSeconds(0.35);
        Assert.Equal(1, seen.Initialized);
        Assert.False(FirebaseRemoteConfig.FirebaseConfigFetched);
        f.Host.StepSeconds(0.35);
        Assert.Equal("Debug", FirebaseRemoteConfig.GetValueForKey("MP_LOG_LEVEL"));
        Assert.Equal("30", FirebaseRemoteConfig.GetValueForKey("BannerRefreshTime"));
        // The file holds the number 2, and it is served as text.
        Assert.Equal("2", FirebaseRemoteConfig.GetValueForKey("DevaBannerInterval"));
        Assert.True(FirebaseRemoteConfig.FirebaseConfigReady && FirebaseRemoteConfig.FirebaseConfigFetched);
        Assert.Equal((1, 0), (seen.Success, seen.Failure));
    }

    /// <summary>
    /// A fetch is taken only with status 200 and a JSON object whose members are single, non-null
    /// and not nested. The 500 row carries a perfectly good body to show that the status alone is
    /// enough to refuse it.
    /// </summary>
    [Theory]
    [InlineData(200, "{\"REVIEW_MODE\": \"9.9\", \"DevaInterstitialInterval\": 3}", true)]
    [InlineData(200, "[\"REVIEW_MODE\"]", false)]
    [InlineData(200, "{\"REVIEW_MODE\": null}", false)]
    [InlineData(200, "{\"nested\": {\"a\": 1}}", false)]
    [InlineData(200, "REVIEW_MODE=1", false)]
    [InlineData(200, "{\"REVIEW_MODE\": \"a\", \"REVIEW_MODE\": \"b\"}", false)]
    [InlineData(500, "{\"REVIEW_MODE\": \"9.9\"}", false)]
    [InlineData(404, "", false)]
    public void TheCollectionServerIsAskedForConfigV1AndOnlyAWholeFlatObjectIsTaken(int status, string body, bool taken)
    {
        using var server = new LoopbackServer(_ => (status, body));
        // The long time-out belongs to slow machines: the fetch should end through the server's
        // answer and not through the clock.
        using var f = new ServicesFixture($"{{\"remoteConfig\": {{\"serverBase\": \"{server.BaseAddress}\", \"latencyMs\": 0, \"timeoutMs\": 120000}}}}");
        var seen = new Outcomes();
        Zorlet.StartZorlet();
        var receiver = Receiver();
        // Puts a value in force that the fetch may or may not replace. This delivery counts as a
        // success itself, so the wait below is for two outcomes, and a refused fetch ends at (1,
        // 1).
        receiver.ConfigJsonReceiver("{\"BEFORE\": \"kept\"}");
        Assert.True(StepUntilReal(f.Host, () => seen.Success + seen.Failure == 2), "the fetch never ended");

        // Comparing the full list also proves that only one request was made.
        Assert.Equal(new[] { "GET /config/v1" }, server.Paths);
        Assert.Equal(taken ? (2, 0) : (1, 1), (seen.Success, seen.Failure));
        Assert.Equal(taken ? "9.9" : "", FirebaseRemoteConfig.GetValueForKey("REVIEW_MODE"));
        Assert.Equal(taken ? "3" : "", FirebaseRemoteConfig.GetValueForKey("DevaInterstitialInterval"));
        // A refused answer leaves the values in force whole; a taken one replaces them whole.
        Assert.Equal(taken ? "" : "kept", FirebaseRemoteConfig.GetValueForKey("BEFORE"));
    }

    [Theory]
    [InlineData("file", "[\"REVIEW_MODE\"]", "not a JSON object")]
    [InlineData("file", "{\"REVIEW_MODE\": null}", "member \"REVIEW_MODE\" is Null")]
    [InlineData("file", "REVIEW_MODE=1", "not JSON")]
    [InlineData("server", "{\"a\": [1]}", "member \"a\" is Array")]
    [InlineData("server 500", "{}", "HTTP 500")]
    [InlineData("unreachable", "", ": failed: ")]
    public void ARefusedAnswerIsReportedWithItsSource(string source, string body, string reason)
    {
        // Started in each case, though the file and unreachable rows do not use its address.
        using var server = new LoopbackServer(_ => (source == "server 500" ? 500 : 200, body));
        // A port that was just probed and released, so the connection should be refused.
        string address = source == "unreachable" ? $"http://127.0.0.1:{LoopbackServer.FreePort()}/" : server.BaseAddress;
        using var f = new ServicesFixture(source == "file" ? "{}" : $"{{\"remoteConfig\": {{\"serverBase\": \"{address}\", \"timeoutMs\": 3000}}}}");
        if (source == "file") f.WriteRemoteConfig(body);
        var seen = new Outcomes();
        Zorlet.StartZorlet();
        Assert.True(StepUntilReal(f.Host, () => seen.Failure > 0), "no failure came");
        // The warning must name the source exactly: the full path of the file, or the method and
        // URL of the request.
        string named = source == "file" ? Path.Combine(f.DataPath, RemoteConfigSettings.LocalFileName) : $"GET {address}config/v1";
        // Single fails on a second match as well, so one refused answer may produce only one such
        // warning.
        var warning = Assert.Single(f.Log.Entries, e => e.Type == LogType.Warning && e.Message.StartsWith("NativeFirebaseRemoteConfig :: fetch :: failed: ", StringComparison.Ordinal));
        Assert.Contains(named + ": ", warning.Message);
        Assert.Contains(reason, warning.Message);
    }

    /// <summary>
    /// Fetched means that a first outcome has come, good or bad; ready means that values were
    /// received. A caller waiting for fetched is therefore released by a failure too.
    /// </summary>
    [Theory]
    [InlineData("unreachable")]
    [InlineData("no source")]
    [InlineData("initialize fails")]
    public void AFirstOutcomeOfFailureMarksFetchedButNotReady(string how)
    {
        // "no source" falls to the default branch: empty settings and no file written, so there is
        // nowhere to fetch from.
        string platform = how switch
        {
            "unreachable" => $"{{\"remoteConfig\": {{\"serverBase\": \"http://127.0.0.1:{LoopbackServer.FreePort()}/\", \"timeoutMs\": 3000}}}}",
            "initialize fails" => "{\"remoteConfig\": {\"failInitialize\": true}}",
            _ => "{}",
        };
        using var f = new ServicesFixture(platform);
        var seen = new Outcomes();
        Zorlet.StartZorlet();
        Assert.True(StepUntilReal(f.Host, () => seen.Failure > 0), "no failure came");
        // One more second gives a second outcome the chance to show up; the counts below must
        // still be one failure.
        f.Host.StepSeconds(1);
        Assert.True(FirebaseRemoteConfig.FirebaseConfigFetched);
        Assert.False(FirebaseRemoteConfig.FirebaseConfigReady);
        Assert.Equal((0, 1), (seen.Success, seen.Failure));
    }

    /// <summary>
    /// Two fixtures share a directory, so the second finds the values and the fetch time kept by
    /// the first. It starts within the minimum interval, so its fetch reports success without
    /// reading the changed file.
    /// </summary>
    [Fact]
    public void InsideTheMinimumIntervalAFetchAnswersFromTheKeptValues()
    {
        var dir = Directory.CreateTempSubdirectory("haltrun-remote-").FullName;
        try
        {
            using (var f = new ServicesFixture(dataDir: dir))
            {
                f.WriteRemoteConfig("{\"k\": \"first\"}");
                Zorlet.StartZorlet();
                f.Host.StepSeconds(1);
                Assert.Equal("first", FirebaseRemoteConfig.GetValueForKey("k"));
            }
            using (var f = new ServicesFixture(dataDir: dir))
            {
                f.WriteRemoteConfig("{\"k\": \"second\"}");
                var seen = new Outcomes();
                Zorlet.StartZorlet();
                f.Host.StepSeconds(1);
                // A success here says only that the fetch was answered, not that the source was
                // read: k is still "first".
                Assert.Equal(1, seen.Success);
                Assert.Equal("first", FirebaseRemoteConfig.GetValueForKey("k"));

                // The test mode's interval of 0 goes to the source again.
                FirebaseRemoteConfig.TestMode();
                f.Host.StepSeconds(1);
                Assert.Equal("second", FirebaseRemoteConfig.GetValueForKey("k"));
            }
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void TheJsonDeliveryWritesValuesAsTextsAndKeepsThemOnABadOne()
    {
        using var f = new ServicesFixture("{\"remoteConfig\": {\"failInitialize\": true}}");
        Zorlet.StartZorlet();
        var seen = new Outcomes();
        var receiver = Receiver();

        // The receiver uses its own spellings: booleans become "True" and "False", and 2.50 keeps
        // its trailing zero because the number's text is taken as written.
        receiver.ConfigJsonReceiver("{\"a\": 1, \"b\": true, \"c\": false, \"d\": \"x\", \"e\": 2.50}");
        Assert.Equal(new[] { "1", "True", "False", "x", "2.50" }, new[] { "a", "b", "c", "d", "e" }.Select(FirebaseRemoteConfig.GetValueForKey));
        // An empty text is no error: it raises the success event and leaves the values alone,
        // which gives the 2 in the counts below.
        receiver.ConfigJsonReceiver("");
        Assert.Equal("1", FirebaseRemoteConfig.GetValueForKey("a"));
        Assert.Equal((2, 0), (seen.Success, seen.Failure));

        // Each of the five must raise one failure. In {"a": 7, "z": null} the first member is
        // fine, yet a must remain "1", so nothing may be applied until the whole text has been
        // checked.
        foreach (var bad in new[] { "[1, 2]", "\"text\"", "{\"a\": 7, \"z\": null}", "{\"a\": [1]}", "{\"a\": 7" })
            receiver.ConfigJsonReceiver(bad);
        Assert.Equal("1", FirebaseRemoteConfig.GetValueForKey("a"));
        Assert.Equal("", FirebaseRemoteConfig.GetValueForKey("z"));
        Assert.Equal((2, 5), (seen.Success, seen.Failure));
        // Null is treated as a caller's mistake: it throws and leaves the values in force, unlike
        // an empty or malformed text.
        Assert.Throws<ArgumentNullException>(() => receiver.ConfigJsonReceiver(null!));
        Assert.Equal("1", FirebaseRemoteConfig.GetValueForKey("a"));
    }

    [Fact]
    public void AForcedFetchTakesTheNativeListAndRaisesOnlyTheForcedEvent()
    {
        using var f = new ServicesFixture();
        f.WriteRemoteConfig("{\"k\": \"native\"}");
        var seen = new Outcomes();
        int forced = 0;
        FirebaseRemoteConfig.FirebaseRemoteConfigForceFetchedSuccessfulEvent += () => forced++;
        Zorlet.StartZorlet();
        f.Host.StepSeconds(1);
        // Overwrites the fetched value, so the values in use differ from the native list. It also
        // brings the success count to 2: one from the fetch and one from this.
        Receiver().ConfigJsonReceiver("{\"k\": \"json\"}");
        Assert.Equal((2, 0), (seen.Success, forced));

        // No frame runs between this call and the checks, so "native" has to come from the list
        // the native side already holds, not from a new fetch.
        Receiver().OnForceFetchSucceeded();
        Assert.Equal("native", FirebaseRemoteConfig.GetValueForKey("k"));
        // The ordinary success count stays at 2; code listening only to that event hears nothing
        // of a forced fetch.
        Assert.Equal((2, 1, 0), (seen.Success, forced, seen.Failure));
        Assert.True(FirebaseRemoteConfig.FirebaseConfigReady && FirebaseRemoteConfig.FirebaseConfigFetched);
    }

    [Fact]
    public void ComingBackFromTheBackgroundAsksForAFetch()
    {
        using var f = new ServicesFixture();
        f.WriteRemoteConfig("{\"k\": \"v1\"}");
        Zorlet.StartZorlet();
        // Sets the interval to 0. Without it the fetch on return would be answered from the kept
        // values, and v2 would not appear.
        FirebaseRemoteConfig.TestMode();
        f.Host.StepSeconds(1);
        Assert.Equal("v1", FirebaseRemoteConfig.GetValueForKey("k"));
        f.WriteRemoteConfig("{\"k\": \"v2\"}");
        f.Host.Runtime.SetFocus(false);
        f.Host.StepSeconds(1);
        // Changing the file and losing focus must not start a fetch; only the return of focus
        // does.
        Assert.Equal("v1", FirebaseRemoteConfig.GetValueForKey("k"));
        f.Host.Runtime.SetFocus(true);
        f.Host.StepSeconds(1);
        Assert.Equal("v2", FirebaseRemoteConfig.GetValueForKey("k"));
    }

    [Fact]
    public void APhoneWithOnlyHuaweiServicesNeverCallsTheNativeSide()
    {
        using var f = new ServicesFixture("{\"device\": {\"hmsOnly\": true}}");
        f.WriteRemoteConfig("{\"k\": \"v\"}");
        var seen = new Outcomes();
        Zorlet.StartZorlet();
        // Asks for a fetch directly as well, so the start-up path and the explicit call must both
        // stay quiet.
        FirebaseRemoteConfig.FetchFirebaseRemoteConfig();
        f.Host.StepSeconds(2);
        // Not even the failure event may come, so on such a phone code must not wait for an
        // outcome.
        Assert.Equal((0, 0, 0), (seen.Initialized, seen.Success, seen.Failure));
        Assert.Equal("", FirebaseRemoteConfig.GetValueForKey("k"));
        Assert.False(JavaBridge.IsClassDefined(NativePlugins.RemoteConfigClass) && f.Logged("NativeFirebaseRemoteConfig"));
    }
}
