/*
 * Follows start-up from loading scene 0 to the first level, with its gates: the stored or pending
 * consent answer, the remote configuration, review mode and the banner. Tests on GameLoopFixture
 * drive the whole game, while those on ServicesFixture build the initializer by hand to control
 * what is ready before it runs. Progress shows as a scene index above 0 or a SaveManager instance,
 * and the log tells which path was taken. Settings and remote files have to be written before the
 * step that reads them.
 */
using Haltrun.Engine;
using Haltrun.Game.Tests.Economy;
using Haltrun.Platform;

namespace Haltrun.Game.Tests.Services;

public class StartupSequenceTests
{
    private static bool Logged(HeadlessHost host, string text) => host.Log.Entries.Any(e => e.Message.Contains(text, StringComparison.Ordinal));

    /// <summary>
    /// Both answers lead on, so only the presence of an answer matters here, not its content.
    /// </summary>
    [Theory]
    [InlineData(ConsentStatus.Granted)]
    [InlineData(ConsentStatus.Denied)]
    public void AnAnsweredPrivacyPolicyGoesStraightOnWithoutTheFlow(ConsentStatus stored)
    {
        using var f = new GameLoopFixture();
        // Stored before scene 0 loads, since start-up looks for the answer there.
        Prefs.SetInt(ConsentService.KeyOf(ConsentType.PrivacyPolicy), (int)stored);
        f.Host.LoadScene(0);
        Assert.True(f.Host.StepUntil(() => f.ActiveScene > 0, 3), "start-up waited");
        Assert.False(Logged(f.Host, "ConsentService :: RequestConsent"));
        Assert.NotNull(GameObject.Find(ZorletInitializer.ObjectName));
        Assert.NotNull(GameObject.Find(Zorlet.ObjectName));
    }

    [Fact]
    public void AnUnknownPrivacyPolicyWaitsForTheAnswerWithoutATimeLimit()
    {
        using var f = new GameLoopFixture();
        // Replaces the headless default, which would answer by itself and end the wait.
        PlatformSettings.Use(PlatformSettings.Parse("{\"consent\": {\"autoAnswer\": \"wait\"}}", "test"));
        var consent = (ConsentService)Core.GetService<IConsentService>();
        var changes = new List<(ConsentType, ConsentStatus)>();
        consent.ConsentChanged += (t, s) => changes.Add((t, s));
        f.Host.LoadScene(0);
        // Two minutes of game time stand for "no limit": still in scene 0, with no save keeper
        // made.
        f.Host.StepSeconds(120);
        Assert.Equal(0, f.ActiveScene);
        Assert.Null(SaveManager.Instance);
        Assert.Equal(ConsentType.PrivacyPolicy | ConsentType.Analytics, consent.Pending);

        consent.Answer(accept: true);
        Assert.True(f.Host.StepUntil(() => f.ActiveScene > 0, 5));
        // One answer settles both pending types in a single notification carrying the combined
        // flags, not one notification per type.
        Assert.Equal(new[] { (ConsentType.PrivacyPolicy | ConsentType.Analytics, ConsentStatus.Granted) }, changes);
        Assert.Equal(ConsentStatus.Granted, consent.GetConsentStatus(ConsentType.Analytics));
        // The answer has to reach the attribution provider and the journal as well as the consent
        // service.
        Assert.True(Zorlet.AttributionProvider!.HasGdprConsent);
        var journal = AnalyticsJournal.ReadAll(f.Host.Runtime.DataPath);
        Assert.Contains(journal, l => l.GetProperty("kind").GetString() == "consent" && l.GetProperty("granted").GetBoolean());
    }

