/*
 * Drives the runner with a pointer in a headless level and checks how the bar at the top turns the
 * runner's z into a fill. The press and hold tests build a whole session, queue pointer input on
 * the host, and then step, because the player's state and steering change when a frame runs. The
 * gauge theory builds just a canvas, two end points and a runner, and calls the bar directly with
 * no frame in between.
 */
using System.Numerics;
using Haltrun.Engine;
using Haltrun.Game;

namespace Haltrun.Game.Tests.Session;

public class InputAndGaugeTests
{
    [Fact]
    public void Press_hold_and_release_over_three_frames()
    {
        using var host = new HeadlessHost();
        var f = SessionFixture.Build(host);
        var centre = f.ScreenCentre;
        f.Player.Transform.Position = new Vector3(0, 0, 25f);

        host.Press(centre);
        host.Step();
        Assert.Equal(CharacterState.Move, f.Player.state.Value);
        // The press frame only starts the run: no steering, no measuring yet.
        Assert.Equal(Vector2.Zero, f.Player.moveSystem.direction);
        Assert.Equal(0f, f.TopUI.barUI.gauge.FillAmount);

        host.Drag(centre + new Vector2(40f, 0f));
        host.Step();
        Assert.Equal(CharacterState.Move, f.Player.state.Value);
        Assert.True(f.Player.moveSystem.direction.X > 0.1f);
        Assert.Equal(f.Joystick.Horizontal, f.Player.moveSystem.direction.X);
        Assert.Equal(f.Joystick.Vertical, f.Player.moveSystem.direction.Y);
        // The drag is purely sideways, so z stays at 25 between a start at 0 and a goal at 100,
        // which gives 25 / 100 = 0.25.
        Assert.Equal(0.25f, f.TopUI.barUI.gauge.FillAmount, 5);

        host.Release();
        host.Step();
        Assert.Equal(CharacterState.Stop, f.Player.state.Value);
    }

    [Fact]
    public void Holding_still_on_the_touch_point_keeps_running_with_no_steering()
    {
        using var host = new HeadlessHost();
        var f = SessionFixture.Build(host);

        host.Press(f.ScreenCentre);
        // The first of the five frames starts the run; the other four pass through steering with
        // the pointer still at zero offset.
        host.Step(5);

        Assert.Equal(CharacterState.Move, f.Player.state.Value);
        Assert.Equal(Vector2.Zero, f.Player.moveSystem.direction);
    }

    [Theory]
    [InlineData(-10f, 0f)]   // behind the start line
    [InlineData(0f, 0f)]
    [InlineData(50f, 0.5f)]  // midway
    [InlineData(100f, 1f)]   // on the finish line
    [InlineData(130f, 1f)]   // beyond it: the marker stays on the bar
    public void Gauge_fill_and_marker_follow_the_runner_on_z(float z, float expectedFill)
    {
        using var host = new HeadlessHost();
        BarUI bar = null!;
        Transform runner = null!;
        var states = new List<CharacterState>();
        host.Build(() =>
        {
            var canvas = Canvas.Create("Canvas");
            var start = new GameObject("Start");
            var goal = new GameObject("Goal");
            // Goal and runner sit at different x values (3 and 7), so a bar that measured
            // straight-line distance instead of z would miss the expected fills.
            goal.Transform.Position = new Vector3(3f, 0f, 100f);
            bar = SessionUiFactory.CreateTopBar(canvas.Transform, start.Transform, goal.Transform, 30f).TopUI.barUI;
            runner = new GameObject("Runner").Transform;
        });
        bar.Initialize(runner, states.Add);
        runner.Position = new Vector3(7f, 0f, z);

        bar.ChargeGauge();

        Assert.Equal(expectedFill, bar.gauge.FillAmount, 5);
        Assert.Equal(bar.width * expectedFill, bar.playerIcon.AnchoredPosition.X, 3);
        Assert.Equal(0f, bar.playerIcon.AnchoredPosition.Y);
        // The list must match exactly, so reaching the finish reports GoalIn one time and any
        // smaller fill reports nothing.
        Assert.Equal(expectedFill >= 1f ? new[] { CharacterState.GoalIn } : Array.Empty<CharacterState>(), states);
        // The marker's ends are the gauge's ends on screen.
        var gaugeQuad = bar.gauge.GetScreenQuad();
        var iconCentre = bar.playerIcon.GetScreenQuad().Center;
        Assert.Equal(gaugeQuad.Origin.X + gaugeQuad.Width * expectedFill, iconCentre.X, 2);
    }

    [Fact]
    public void A_runner_on_the_finish_at_level_start_finishes_while_the_top_bar_is_prepared()
    {
        using var host = new HeadlessHost();
        // No input is sent: the single frame that Build steps is enough to finish the level.
        var f = SessionFixture.Build(host, playerZ: SessionFixture.GoalZ);

        Assert.Equal(CharacterState.GoalIn, f.Player.state.Value);
        Assert.Equal(1f, f.TopUI.barUI.gauge.FillAmount);
        Assert.True(f.ClearShown);
    }
}
