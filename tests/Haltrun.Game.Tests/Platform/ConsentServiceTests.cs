/*
 * Follows consent requests through the simulated ConsentService: a request stays pending until an
 * answer arrives, and the answer completes the task and is stored. The answer comes either from an
 * explicit call to Answer or from the service itself after the configured latency, which passes
 * only as the host is stepped. Settings are handed over with PlatformSettings.Use before the
 * service is fetched. Two hosts opened one after the other on the same folder stand for two runs
 * of the game.
 */
using Haltrun.Engine;
using Haltrun.Platform;

namespace Haltrun.Game.Tests.Platform;

public class ConsentServiceTests
{
    [Fact]
    public void AnswersPersistAndAnsweredTypesNeedNoDialog()
    {
        var dir = Directory.CreateTempSubdirectory("haltrun-consent-").FullName;
        try
        {
            using (var host = new HeadlessHost(dir))
            {
                // With "wait" no automatic answer comes, so the test decides when the dialog
                // closes.
                PlatformSettings.Use(PlatformSettings.Parse("{\"consent\": {\"autoAnswer\": \"wait\"}}", "test"));
                var consent = (ConsentService)Core.GetService<IConsentService>();
                var first = consent.RequestConsent(ConsentType.PrivacyPolicy);
                var second = consent.RequestConsent(ConsentType.PrivacyPolicy | ConsentType.Analytics);
                // Overlapping requests merge: the privacy policy is asked for twice but is pending
                // once, together with analytics.
                Assert.Equal(ConsentType.PrivacyPolicy | ConsentType.Analytics, consent.Pending);
                host.StepSeconds(5);
                Assert.False(first.IsCompleted || second.IsCompleted);
                // One answer settles everything pending and completes both tasks, although a
                // refusal is still a successful completion and not a cancelled task.
                consent.Answer(accept: false);
                Assert.True(first.IsCompletedSuccessfully && second.IsCompletedSuccessfully);
                Assert.Equal(ConsentType.None, consent.Pending);
            }
            // The first host is disposed before this one opens, so the statuses can only come from
            // what was stored in the folder.
            using (var host = new HeadlessHost(dir))
            {
                var consent = (ConsentService)Core.GetService<IConsentService>();
                Assert.Equal(ConsentStatus.Denied, consent.GetConsentStatus(ConsentType.PrivacyPolicy));
                Assert.Equal(ConsentStatus.Denied, consent.GetConsentStatus(ConsentType.Analytics));
                // No frame is stepped here: with both types answered, the task is complete as soon
                // as it is returned.
                Assert.True(consent.RequestConsent(ConsentType.PrivacyPolicy | ConsentType.Analytics).IsCompletedSuccessfully);
                Assert.Equal(ConsentType.None, consent.Pending);
            }
        }
        finally { Directory.Delete(dir, true); }
    }

    [Theory]
    [InlineData("granted", ConsentStatus.Granted)]
    [InlineData("denied", ConsentStatus.Denied)]
    [InlineData(null, ConsentStatus.Denied)]
    public void TheFlowAnswersItselfAfterTheLatencyWhenTold(string? answer, ConsentStatus expected)
    {
        // A null answer counts as a refusal.
        using var host = new HeadlessHost();
        var settings = PlatformSettings.Parse("{\"consent\": {\"latencyMs\": 100}}", "test");
        settings.Get<ConsentSettings>().AutoAnswer = answer;
        PlatformSettings.Use(settings);
        var consent = Core.GetService<IConsentService>();
        var changed = new List<ConsentStatus>();
        consent.ConsentChanged += (_, s) => changed.Add(s);
        var done = consent.RequestConsent(ConsentType.Analytics);
        // At 50 ms of the 100 ms latency nothing may have happened; the next step brings the total
        // to 150 ms.
        host.StepSeconds(0.05);
        Assert.False(done.IsCompleted);
        host.StepSeconds(0.1);
        Assert.True(done.IsCompletedSuccessfully);
        // Comparing the whole list also proves that the event fired just once.
        Assert.Equal(new[] { expected }, changed);
        Assert.Equal(expected, consent.GetConsentStatus(ConsentType.Analytics));
        Assert.Equal(ConsentStatus.Unknown, consent.GetConsentStatus(ConsentType.PrivacyPolicy));
    }

    [Fact]
    public void AStoredValueThatIsNoStatusReadsAsUnknown()
    {
        using var host = new HeadlessHost();
        // The stored number is written directly, bypassing the service, as a damaged preference
        // would be.
        Prefs.SetInt(ConsentService.KeyOf(ConsentType.PrivacyPolicy), 7);
        Assert.Equal(ConsentStatus.Unknown, Core.GetService<IConsentService>().GetConsentStatus(ConsentType.PrivacyPolicy));
    }
}
