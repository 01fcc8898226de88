/*
 * Runs the real game without a screen and reads back the text that DebugReport.Write makes from a
 * DebugFeed. Report renders the whole overlay into a string and Line picks out one heading's line
 * for comparison. One test drives a level until the watcher turns round; the other compares the
 * service lines before and after consent, events and a failed upload. The feed is created before
 * the things it has to report happen.
 */
using System.Text;
using Haltrun.Engine;
using Haltrun.Game;
using Haltrun.Platform;

namespace Haltrun.Game.Tests.DebugOverlay;

/// <summary>What the F3 overlay says about a running level and the services around it.</summary>
public class DebugReportTests
{
    private static string Report(DebugFeed feed)
    {
        var sb = new StringBuilder();
        DebugReport.Write(sb, feed);
        return sb.ToString();
    }

    /// <summary>
    /// Single throws when no line or more than one starts with the heading, so each call also
    /// checks that the heading appears exactly once. Indented event lines never match.
    /// </summary>
    private static string Line(string report, string heading)
        => report.Split('\n').Single(l => l.StartsWith(heading + ":", StringComparison.Ordinal));

    [Fact]
    public void TheWatchersPhaseFollowsTheLevelFromItsBackTurnedToLooking()
    {
        using var host = new HeadlessHost();
        using var feed = new DebugFeed();
        GameScenes.RegisterAll(host.Runtime);
        host.LoadScene(1);
        host.Step();
        Assert.Equal("watcher: back turned, gauge 0%, pattern 0", Line(Report(feed), "watcher"));

        host.Press(new System.Numerics.Vector2(270, 100));
        host.Step();
        host.Release();
        var watcher = EngineObject.FindFirstObjectByType<Detector>()!;
        // The wait ends after at most 60 * 20 = 1200, so a watcher that never turns fails the test
        // instead of hanging it.
        Assert.True(host.StepUntil(() => watcher.fieldOfView.GameObject.ActiveSelf, 60 * 20), "the watcher never looked");
        Assert.StartsWith("watcher: LOOKING", Line(Report(feed), "watcher"));
    }

    [Fact]
    public void TheServicesLinesShowTheLatestEventsTheLastUploadAndTheConsentAnswers()
    {
        using var host = new HeadlessHost();
        // With "wait" the consent request stays open until Answer is called below.
        PlatformSettings.Use(PlatformSettings.Parse("{\"consent\": {\"autoAnswer\": \"wait\"}}", "test"));
        using var feed = new DebugFeed();
        var report = Report(feed);
        Assert.Equal("analytics: nothing sent yet", Line(report, "analytics"));
        Assert.Equal("impressions: no tracker yet, last upload: none", Line(report, "impressions"));
        Assert.Equal("consent: privacy policy not asked yet, analytics not asked yet", Line(report, "consent"));
        Assert.Equal("ads: no provider yet", Line(report, "ads"));
        // Looking starts nothing: the services stay as they were.
        Assert.Null(Zorlet.Running);

        ((ConsentService)Core.GetService<IConsentService>()).RequestConsent(ConsentType.PrivacyPolicy | ConsentType.Analytics);
        ((ConsentService)Core.GetService<IConsentService>()).Answer(accept: true);
        for (int i = 1; i <= 8; i++) FirebaseBinding.LogEvent("event_" + i);
        FirebaseBinding.SetProperty("campaign", "winter");
        // The upload result reaches the report through the log: the text after UploadLogPrefix is
        // what the impressions line shows.
        Haltrun.Engine.Debug.LogError(DebugFeed.UploadLogPrefix + "Server Error :: 503");

        report = Report(feed);
        // The events spread over several lines, which Line cannot return, so the slice runs up to
        // the next heading.
        var analytics = report[report.IndexOf("analytics:", StringComparison.Ordinal)..report.IndexOf("remote config:", StringComparison.Ordinal)];
        // Newest first, six kept: the property, then events 8 down to 4.
        Assert.StartsWith("analytics: campaign (user_property) 0s ago\n  event_8 0s ago\n", analytics);
        Assert.Contains("event_4", analytics);
        Assert.DoesNotContain("event_3", analytics);
        Assert.EndsWith("last upload: Server Error :: 503 0s ago", Line(report, "impressions"));
        Assert.Equal("consent: privacy policy granted, analytics granted", Line(report, "consent"));
    }
}
