/*
 * Plays single levels frame by frame and checks how GameManager opens, times and ends them.
 * SessionFixture builds the level; a test then presses, releases, moves the player or calls
 * Detect, and steps the host so that the manager sees it. A level ends in one of three ways, by
 * reaching the goal, by being detected or by running out of time, and the result screens and
 * events must show that just one of them won. A save keeper is passed where the test needs stage,
 * gold or level events, since without it the start report is skipped.
 */
using System.Numerics;
using Haltrun.Engine;
using Haltrun.Game;

namespace Haltrun.Game.Tests.Session;

public class GameManagerTests
{
    [Fact]
    public void Nothing_runs_before_the_first_touch()
    {
        using var host = new HeadlessHost();
        var f = SessionFixture.Build(host, timeLimit: 30f, rivals: 2);

        // Many idle frames, yet the clock still has its full 30 seconds, so it is the touch that
        // starts the countdown.
        host.Step(600);

        Assert.False(f.Manager.GameStart);
        Assert.Equal(30f, f.Manager.timeSystem.time);
        Assert.Equal("00:30", f.TimeText);
        Assert.Equal(CharacterState.Stop, f.Player.state.Value);
        // The rivals take part only from the first touch on.
        Assert.All(f.Rivals, r => Assert.NotEqual(Layers.NameToLayer("Character"), r.GameObject.Layer));
        Assert.Null(f.Detector.characterMove);
        Assert.Empty(f.Events);
    }

    /// <summary>
    /// The opening frame already does everything: it hides the lobby, starts the runner, brings in
    /// the rivals and takes its own time off the clock.
    /// </summary>
    [Fact]
    public void The_first_touch_starts_play_in_the_frame_that_sees_it()
    {
        using var host = new HeadlessHost();
        var f = SessionFixture.Build(host, rivals: 2);
        host.Step(3);

        host.Press(f.ScreenCentre);
        host.Step();

        Assert.True(f.Manager.GameStart);
        Assert.Equal(CharacterState.Move, f.Player.state.Value);
        // The display rounds down, so a single frame off 30 seconds already shows 29.
        Assert.Equal("00:29", f.TimeText);
        Assert.Equal(0, GoldController.Instance.getedGold);
        // The player and the two rivals.
        Assert.Equal("3", f.Canvas.IngamePanel.remainingUsersText.Text);
        Assert.False(f.Canvas.LobbyPanel.GameObject.ActiveSelf);
        Assert.True(f.Canvas.IngamePanel.GameObject.ActiveSelf);
        Assert.All(f.Rivals, r => Assert.Equal(Layers.NameToLayer("Character"), r.GameObject.Layer));
        Assert.NotNull(f.Detector.characterMove);
        Assert.Equal(2, f.Detector.characterMove!.GetInvocationList().Length);
        // No save keeper: the start report is skipped.
        Assert.DoesNotContain("level_start", f.Events);
    }

    [Fact]
    public void With_a_save_keeper_the_start_and_the_clear_report_the_stage_just_played()
    {
        using var host = new HeadlessHost();
        var f = SessionFixture.Build(host, saveKeeper: true, stage: 7);
        var starts = new List<object>();
        // The filter drops the numbered start event, which has no level_id and would make this
        // lookup throw.
        Zorlet.EventSent += (name, p) => { if (name is "level_start" or "level_completed") starts.Add(p["level_id"]); };

        host.Press(f.ScreenCentre);
        host.Step();
        // One unit past the finish; the next step has to notice it.
        f.Player.Transform.Position = new Vector3(0, 0, SessionFixture.GoalZ + 1f);
        host.Step();

        // The clear moves the saved stage from 7 to 8, but its report must still carry 7, the
        // stage that was played.
        Assert.Equal(new object[] { "7", "7" }, starts);
        Assert.Equal(8, f.Save!.playerData.stage);
        Assert.Equal(CharacterState.GoalIn, f.Player.state.Value);
        Assert.True(f.Detector.IsStop);
        Assert.True(f.ClearShown);
        Assert.False(f.FailShown);
        Assert.False(f.TopUI.GameObject.ActiveSelf);
        Assert.False(f.Joystick.GameObject.ActiveSelf);
        Assert.False(f.Manager.Enabled);
        Assert.Equal(1, f.ResultScreensOpened());
    }