    [Fact]
    public void WithoutAConsentServiceStartUpStopsWithTheFailureAndNoSaveKeeper()
    {
        using var f = new GameLoopFixture();
        // The true result proves that the service was registered, so the stop below comes from its
        // removal.
        Assert.True(Core.UnregisterService<IConsentService>());
        f.Host.LoadScene(0);
        f.Host.StepSeconds(3);
        Assert.Equal(0, f.ActiveScene);
        Assert.Null(SaveManager.Instance);
        // The error must name the missing interface, so that the log alone explains why scene 0
        // never ended.
        Assert.Contains(f.Host.Log.Entries, e => e.Type == LogType.Error
            && e.Message.StartsWith("SystemLoader :: LoadZorlet :: ", StringComparison.Ordinal) && e.Message.Contains(nameof(IConsentService)));
        Assert.False(Logged(f.Host, "ConsentService :: RequestConsent"));
    }

    [Fact]
    public void TheHeadlessHostAnswersDeniedAndSaysSo()
    {
        using var f = new GameLoopFixture().Start();
        Assert.True(Logged(f.Host, "headless: nobody to ask, answering \"denied\""));
        Assert.Equal(ConsentStatus.Denied, Core.GetService<IConsentService>().GetConsentStatus(ConsentType.PrivacyPolicy));
    }

    [Fact]
    public void AReviewVersionInTheRemoteFileTurnsReviewModeOnHidesTheBannerAndTheNextPanelsShowTheirLabels()
    {
        using var f = new GameLoopFixture();
        // The remote value is the running version itself, which is what switches review mode on.
        File.WriteAllText(Path.Combine(f.Host.Runtime.DataPath, RemoteConfigSettings.LocalFileName), $"{{\"REVIEW_MODE\": \"{Application.Version}\"}}");
        var reviewSets = new List<bool>();
        GameContext.OnReviewModeSet += reviewSets.Add;
        f.Start();
        Assert.True(f.Host.StepUntil(() => GameContext.IsReviewMode, 120), "review mode never came on");
        Assert.Equal(new[] { true }, reviewSets);
        Assert.True(Logged(f.Host, $"version {Application.Version} is under review: review mode on"));
        // Shown at start (the services were up at once), hidden as soon as the check ran.
        var banner = Zorlet.Instance!.Banner!;
        // A count of at least one with IsWanted false tells a banner that was shown and then
        // withdrawn from one that never came.
        Assert.True(banner.BannerCount >= 1);
        Assert.False(banner.IsWanted);

        // The labels are checked on panels built after the mode was set, hence the move into a
        // fresh scene.
        SceneManager.LoadScene(1);
        f.StepIntoNextScene();
        Assert.All(f.Canvas!.PanelController.reveiwModeText, l => Assert.True(l.ActiveSelf));
    }

    /// <summary>
    /// Four checks give false, false, true, false: another version, the right version with a
    /// trailing space, the exact version, and no value at all. The last shows that review mode is
    /// also taken back by a later fetch.
    /// </summary>
    [Fact]
    public void AnotherVersionOrNoValueIsNotReviewModeAndEveryFetchChecksAgain()
    {
        using var f = new ServicesFixture();
        f.WriteRemoteConfig("{\"REVIEW_MODE\": \"0.9.0\"}");
        Zorlet.StartZorlet();
        // Each call starts a fetch and the second of stepping lets it finish; the file must be
        // rewritten before the call.
        FirebaseRemoteConfig.TestMode();
        f.Host.StepSeconds(1);
        Assert.True(FirebaseRemoteConfig.FirebaseConfigFetched);

        // Fetched before the initializer runs: checked at once, and again on each later fetch.
        var reviewSets = new List<bool>();
        GameContext.OnReviewModeSet += reviewSets.Add;
        f.Host.Build(() => new GameObject(ZorletInitializer.ObjectName).AddComponent<ZorletInitializer>().Initialize());
        Assert.Equal(new[] { false }, reviewSets);
        // The trailing space alone makes this differ from the version, so the value is compared
        // without trimming.
        f.WriteRemoteConfig($"{{\"REVIEW_MODE\": \"{Application.Version.ToUpperInvariant()} \"}}");
        FirebaseRemoteConfig.TestMode();
        f.Host.StepSeconds(1);
        f.WriteRemoteConfig($"{{\"REVIEW_MODE\": \"{Application.Version}\"}}");
        FirebaseRemoteConfig.TestMode();
        f.Host.StepSeconds(1);
        f.WriteRemoteConfig("{}");
        FirebaseRemoteConfig.TestMode();
        f.Host.StepSeconds(1);
        Assert.Equal(new[] { false, false, true, false }, reviewSets);
    }

