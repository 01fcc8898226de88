/*
 * Tests the path from a click on the rewarded button through ZorletRewardedAdMediator to the
 * Zorlet facade and back to the button's callbacks. Rig builds a canvas with the button and
 * mediator on one object and logs the callbacks in order. A click blocks input by switching off
 * the canvas's raycaster, and each ending has to switch it on again, including the timeout. A paid
 * reward deactivates the button, while a cancelled one leaves it ready for another try.
 */
using Haltrun.Engine;
using Haltrun.Platform;

namespace Haltrun.Game.Tests.Services.Ads;

/// <summary>The rewarded button and its mediator over the facade, on a bare canvas.</summary>
public class RewardedAdMediatorTests
{
    private sealed class Rig
    {
        public RewardedAdButton Button = null!;
        public ZorletRewardedAdMediator Mediator = null!;
        public Button Widget = null!;
        public GraphicRaycaster Raycaster = null!;
        public readonly List<string> Calls = new();

        public static Rig Build(AdsFixture f, string placement = "extra_gold")
        {
            var rig = new Rig();
            f.Host.Build(() =>
            {
                var canvas = Canvas.Create("Canvas");
                rig.Raycaster = canvas.GetComponent<GraphicRaycaster>()!;
                rig.Widget = UiBuilder.Button(canvas.Transform, "RvButton", new(300, 120), System.Numerics.Vector2.Zero, Color.White);
                rig.Mediator = rig.Widget.GameObject.AddComponent<ZorletRewardedAdMediator>();
                rig.Button = rig.Widget.GameObject.AddComponent<RewardedAdButton>();
            });
            rig.Button.OnStartWatching += () => rig.Calls.Add("start");
            // The three callbacks are told apart by position: success, no ad, cancelled. Swapping
            // two of them would still compile.
            rig.Button.Activate(placement, () => rig.Calls.Add("success"), () => rig.Calls.Add("no ad"), () => rig.Calls.Add("cancelled"));
            return rig;
        }

        /// <summary>
        /// Invokes the click event itself, so the raycaster plays no part in whether the click
        /// arrives.
        /// </summary>
        public void Click() => Widget.OnClick.Invoke();
    }

    /// <summary>
    /// Counts the journal's lines for one placement, for example rv_watched_extra_gold, so a reward
    /// paid twice would show as 2.
    /// </summary>
    private static int Watched(AdsFixture f, string placement)
        => AnalyticsJournal.ReadAll(f.Services.DataPath).Count(l => l.GetProperty("name").GetString() == "rv_watched_" + placement);

    [Fact]
    public void InReviewModeAClickGrantsTheRewardAtOnceWithoutAVideo()
    {
        // With no fill the provider has no video to offer, so the success below can only come from
        // review mode.
        using var f = new AdsFixture(", \"rewardedFill\": 0");
        f.Ready();
        GameContext.IsReviewMode = true;
        var rig = Rig.Build(f, "next_stage");
        rig.Click();
        f.Host.Step();
        Assert.Equal(new[] { "start", "success" }, rig.Calls);
        Assert.Equal(1, Watched(f, "next_stage"));
        Assert.False(rig.Button.IsActivated);
        Assert.False(rig.Widget.Interactable);
        Assert.True(rig.Raycaster.Enabled);
        Assert.False(f.Overlay.IsFullScreenUp);
    }

