using Haltrun.Engine;

namespace Haltrun.Game.Tests.Services.Ads;

/// <summary>The interstitial pacing: which opportunities ask the facade for an ad.</summary>
public class ConditionedZorletInterstitialTests
{
    private static int Shows(AdsFixture f) => f.Services.Log.Entries.Count(e => e.Message == "Show Interstitial");

    /// <summary>An interstitial at the first opportunity, then one opportunity after each gap of game time; "S" where one was asked for.</summary>
    [Theory]
    [InlineData(new[] { 5.0, 5, 5, 10 }, "S...S")]  // counter 3,2,1 hold it back; at 25 s both rules pass
    [InlineData(new[] { 30.0, 30, 30 }, "S..S")]    // time passes at once, the counter only from the third on
    [InlineData(new[] { 1.0, 1, 1, 1 }, "S....")]   // counter passes at the third, but not 20 s yet
    public void WithAndAFrequencyOf3And20SecondsBothRulesMustHold(double[] gaps, string expected)
    {
        using var f = new AdsFixture(start: false);
        ConditionedZorletInterstitial.SetValuesForTest(20, 3, IntervalDependency.And);
        var seen = new System.Text.StringBuilder();
        int before = 0;
        void Opportunity()
        {
            ConditionedZorletInterstitial.Show("ingame_result");
            seen.Append(Shows(f) > before ? 'S' : '.');
            before = Shows(f);
        }
        f.Host.StepSeconds(1); // the time rule holds from the start, after the clock has moved
        Opportunity();
        foreach (var gap in gaps)
        {
            f.Host.StepSeconds(gap);
            Opportunity();
        }
        Assert.Equal(expected, seen.ToString());
    }

    [Fact]
    public void InReviewModeNoOpportunityShowsAndTheCounterKeepsFalling()
    {
        using var f = new AdsFixture(start: false);
        GameContext.IsReviewMode = true;
        for (int i = 0; i < 3; i++) ConditionedZorletInterstitial.Show("ingame_result");
        Assert.Equal(0, Shows(f));
        Assert.Equal(-3, ConditionedZorletInterstitial.Counter);
    }

    [Fact]
    public void BeforeInitialisationEveryOpportunityPasses()
    {
        using var f = new AdsFixture(start: false);
        for (int i = 0; i < 3; i++) ConditionedZorletInterstitial.Show("ingame_result");
        Assert.Equal(3, Shows(f));
        Assert.Equal(3, f.Services.Log.Entries.Count(e => e.Message == "Interstitial interval reset!"));
    }

    [Fact]
    public void TheValuesAreSetAtTheFirstSuccessfulFetchOnly()
    {
        using var f = new AdsFixture(start: false);
        GameContext.IsFirstSession = true;
        f.Services.WriteRemoteConfig("{\"k\": \"v\"}");
        Zorlet.StartZorlet();
        ConditionedZorletInterstitial.Initialize();
        Assert.False(ConditionedZorletInterstitial.IsInitialized);
        FirebaseRemoteConfig.TestMode();
        f.Until(() => ConditionedZorletInterstitial.IsInitialized, 3, "the first fetch");
        Assert.Equal(1, ConditionedZorletInterstitial.Counter); // a first session starts at showFirstIntAtPlacement
        GameContext.IsReviewMode = true;
        ConditionedZorletInterstitial.Show("ingame_result");
        Assert.Equal(0, ConditionedZorletInterstitial.Counter);
        FirebaseRemoteConfig.TestMode();
        f.Host.StepSeconds(1);
        Assert.True(FirebaseRemoteConfig.FirebaseConfigFetched);
        Assert.Equal(0, ConditionedZorletInterstitial.Counter); // a second fetch changes nothing
    }
}