    [Fact]
    public void After_a_failure_input_and_countdown_stop_where_they_were()
    {
        using var host = new HeadlessHost();
        var f = SessionFixture.Build(host, saveKeeper: true);
        host.Press(f.ScreenCentre);
        host.Step(30);

        // Called directly, so the failure does not depend on the watcher's timing.
        f.Player.Detect(Vector3.Zero);
        // Read after the failure and compared exactly later, so even one more frame of countdown
        // would show.
        float left = f.Manager.timeSystem.time;
        host.Release();
        host.Step(60);

        Assert.Equal(CharacterState.Death, f.Player.state.Value);
        Assert.Equal(left, f.Manager.timeSystem.time);
        Assert.True(f.FailShown);
        Assert.Single(f.Events, "level_failed");
        Assert.False(f.Detector.IsStop); // the watcher goes on behind the fail screen
        Assert.False(f.TopUI.GameObject.ActiveSelf);
        Assert.False(f.Joystick.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The runners are put in different states first: one rival in the goal, one already detected,
    /// one standing, and the player stopped by the release. The time-out must bring each to Death
    /// and still report a single failure.
    /// </summary>
    [Fact]
    public void A_time_out_shoots_every_runner_and_fails_once()
    {
        using var host = new HeadlessHost();
        var f = SessionFixture.Build(host, timeLimit: 2f, rivals: 3, saveKeeper: true);
        host.Press(f.ScreenCentre);
        host.Step();
        host.Release();
        host.Step();
        f.Rivals[0].ChageState(CharacterState.GoalIn);
        f.Rivals[1].ChageState(CharacterState.Move);
        f.Rivals[1].Detect(Vector3.Zero);
        Assert.Equal(CharacterState.Stop, f.Rivals[2].state.Value);
        Assert.Equal(CharacterState.Stop, f.Player.state.Value);

        // Longer than the two-second limit, so frames after the time-out are covered too.
        host.StepSeconds(3);

        Assert.Equal(CharacterState.Death, f.Player.state.Value);
        Assert.All(f.Rivals, r => Assert.Equal(CharacterState.Death, r.state.Value));
        Assert.Single(f.Events, "level_failed");
        Assert.True(f.FailShown);
        Assert.False(f.ClearShown);
        Assert.Equal("00:00", f.TimeText);
        Assert.Equal(1, f.ResultScreensOpened());
    }

    [Fact]
    public void The_level_fails_in_the_frame_where_the_limit_is_reached()
    {
        // A 64th of a second is exact in binary, so the countdown gathers no rounding error and
        // reaches zero on a frame that can be worked out.
        using var host = new HeadlessHost(frameTime: 1.0 / 64.0);
        var f = SessionFixture.Build(host, timeLimit: 30f, saveKeeper: true);
        host.Press(f.ScreenCentre);
        host.Step();
        Assert.Equal("00:29", f.TimeText);

        // 30 seconds are 1920 frames. One is done and 1918 follow, which leaves a 64th of a second
        // and play still running; the single step after that is the 1920th.
        host.Step(30 * 64 - 2);
        Assert.True(f.Manager.Enabled);
        Assert.Equal(CharacterState.Move, f.Player.state.Value);

        host.Step();
        Assert.False(f.Manager.Enabled);
        Assert.Equal(CharacterState.Death, f.Player.state.Value);
        Assert.True(f.FailShown);
        Assert.Equal("00:00", f.TimeText);

        // Further frames must neither push the clock below zero nor open a second result screen.
        host.Step(10);
        Assert.Equal(0f, f.Manager.timeSystem.time);
        Assert.Equal(1, f.ResultScreensOpened());
    }

    [Fact]
    public void A_clear_in_the_countdowns_last_frame_is_not_also_a_time_out()
    {
        // With quarter-second frames and half a second of play, the first step leaves 0.25 and the
        // second reaches zero.
        using var host = new HeadlessHost(frameTime: 0.25);
        var f = SessionFixture.Build(host, timeLimit: 0.5f, saveKeeper: true);
        host.Press(f.ScreenCentre);
        host.Step();
        // Exactly on the line, which counts as reached, in the same frame as the last of the time;
        // the clear has to win.
        f.Player.Transform.Position = new Vector3(0, 0, SessionFixture.GoalZ);
        host.Step();

        Assert.Equal(CharacterState.GoalIn, f.Player.state.Value);
        Assert.True(f.ClearShown);
        Assert.False(f.FailShown);
        Assert.DoesNotContain("level_failed", f.Events);
        Assert.Equal(1, f.ResultScreensOpened());
    }

    [Fact]
    public void A_runner_placed_on_the_finish_clears_at_level_start_with_this_levels_gold()
    {
        using var host = new HeadlessHost();
        // Two units beyond the finish from the outset: the level is cleared without a touch or a
        // step in this test, and stage 3 becomes 4.
        var f = SessionFixture.Build(host, playerZ: SessionFixture.GoalZ + 2f, saveKeeper: true, stage: 3);

        Assert.Equal(CharacterState.GoalIn, f.Player.state.Value);
        Assert.True(f.ClearShown);
        Assert.Equal(4, f.Save!.playerData.stage);
        // The previous level's gold is not credited again.
        Assert.Equal(0, f.Save.playerData.gold);
        Assert.Equal(1, f.ResultScreensOpened());
        // The progress bar must be full too, although the runner never moved.
        Assert.Equal(1f, f.TopUI.barUI.gauge.FillAmount);
    }
}
