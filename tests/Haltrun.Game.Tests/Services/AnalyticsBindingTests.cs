/*
 * Exercises FirebaseBinding, FirebaseManager and Zorlet on a HeadlessHost and judges them mostly
 * by the lines AnalyticsJournal reads back from that host's data path. The calls under test are
 * static and take no host, so each test creates its host before the first call. Tests about what
 * survives a restart run two hosts one after the other on the same temporary directory and delete
 * it in a finally block. Identity answers come later than their requests, so those tests step the
 * host before looking.
 */
using System.Text.Json;
using Haltrun.Engine;
using Haltrun.Platform;

namespace Haltrun.Game.Tests.Services;

public class AnalyticsBindingTests
{
    private static List<JsonElement> Journal(HeadlessHost host) => AnalyticsJournal.ReadAll(host.Runtime.DataPath);

    [Fact]
    public void EventsReachTheJournalWithTypedParametersInOrder()
    {
        using var host = new HeadlessHost();
        // 5,000,000,000 is above the Int32 maximum of 2,147,483,647, so a journal that narrowed
        // longs would fail here. The 0.5f and 0.25 look alike as JSON numbers, which is why each
        // parameter carries a type label that the test compares.
        FirebaseBinding.LogEvent("shop_open", new Dictionary<string, object>
        {
            ["text"] = "a", ["int"] = 3, ["long"] = 5_000_000_000L, ["flag"] = true, ["ratio"] = 0.5f, ["revenue"] = 0.25,
        });
        FirebaseBinding.SetProperty("ad_network", "organic");

        var lines = Journal(host);
        Assert.Equal(2, lines.Count);
        Assert.Equal("event", lines[0].GetProperty("kind").GetString());
        Assert.Equal("shop_open", lines[0].GetProperty("name").GetString());
        var p = lines[0].GetProperty("params");
        // EnumerateObject walks members in document order, so this compares the order written to
        // the journal with the order the dictionary was filled.
        Assert.Equal(new[] { "text", "int", "long", "flag", "ratio", "revenue" }, p.EnumerateObject().Select(m => m.Name));
        Assert.Equal(new[] { "string", "int", "long", "boolean", "float", "double" }, p.EnumerateObject().Select(m => m.Value.GetProperty("type").GetString()));
        Assert.Equal(5_000_000_000L, p.GetProperty("long").GetProperty("value").GetInt64());
        Assert.True(p.GetProperty("flag").GetProperty("value").GetBoolean());
        Assert.Equal("user_property", lines[1].GetProperty("kind").GetString());
        Assert.Equal("organic", lines[1].GetProperty("value").GetString());
    }

