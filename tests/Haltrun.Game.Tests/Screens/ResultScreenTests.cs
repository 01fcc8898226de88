/*
 * Follows the clear and fail screens from opening to payout: gold icons and counters, the swinging
 * extra gold gauge, the rewarded video and the move to the next scene. A clear is saved first and
 * then shown, so the level's gold is banked once before the video can add to it. Tests with ads
 * put a ReadyMediator on the video button and settle its Pending task themselves, which lets them
 * look at the screen while a video is still running. Scene, stage and gold are checked in memory
 * and in some cases in the save file.
 */
using Haltrun.Engine;
using Haltrun.Game;
using Haltrun.Game.Tests.Economy;

namespace Haltrun.Game.Tests.Screens;

public class ResultScreenTests
{
    /// <summary>
    /// Opens the clear screen in the order it relies on: saved gold, then level gold counted from
    /// zero, then the lobby closed, the clear saved and the panel shown. No step runs after
    /// OnClear, so callers see the screen before its first frame. They own the fixture and dispose
    /// it.
    /// </summary>
    private static GameLoopFixture ClearWith(int levelGold, int savedGold)
    {
        var f = new GameLoopFixture().Start();
        f.Data.gold = savedGold;
        GoldController.Instance.Reset();
        GoldController.Instance.PlusGold(levelGold);
        f.Canvas!.PanelController.OffLobby();
        f.Keeper.SaveClearData();
        f.Canvas.PanelController.OnClear();
        return f;
    }

    /// <summary>
    /// moneyIcons also holds icons that are not in use, so the active ones are counted instead of
    /// taking the array's length.
    /// </summary>
    private static int ActiveIcons(MoneyConveyor c)
    {
        int n = 0;
        foreach (var icon in c.moneyIcons) if (icon.ActiveSelf) n++;
        return n;
    }

    [Fact]
    public void OddLevelGoldCountsOneAtOnceThenTwoPerArrivingIcon()
    {
        using var f = ClearWith(levelGold: 7, savedGold: 100);
        var clear = f.Canvas!.ClearPanel;
        var total = clear.goldTextCounter;

        // 7 gold splits into 1 counted at once and 6 carried by icons worth 2, which makes 3
        // icons. The total therefore starts at 100 and heads for 101 before any icon lands.
        Assert.Equal(3, ActiveIcons(clear.moneyConveyor));
        Assert.Equal(100, total.ViewingNumber);
        Assert.Equal(101, total.TargetNumber);
        var targets = new List<int>();
        // Hooked up after the count to 101 has begun, so the list holds just the targets set by
        // arriving icons: 103, 105 and 107.
        total.OnStartCounting += () => targets.Add(total.TargetNumber);
        f.Host.StepSeconds(1.8);
        Assert.Equal([103, 105, 107], targets);
        // The last arrival has only just set its target; the extra time lets that count run out.
        f.Host.StepSeconds(0.2);
        Assert.Equal(107, total.ViewingNumber);
        Assert.Equal(107, f.Data.gold);
        Assert.True(clear.rewardUI.ActiveSelf);
        Assert.True(clear.rvButton.IsActivated);
        // The reward on offer follows the needle from the next frame on.
        Assert.Equal(7 * clear.extraGoldGauge.Multiplier, clear.getGoldText.ViewingNumber);
    }

    [Fact]
    public void OneGoldFliesNoIconButTheGaugeSwingsFromEight()
    {
        using var f = ClearWith(levelGold: 1, savedGold: 0);
        var clear = f.Canvas!.ClearPanel;
        // The odd piece is counted straight away and nothing is left for an icon to carry.
        Assert.Equal(0, ActiveIcons(clear.moneyConveyor));
        Assert.Equal(1, clear.goldTextCounter.TargetNumber);
        Assert.Equal(1, clear.getGoldText.ViewingNumber);
        f.Host.Step();
        // Before the first frame the offer shows the plain level gold, 1. The needle starts at
        // angle 0, in the zone for 8, so one step later it reads 1 * 8.
        Assert.Equal(8, clear.getGoldText.ViewingNumber);
        f.Host.Step(20);
        Assert.NotEqual(0f, clear.extraGoldGauge.CurrentRotation);
    }