    [Fact]
    public void ServicesAlreadyUpGetTheBannerAtOnceAndReviewModeKeepsItAway()
    {
        // Separate blocks dispose the first host before the second starts, so the banner wanted
        // here cannot carry over.
        using (var f = new ServicesFixture())
        {
            Zorlet.StartZorlet();
            Assert.True(Zorlet.InitializationComplete);
            f.Host.Build(() => new GameObject(ZorletInitializer.ObjectName).AddComponent<ZorletInitializer>().Initialize());
            Assert.True(Zorlet.Instance!.Banner!.IsWanted);
        }
        using (var f = new ServicesFixture())
        {
            // Set before the initializer runs; this time the test does not start the facade itself
            // and relies on Initialize for Zorlet.Instance.
            GameContext.IsReviewMode = true;
            f.Host.Build(() => new GameObject(ZorletInitializer.ObjectName).AddComponent<ZorletInitializer>().Initialize());
            f.Host.StepSeconds(1);
            Assert.False(Zorlet.Instance!.Banner!.IsWanted);
            // Zero means that the banner was never shown, not that it was shown and hidden.
            Assert.Equal(0, Zorlet.Instance.Banner.BannerCount);
        }
    }

    [Fact]
    public void WaitingForTheRemoteConfigurationTheBannerComesAtTheEndOfTheFrameOfTheStartEvent()
    {
        // The upper-case "TRUE" also checks that the flag is read without regard to case.
        using var f = new ServicesFixture(localParameters: new Dictionary<string, string> { ["initialize_after_remote_config"] = "TRUE" });
        f.WriteRemoteConfig("{\"k\": \"v\"}");
        // The starting values, -1 and true, would fail the assertions below if the event never
        // fired.
        int eventFrame = -1;
        bool wantedInsideEvent = true;
        f.Host.Build(() => new GameObject(ZorletInitializer.ObjectName).AddComponent<ZorletInitializer>().Initialize());
        Zorlet.InitializationStartEvent += () =>
        {
            eventFrame = Time.FrameCount;
            wantedInsideEvent = Zorlet.Instance!.Banner!.IsWanted;
        };
        Assert.False(Zorlet.InitializationComplete);
        Assert.True(f.Host.StepUntil(() => Zorlet.InitializationComplete, 120));
        Assert.False(wantedInsideEvent, "the banner came inside the event instead of at the end of its frame");
        // StepUntil stops in the frame that raised the event, so the banner wanted on the next
        // line came within that same frame, after the handlers.
        Assert.Equal(eventFrame, Time.FrameCount);
        Assert.True(Zorlet.Instance!.Banner!.IsWanted);
        Assert.Equal("v", FirebaseRemoteConfig.GetValueForKey("k"));
    }

    [Fact]
    public void ABrokenConfigurationDocumentIsReportedByFileAndLineAndStartUpGoesOn()
    {
        using var f = new ServicesFixture(rawPlist: "<plist><dict>\n<key>ads_mediation</key>\n<string>MP</dict></plist>");
        f.Host.Build(() => SaveKeeperFactory.BuildStartupScene());
        f.Host.Step();
        var error = f.Log.Entries.Single(e => e.Type == LogType.Error && e.Message.StartsWith("Zorlet :: LoadConfiguration", StringComparison.Ordinal));
        Assert.Contains(f.PlistPath + ": line 3:", error.Message);
        // The key stands before the broken part, yet nothing of the document is taken over and the
        // parameter reads as empty.
        Assert.Equal("", Zorlet.GetLocalParameter("ads_mediation"));
        Assert.True(f.Host.StepUntil(() => SaveManager.Instance != null, 60), "start-up stopped");
    }
}