    [Fact]
    public void LogEventOnceSendsOncePerInstallation()
    {
        // Both hosts get this directory, so the second one starts with the preferences and the
        // journal left by the first.
        var dir = Directory.CreateTempSubdirectory("haltrun-analytics-").FullName;
        try
        {
            using (var host = new HeadlessHost(dir))
            {
                FirebaseBinding.LogEventOnce("ad_revenue_over_1");
                FirebaseBinding.LogEventOnce("ad_revenue_over_1");
                // Spells the flag key out instead of calling TrackedKey: changing the key format
                // would make existing installations send their once-only events again.
                Assert.Equal(1, Prefs.GetInt("event_ad_revenue_over_1_tracked"));
            }
            using (var host = new HeadlessHost(dir))
            {
                FirebaseBinding.LogEventOnce("ad_revenue_over_1");
                FirebaseBinding.LogEventOnce("ad_revenue_over_2");
                // The journal spans both hosts. Its first line comes from the first host, the
                // repeated call after the restart adds nothing, and only the new name adds a
                // second line.
                Assert.Equal(new[] { "ad_revenue_over_1", "ad_revenue_over_2" }, Journal(host).Select(l => l.GetProperty("name").GetString()));
            }
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// The flag is planted before the call. A 0 sends the event and turns into 1, while a 2 sends
    /// nothing and stays 2, so a foreign value is not normalised.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(2, false)]   // any flag but 0 means sent
    [InlineData(-1, false)]
    public void LogEventOnceSendsOnlyWhileTheFlagIsZero(int flag, bool sent)
    {
        using var host = new HeadlessHost();
        Prefs.SetInt(FirebaseBinding.TrackedKey("ad_revenue_over_0_5"), flag);
        FirebaseBinding.LogEventOnce("ad_revenue_over_0_5");
        Assert.Equal(sent ? ["ad_revenue_over_0_5"] : Array.Empty<string>(), Journal(host).Select(l => l.GetProperty("name").GetString()));
        Assert.Equal(sent ? 1 : flag, Prefs.GetInt(FirebaseBinding.TrackedKey("ad_revenue_over_0_5")));
    }

    [Fact]
    public void APhoneWithOnlyHuaweiServicesSendsNothing()
    {
        using var host = new HeadlessHost();
        PlatformSettings.Use(PlatformSettings.Parse("{\"device\": {\"hmsOnly\": true}}", "test"));
        Zorlet.SendEvent("level_start", new Dictionary<string, object> { ["level_id"] = "1" });
        FirebaseBinding.SetProperty("campaign", "c");
        host.Build(() => new GameObject(FirebaseManager.ObjectName).AddComponent<FirebaseManager>());
        FirebaseBinding.RequestAppInstanceId();
        FirebaseManager.RequestFirebaseAuthToken();
        // The identity test below has its answers within 0.35 seconds, so a full second rules out
        // one that is merely late.
        host.StepSeconds(1);
        Assert.Empty(Journal(host));
        Assert.Equal("", FirebaseManager.AppInstanceId);
        Assert.Equal("", FirebaseManager.FirebaseInstallationAuthToken);
    }

    [Fact]
    public void TheJournalIsRotatedPastItsSize()
    {
        using var host = new HeadlessHost();
        PlatformSettings.Use(PlatformSettings.Parse("{\"analytics\": {\"journalMaxBytes\": 2048}}", "test"));
        // Forty events are enough to pass 2048 bytes, which the rotated file's existence confirms.
        // Both files must stay within the limit, so rotation has to come before the line that
        // would exceed it.
        for (int i = 0; i < 40; i++) FirebaseBinding.LogEvent("e" + i, new Dictionary<string, object> { ["i"] = i });
        var current = new FileInfo(Path.Combine(host.Runtime.DataPath, AnalyticsJournal.FileName));
        var rotated = new FileInfo(Path.Combine(host.Runtime.DataPath, AnalyticsJournal.RotatedFileName));
        Assert.True(current.Length <= 2048 && rotated.Exists && rotated.Length <= 2048);
        // Whatever has been rotated away, the newest event must still be the last one read.
        Assert.Equal("e39", Journal(host)[^1].GetProperty("name").GetString());
    }

    [Fact]
    public void IdentityAnswersArriveLaterTheIdIsKeptPerInstallationAndTheTokenGoesNowhere()
    {
        var dir = Directory.CreateTempSubdirectory("haltrun-analytics-").FullName;
        try
        {
            string first;
            using (var host = new HeadlessHost(dir))
            {
                host.Build(() => new GameObject(FirebaseManager.ObjectName).AddComponent<FirebaseManager>());
                var tokens = new List<string>();
                FirebaseManager.FirebaseAuthTokenReceived += tokens.Add;
                FirebaseBinding.RequestAppInstanceId();
                FirebaseManager.RequestFirebaseAuthToken();
                FirebaseManager.RequestFirebaseAuthToken();
                // No frame has run since the requests, so both ways of reading the id must still
                // give an empty text: the answer may not arrive inside the request call.
                Assert.Equal("", FirebaseManager.AppInstanceId);
                Assert.Equal("", FirebaseBinding.GetAppInstanceId());
                host.StepSeconds(0.35);
                first = FirebaseBinding.GetAppInstanceId();
                Assert.Matches("^[0-9a-f]{32}$", first);
                // Two requests give two answers with different tokens, and the property keeps the
                // later one.
                Assert.Equal(2, tokens.Count);
                Assert.NotEqual(tokens[0], tokens[1]);
                Assert.Equal(tokens[1], FirebaseManager.FirebaseInstallationAuthToken);
                foreach (var token in tokens)
                {
                    Assert.DoesNotContain(host.Log.Entries, e => e.Message.Contains(token));
                    // GetFiles looks at the top level of the directory only, so files in
                    // subfolders are outside this check.
                    foreach (var file in Directory.GetFiles(dir)) Assert.DoesNotContain(token, File.ReadAllText(file));
                }
            }
            using (var host = new HeadlessHost(dir))
            {
                host.Build(() => new GameObject(FirebaseManager.ObjectName).AddComponent<FirebaseManager>());
                FirebaseBinding.RequestAppInstanceId();
                host.StepSeconds(0.35);
                // The id must equal the one from the first host, which means it was stored in the
                // directory and not drawn again.
                Assert.Equal(first, FirebaseManager.AppInstanceId);
            }
        }
        finally { Directory.Delete(dir, true); }
    }
}