    [Fact]
    public void NoLevelGoldHidesTheRewardAreaAndShowsTheSavedTotal()
    {
        using var f = ClearWith(levelGold: 0, savedGold: 55);
        var clear = f.Canvas!.ClearPanel;
        Assert.False(clear.rewardUI.ActiveSelf);
        Assert.Equal((55, 55), (clear.goldTextCounter.ViewingNumber, clear.goldTextCounter.TargetNumber));
        // Zero means the gauge was never started, since starting the needle sets the multiplier to
        // 8 at once.
        Assert.Equal(0, clear.extraGoldGauge.Multiplier);
        Assert.False(clear.rvButton.IsActivated);
        f.Host.StepSeconds(1);
        Assert.Equal(0f, clear.extraGoldGauge.CurrentRotation);
    }

    [Fact]
    public void PanelGrowsInAfterTheDelayAndAsksForTheInterstitialOnce()
    {
        using var f = ClearWith(levelGold: 4, savedGold: 0);
        var clear = f.Canvas!.ClearPanel;
        var pc = f.Canvas.PanelController;
        Assert.True(clear.GameObject.ActiveSelf);
        Assert.False(f.Canvas.IngamePanel.GameObject.ActiveSelf);
        Assert.True(f.Canvas.CommonPanel.ActiveSelf);
        Assert.Equal(0f, clear.Transform.LocalScale.X);
        // Stops just short of the delay: the panel is active by now but still at scale zero, and
        // no interstitial has been asked for.
        f.Host.StepSeconds(pc.panelOnDelay - 0.05);
        Assert.Equal(0f, clear.Transform.LocalScale.X);
        Assert.False(f.Host.Log.Contains("Show Interstitial"));
        // Finishes the delay and the grow-in, with 0.02 s on top, a little over one frame at 60
        // steps a second.
        f.Host.StepSeconds(0.05 + clear.onDuration + 0.02);
        Assert.Equal(1f, clear.Transform.LocalScale.X, 4);
        Assert.Equal(1, f.Host.Log.Entries.Count(e => e.Message == "Show Interstitial"));
    }

    /// <summary>
    /// The AdMediator hook has to be set before Start, which builds the canvas. It adds a mediator
    /// to the object it is given, so tests fetch it from the video button they press.
    /// </summary>
    private static GameLoopFixture WithReadyAds()
    {
        var f = new GameLoopFixture { AdMediator = go => go.AddComponent<ReadyMediator>() };
        return f.Start();
    }

    [Fact]
    public void AWatchedVideoFreezesTheNeedleAndPaysTheFrozenMultiplierOnce()
    {
        using var f = WithReadyAds();
        GoldController.Instance.PlusGold(7);
        f.Keeper.SaveClearData();
        f.Canvas!.PanelController.OnClear();
        var clear = f.Canvas.ClearPanel;
        var mediator = clear.rvButton.GetComponent<ReadyMediator>()!;
        f.Host.StepSeconds(2.0);
        // This already includes the level's 7 gold at single value.
        int savedAfterClear = f.Data.gold;

        clear.rvButton.GetComponent<Button>()!.OnClick.Invoke();
        var raycaster = f.Canvas.Canvas.Raycaster!;
        // While the video is pending the whole canvas takes no pointer input, and the button
        // itself is disabled as well.
        Assert.False(raycaster.Enabled);
        Assert.False(clear.rvButton.GetComponent<Button>()!.Interactable);
        int frozen = clear.extraGoldGauge.Multiplier;
        float angle = clear.extraGoldGauge.CurrentRotation;
        // A full swing takes two seconds, so a needle that was still moving would not simply be
        // back where it started after 1.3.
        f.Host.StepSeconds(1.3);
        Assert.Equal(angle, clear.extraGoldGauge.CurrentRotation);

        // A cancelled video pays nothing and leaves the needle frozen.
        mediator.Pending!.SetResult(RewardedAdResult.Canceled);
        f.Host.Step(2);
        Assert.True(raycaster.Enabled);
        Assert.True(clear.rvButton.GetComponent<Button>()!.Interactable);
        Assert.Equal(savedAfterClear, f.Data.gold);
        f.Host.StepSeconds(0.5);
        Assert.Equal(angle, clear.extraGoldGauge.CurrentRotation);
        Assert.Equal(7 * frozen, clear.getGoldText.ViewingNumber);

        // Collected from here on, so the list covers the second attempt and not the cancelled one.
        var sent = new List<string>();
        Zorlet.EventSent += (name, _) => sent.Add(name);
        clear.rvButton.GetComponent<Button>()!.OnClick.Invoke();
        // The second click made a new Pending task; the cancelled one is already settled and could
        // not take another result.
        mediator.Pending!.SetResult(RewardedAdResult.Success);
        f.Host.Step(2);
        // One share was banked with the clear, so the video adds the rest: with a frozen
        // multiplier of 4 it pays 21, making 28 in all, which is 7 * 4.
        int extra = 7 * (frozen - 1);
        Assert.Equal(savedAfterClear + extra, f.Data.gold);
        Assert.Equal(savedAfterClear + extra, PlayerDataFile.Parse(File.ReadAllBytes(f.SavePath)).gold);
        Assert.Equal(["rv_watched_extra_gold"], sent);
        Assert.False(clear.rvButton.GameObject.ActiveSelf);
        Assert.False(clear.rvButton.IsActivated);
        Assert.Equal(7 * frozen, clear.getGoldText.ViewingNumber);
        // Longer than the longest count of 1.5 s, so the total has caught up with the saved gold.
        f.Host.StepSeconds(2.5);
        Assert.Equal(f.Data.gold, clear.goldTextCounter.ViewingNumber);
        Assert.Equal(["extra_gold", "extra_gold"], mediator.Shown);
    }

