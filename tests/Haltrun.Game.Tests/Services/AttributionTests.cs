/*
 * Drives AppsFlyerProvider from Initialize to a settled attribution and checks what it leaves
 * behind: the conversion-data flag and event, the ad_network and campaign user properties, and the
 * source stored in Prefs. An outcome can come from a direct onConversionDataSuccess call, from the
 * simulated SDK after its latency, or from a ten-second time-out. ServicesFixture takes the
 * platform settings as JSON, and Start then builds the provider on the fixture's host, so services
 * or static values a test wants changed must be changed before Start. Later tests cover push
 * tokens, the customer user id and fuzzed payloads.
 */
using Haltrun.Engine;
using Haltrun.Platform;

namespace Haltrun.Game.Tests.Services;

public class AttributionTests
{
    /// <summary>
    /// Distinctive enough that a plain text search through log messages and files finds it if it
    /// leaks.
    /// </summary>
    private const string DevKey = "dev-key-under-test-7f3a";

    /// <summary>
    /// The handler is attached before Initialize so that no event can be missed. The count lives in
    /// a captured variable, so calling raised() gives the current number and not the one at the
    /// time Start returned.
    /// </summary>
    private static AppsFlyerProvider Start(ServicesFixture f, out Func<int> raised)
    {
        AppsFlyerProvider provider = null!;
        f.Host.Build(() => provider = new GameObject(AppsFlyerProvider.ObjectName).AddComponent<AppsFlyerProvider>());
        int count = 0;
        provider.ReceivedConversionData += () => count++;
        raised = () => count;
        provider.Initialize("com.haltrun.game", DevKey);
        return provider;
    }