    [Theory]
    [InlineData("", "success", false)]
    [InlineData(", \"rewardedEarlyClose\": 1", "cancelled", true)]
    public void AWatchedVideoPaysAndACancelledOneLeavesTheButtonToTryAgain(string ads, string outcome, bool stillActive)
    {
        using var f = new AdsFixture(ads);
        f.Ready();
        // The video has to be loaded before the click; otherwise the button answers with no ad and
        // never starts.
        f.Until(() => Zorlet.IsRewardedReady("extra_gold"), what: "a video");
        var rig = Rig.Build(f);
        rig.Click();
        Assert.False(rig.Widget.Interactable);
        Assert.False(rig.Raycaster.Enabled); // nothing on the screen takes input while the video runs
        // Two entries are expected, start and then the outcome.
        f.Until(() => rig.Calls.Count == 2, 10, "the outcome");
        Assert.Equal(new[] { "start", outcome }, rig.Calls);
        Assert.True(rig.Raycaster.Enabled);
        Assert.Equal(stillActive, rig.Button.IsActivated);
        Assert.Equal(stillActive, rig.Widget.Interactable);
        // The journal gets its watched line for a paid video and none for a cancelled one.
        Assert.Equal(stillActive ? 0 : 1, Watched(f, "extra_gold"));
    }

    [Fact]
    public void AShowingWithNoVideoEndsAsNotLoadedOneFrameLater()
    {
        using var f = new AdsFixture(", \"rewardedFill\": 0");
        f.Ready();
        var rig = Rig.Build(f);
        // Calls the mediator without the button, to look at the task itself. It is still pending
        // on return because the facade reports the failure at the end of the frame.
        var showing = rig.Mediator.Show("next_stage");
        Assert.False(showing.IsCompleted);
        f.Host.Step();
        Assert.True(showing.IsCompletedSuccessfully);
        Assert.Equal(RewardedAdResult.NotLoaded, showing.Result);
        Assert.False(f.Overlay.IsFullScreenUp);
    }

    [Fact]
    public void NotReadyStartsOnePollThatReportsTheVideoOnceItIsReady()
    {
        // A latency of 1.5 s keeps the first video away long enough for the checks below to find
        // none.
        using var f = new AdsFixture(", \"latencyMs\": 1500");
        var rig = Rig.Build(f);
        var ready = new List<string>();
        rig.Mediator.OnReady += ready.Add;
        Assert.False(rig.Mediator.IsReady("extra_gold"));
        Assert.True(rig.Mediator.IsPolling);
        Assert.False(rig.Mediator.IsReady("next_stage")); // another placement: still the one poll
        rig.Click();
        // Without a video the click ends in no ad, and OnStartWatching is not raised.
        Assert.Equal(new[] { "no ad" }, rig.Calls);
        f.Until(() => ready.Count > 0, 10, "the poll's answer");
        Assert.Equal(new[] { "extra_gold" }, ready);
        Assert.False(rig.Mediator.IsPolling);
        // Two more seconds show that the poll ended with its first answer and does not report
        // again.
        f.Host.StepSeconds(2);
        Assert.Single(ready);
    }

    [Fact]
    public void AShowingThatNeverEndsTimesOutAndGivesTheScreenBack()
    {
        // Nobody closes the video (the simulated player is told not to): no outcome ever comes.
        using var f = new AdsFixture(", \"autoClose\": false");
        f.Ready();
        f.Until(() => Zorlet.IsRewardedReady("extra_gold"), what: "a video");
        var rig = Rig.Build(f);
        rig.Click();
        // Stops one second short of the limit, at 119 s, where the screen must still be blocked;
        // the next step of 1.1 s passes 120 s with a little to spare.
        f.Host.StepSeconds(ZorletRewardedAdMediator.ShowTimeoutSeconds - 1);
        Assert.Equal(new[] { "start" }, rig.Calls);
        Assert.False(rig.Raycaster.Enabled);
        f.Host.StepSeconds(1.1);
        // The timeout reaches the button as a cancelled video, so no reward is paid and the button
        // stays active.
        Assert.Equal(new[] { "start", "cancelled" }, rig.Calls);
        Assert.True(rig.Raycaster.Enabled);
        Assert.True(rig.Widget.Interactable);
        Assert.True(rig.Button.IsActivated);
        Assert.True(f.Services.Logged("ZorletRewardedAdMediator :: Show :: no outcome for extra_gold after 120 s"));
    }
}