    [Fact]
    public void FailNextRetriesTheSameStage()
    {
        using var f = new GameLoopFixture().Start();
        f.Data.gold = 42;
        f.Canvas!.PanelController.OnFail();
        Assert.Equal(42, f.Canvas.FailPanel.goldTextCounter.ViewingNumber);
        f.Canvas.FailPanel.nextButton.OnClick.Invoke();
        f.StepIntoNextScene();
        // Failing moves neither stage nor gold, so the next button loads scene 1 again.
        Assert.Equal((1, 1, 42), (f.ActiveScene, f.Data.stage, f.Data.gold));
    }

    [Fact]
    public void FailVideoSkipsTheStageWithoutGoldAndLoadsTheNextOne()
    {
        using var f = WithReadyAds();
        GoldController.Instance.PlusGold(9);
        f.Canvas!.PanelController.OnFail();
        var fail = f.Canvas.FailPanel;
        fail.rvButton.GetComponent<Button>()!.OnClick.Invoke();
        fail.rvButton.GetComponent<ReadyMediator>()!.Pending!.SetResult(RewardedAdResult.Success);
        f.StepIntoNextScene();
        // The 9 gold picked up in the failed level is not paid out; the video buys the stage and
        // nothing else.
        Assert.Equal((2, 2, 0), (f.ActiveScene, f.Data.stage, f.Data.gold));
        Assert.Equal(2, PlayerDataFile.Parse(File.ReadAllBytes(f.SavePath)).stage);
    }

    [Fact]
    public void WithoutAnAdTheVideoButtonDoesNothingVisible()
    {
        using var f = new GameLoopFixture().Start();
        f.Canvas!.PanelController.OnFail();
        var rv = f.Canvas.FailPanel.rvButton;
        rv.GetComponent<Button>()!.OnClick.Invoke();
        f.Host.Step(3);
        // No video could be shown, so the button must be left ready for another press, and neither
        // stage nor scene moves.
        Assert.True(rv.GetComponent<Button>()!.Interactable);
        Assert.True(rv.IsActivated);
        Assert.Equal((1, 1), (f.Data.stage, f.ActiveScene));
    }

    [Fact]
    public void InReviewModeTheVideoCountsAsWatchedAtOnce()
    {
        using var f = new GameLoopFixture().Start();
        // No mediator is set up here, so the stage can move on only because the flag stands in for
        // a watched video. Start of watching is still reported once.
        GameContext.IsReviewMode = true;
        f.Canvas!.PanelController.OnFail();
        var rv = f.Canvas.FailPanel.rvButton;
        int started = 0;
        rv.OnStartWatching += () => started++;
        rv.GetComponent<Button>()!.OnClick.Invoke();
        f.StepIntoNextScene();
        Assert.Equal((1, 2, 2), (started, f.Data.stage, f.ActiveScene));
    }
}