    /// <summary>
    /// The status match is case-sensitive: "non-organic" with source x still ends as organic, and
    /// so does "Non-organic" without a media source. A numeric source is turned into text, 12 into
    /// "12". Without af_status no network is sent or stored, yet the campaign still is.
    /// </summary>
    [Theory]
    [InlineData("{\"af_status\": \"Non-organic\", \"media_source\": \"x\", \"campaign\": \"c\"}", "x", "c", "x")]
    [InlineData("{\"af_status\": \"Organic\", \"is_first_launch\": true}", "organic", null, "organic")]
    [InlineData("{\"af_status\": \"non-organic\", \"media_source\": \"x\"}", "organic", null, "organic")]
    [InlineData("{\"af_status\": \"Non-organic\"}", "organic", null, "organic")]
    [InlineData("{\"af_status\": \"Non-organic\", \"media_source\": 12}", "12", null, "12")]
    [InlineData("{\"campaign\": \"c\"}", null, "c", null)]
    [InlineData("not json", null, null, null)]
    [InlineData("[\"af_status\"]", null, null, null)]
    public void ConversionDataSetsTheNetworkCampaignAndStoredSource(string payload, string? network, string? campaign, string? source)
    {
        // The outcome "none" keeps the simulated SDK silent, so the payload handed over below is
        // the only answer.
        using var f = new ServicesFixture("{\"attribution\": {\"outcome\": \"none\"}}");
        var provider = Start(f, out var raised);
        provider.onConversionDataSuccess(payload);
        // Holds for the unreadable payloads too: they settle the attribution and raise the event,
        // but send no property.
        Assert.True(provider.HasConversionData);
        Assert.Equal(1, raised());
        Assert.Equal(network is null ? Array.Empty<string?>() : new[] { network }, f.UserProperty("ad_network"));
        Assert.Equal(campaign is null ? Array.Empty<string?>() : new[] { campaign }, f.UserProperty("campaign"));
        // HasKey tells a source that was not stored from one stored as an empty text, which
        // GetString alone would blur.
        Assert.Equal(source, Prefs.HasKey(AppsFlyerProvider.KEY_AD_SOURCE) ? Prefs.GetString(AppsFlyerProvider.KEY_AD_SOURCE) : null);
        bool notAnObject = !payload.StartsWith('{');
        Assert.Equal(notAnObject, f.Log.Entries.Any(e => e.Type == LogType.Warning
            && e.Message.StartsWith("AppsFlyerProvider :: onConversionDataSuccess :: the SDK's conversion data is not a JSON object", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData("organic", "organic", null)]
    [InlineData("non-organic", "net_a", "camp_b")]
    [InlineData("failure", "unknown", null)]
    public void TheSdksAnswerArrivesAfterTheLatencyAndSettlesOnce(string outcome, string network, string? campaign)
    {
        using var f = new ServicesFixture($"{{\"attribution\": {{\"outcome\": \"{outcome}\", \"mediaSource\": \"net_a\", \"campaign\": \"camp_b\", \"latencyMs\": 500}}}}");
        var provider = Start(f, out var raised);
        // With a latency of 500 ms the answer must be missing at 0.45 s and present at 0.55 s.
        f.Host.StepSeconds(0.45);
        Assert.False(provider.HasConversionData);
        f.Host.StepSeconds(0.1);
        Assert.True(provider.HasConversionData);
        // Runs past the ten-second time-out, which must not raise the event again or send
        // "unknown" after a real answer.
        f.Host.StepSeconds(11);
        Assert.Equal(1, raised());
        Assert.Equal(new[] { network }, f.UserProperty("ad_network"));
        Assert.Equal(campaign is null ? Array.Empty<string?>() : new[] { campaign }, f.UserProperty("campaign"));
    }

    [Fact]
    public void WithNoAnswerTenRealSecondsSettleAsUnknownAndALateAnswerCountsAgain()
    {
        using var f = new ServicesFixture("{\"attribution\": {\"outcome\": \"none\"}}");
        Time.TimeScale = 0f; // real time, not the game's clock
        var provider = Start(f, out var raised);
        // 9.9 s is just short of the time-out and the next step reaches 10.05 s. With the time
        // scale at 0, a time-out on game time would not fire at all.
        f.Host.StepSeconds(9.9);
        Assert.False(provider.HasConversionData);
        f.Host.StepSeconds(0.15);
        Assert.True(provider.HasConversionData);
        Assert.Equal(1, raised());
        Assert.Equal(new[] { "unknown" }, f.UserProperty("ad_network"));
        // The time-out reports "unknown" but stores no source; only the real answer below writes
        // the key.
        Assert.False(Prefs.HasKey(AppsFlyerProvider.KEY_AD_SOURCE));

        // Settling by time-out does not close the door: a late answer raises the event a second
        // time and appends its network to the properties already sent.
        provider.onConversionDataSuccess("{\"af_status\": \"Non-organic\", \"media_source\": \"late\"}");
        Assert.Equal(2, raised());
        Assert.Equal(new[] { "unknown", "late" }, f.UserProperty("ad_network"));
        Assert.Equal("late", Prefs.GetString(AppsFlyerProvider.KEY_AD_SOURCE));
    }

    [Fact]
    public void AStatusThatIsNotATextFailsBeforeSettlingAndTheTimeOutSettlesIt()
    {
        // Here the SDK itself delivers a payload whose af_status is a number. The campaign in it
        // is valid, so its absence at the end shows that the status is checked before anything is
        // sent.
        using var f = new ServicesFixture("{\"attribution\": {\"rawPayload\": \"{\\\"af_status\\\": 1, \\\"campaign\\\": \\\"c\\\"}\"}}");
        var provider = Start(f, out var raised);
        f.Host.StepSeconds(1);
        Assert.False(provider.HasConversionData);
        Assert.Contains(f.Log.Entries, e => e.Type == LogType.Error && e.Message.Contains("af_status is Int64, not a text"));
        // Brings the total to 10.1 s. The failed delivery must leave the time-out running, or the
        // attribution would stay open.
        f.Host.StepSeconds(9.1);
        Assert.True(provider.HasConversionData);
        Assert.Equal(1, raised());
        Assert.Equal(new[] { "unknown" }, f.UserProperty("ad_network"));
        Assert.Empty(f.UserProperty("campaign"));
    }

    /// <summary>
    /// Covers both ways a token reaches AppsFlyer: one that exists when Initialize runs is
    /// registered during that call, and one arriving afterwards is passed on through the messaging
    /// service. A later token replaces the earlier one.
    /// </summary>
    [Fact]
    public void APushTokenThereAtStartIsRegisteredAtOnceAndLaterOnesWhenTheyArrive()
    {
        using (var f = new ServicesFixture("{\"messaging\": {\"token\": \"tok-1\", \"availableAtStart\": true}}"))
        {
            Start(f, out _);
            Assert.Equal("tok-1", AppsFlyer.UninstallToken);
        }
        using (var f = new ServicesFixture("{\"messaging\": {\"token\": \"tok-2\", \"latencyMs\": 200}}"))
        {
            Start(f, out _);
            Assert.Null(AppsFlyer.UninstallToken);
            f.Host.StepSeconds(0.25);
            Assert.Equal("tok-2", AppsFlyer.UninstallToken);
            ((FirebaseMessagingService)Core.GetService<IFirebaseMessagingService>()).Receive("tok-3");
            Assert.Equal("tok-3", AppsFlyer.UninstallToken);
        }
    }

    /// <summary>
    /// Initialize logs its start line but not its end line, because the missing service stops it
    /// with an error. The event still comes after ten seconds, so the time-out has to be started
    /// before the messaging service is looked up.
    /// </summary>
    [Fact]
    public void WithoutThePushServiceInitialiseStopsAfterStartingTheTimeOut()
    {
        using var f = new ServicesFixture("{\"attribution\": {\"outcome\": \"none\"}}");
        Assert.True(Core.UnregisterService<IFirebaseMessagingService>());
        var provider = Start(f, out var raised);
        Assert.True(AppsFlyer.IsStarted);
        Assert.True(f.Logged("START APPS FLYER INITIALIZE "));
        Assert.False(f.Logged("END APPS FLYER INITIALIZE "));
        Assert.Contains(f.Log.Entries, e => e.Type == LogType.Error && e.Message.Contains(nameof(IFirebaseMessagingService)));
        f.Host.StepSeconds(10.1);
        Assert.Equal(1, raised());
    }

    [Fact]
    public void TheCustomerUserIdIsTheKnownAppInstanceIdAndTheDevKeyIsNeverLogged()
    {
        using var f = new ServicesFixture();
        // Must be set before Start, because the customer user id is checked without any frame
        // having run after Initialize.
        FirebaseManager.AppInstanceId = "app-instance-1";
        Start(f, out _);
        Assert.Equal("app-instance-1", AppsFlyer.CustomerUserId);
        // Eleven seconds takes in the time-out as well, so whatever it logs is part of the search
        // for the key.
        f.Host.StepSeconds(11);
        Assert.DoesNotContain(f.Log.Entries, e => e.Message.Contains(DevKey));
        foreach (var file in Directory.GetFiles(f.DataPath))
            if (!file.EndsWith(".sqlite", StringComparison.Ordinal)) Assert.DoesNotContain(DevKey, File.ReadAllText(file));
        Assert.Matches("^[0-9a-f]{32}$", AppsFlyerProvider.DeviceId);
        Assert.Equal(AppsFlyerProvider.DeviceId, AppsFlyer.getAppsFlyerId());
    }

    [Fact]
    public void WithoutAnAppInstanceIdNoCustomerUserIdIsSet()
    {
        using var f = new ServicesFixture();
        Start(f, out _);
        Assert.Null(AppsFlyer.CustomerUserId);
    }

    /// <summary>
    /// Each payload must do one of two things: throw InvalidDataException and change neither the
    /// event count nor the journal, or raise the event exactly once. One provider takes all the
    /// payloads, so state left by one case carries into the next.
    /// </summary>
    [Fact]
    public void FuzzedPayloadsNeverLeaveAHalfSettledOutcome()
    {
        string[] seeds =
        {
            "{\"af_status\": \"Non-organic\", \"media_source\": \"x\", \"campaign\": \"c\"}",
            "{\"af_status\": \"Organic\"}",
            "{\"af_status\": 1, \"campaign\": \"c\"}",
            "{\"af_status\": null, \"media_source\": null, \"campaign\": null}",
            "{\"af_status\": \"Non-organic\", \"media_source\": [1, 2]}",
        };
        using var f = new ServicesFixture("{\"attribution\": {\"outcome\": \"none\"}}");
        var provider = Start(f, out var raised);
        int failures = 0;
        foreach (var payload in JsonFuzz.Cases(21, 1000, seeds))
        {
            int before = raised();
            int propertiesBefore = f.Journal().Count;
            try { provider.onConversionDataSuccess(payload); }
            catch (InvalidDataException)
            {
                failures++;
                Assert.Equal(before, raised());
                Assert.Equal(propertiesBefore, f.Journal().Count);
                continue;
            }
            Assert.Equal(before + 1, raised());
            var source = Prefs.GetString(AppsFlyerProvider.KEY_AD_SOURCE, "");
            var last = f.UserProperty("ad_network");
            // Payloads without a network touch neither the property nor the stored source, so the
            // two must agree after each accepted payload, once a network has been sent.
            if (last.Count > 0) Assert.Equal(last[^1], source);
        }
        // Guards the test itself: 0 or 1000 failures would mean that one of the two paths above
        // was not exercised.
        Assert.InRange(failures, 1, 999);
    }
}
