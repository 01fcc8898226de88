/*
 * Plays the level with keys, gamepad buttons and axes, and checks that they start, steer and stop
 * the runner. Each test changes the host's input state and then steps, since the game reads that
 * state when a frame runs. The same session fixture supplies the level, so starting is seen on the
 * manager, motion on the player, and panels and hint on the canvas. Further tests cover who owns
 * the input when the shop is open or a pointer is dragging.
 */
using System.Numerics;
using Haltrun.Engine;
using Haltrun.Game;

namespace Haltrun.Game.Tests.Session;

/// <summary>The keyboard and the gamepad play through the same input step as the pointer.</summary>
public class KeyboardPadPlayTests
{
    public enum Control { Space, Up, Enter, PadSouth, Trigger, Stick }

    /// <summary>
    /// Puts one control fully on or fully off. Keys and the button take the flag itself, while the
    /// trigger and the stick are analogue and go to 1 or back to 0, so the theory can treat all six
    /// alike.
    /// </summary>
    private static void Set(InputState input, Control c, bool on)
    {
        switch (c)
        {
            case Control.Space: input.SetKey(Key.Space, on); break;
            case Control.Up: input.SetKey(Key.Up, on); break;
            case Control.Enter: input.SetKey(Key.Enter, on); break;
            case Control.PadSouth: input.SetGamepadButton(GamepadButton.South, on); break;
            case Control.Trigger: input.SetGamepadAxis(GamepadAxis.RightTrigger, on ? 1f : 0f); break;
            case Control.Stick: input.SetGamepadAxis(GamepadAxis.LeftY, on ? 1f : 0f); break;
        }
    }

    [Theory]
    [InlineData(Control.Space)]
    [InlineData(Control.Up)]
    [InlineData(Control.Enter)]
    [InlineData(Control.PadSouth)]
    [InlineData(Control.Trigger)]
    [InlineData(Control.Stick)]
    public void A_run_control_starts_the_level_runs_up_the_field_and_letting_go_stops(Control control)
    {
        using var host = new HeadlessHost();
        var f = SessionFixture.Build(host);
        var input = host.Runtime.Input;
        // Thirty idle frames show that the level waits in the lobby, so the start seen below is
        // caused by the control.
        host.Step(30);
        Assert.False(f.Manager.GameStart);

        Set(input, control, true);
        host.Step();
        Assert.True(f.Manager.GameStart);
        Assert.False(f.Canvas.LobbyPanel.GameObject.ActiveSelf);
        Assert.Equal(CharacterState.Move, f.Player.state.Value);
        host.Step(30);
        Assert.Equal(CharacterState.Move, f.Player.state.Value);
        // Exact equality: each control, analogue or not, gives a full push of (0, 1), and the y of
        // the direction moves the runner along world z.
        Assert.Equal(Vector2.UnitY, f.Player.moveSystem.direction);
        Assert.True(f.Player.Transform.Position.Z > 1f, $"the runner stands at z {f.Player.Transform.Position.Z}");
        Assert.True(f.TopUI.barUI.gauge.FillAmount > 0f);

        Set(input, control, false);
        host.Step();
        Assert.Equal(CharacterState.Stop, f.Player.state.Value);
    }

    [Theory]
    [InlineData(Key.Left, -1f, 0f)]
    [InlineData(Key.D, 1f, 0f)]
    [InlineData(Key.S, 0f, -1f)]
    public void Steering_keys_run_the_way_they_point(Key key, float x, float y)
    {
        using var host = new HeadlessHost();
        var f = SessionFixture.Build(host);
        host.SetKey(key, true);
        // The press frame starts the run without steering, so the direction has to be read on a
        // later frame.
        host.Step(3);
        Assert.Equal(CharacterState.Move, f.Player.state.Value);
        Assert.Equal(new Vector2(x, y), f.Player.moveSystem.direction);

        host.SetKey(Key.Up, true); // diagonal: still at most the joystick's full push
        host.Step();
        // Left with Up would be (-1, 1), about 1.414 long, if the axes were simply added; the
        // limit is 1, plus a little for float rounding. S with Up may cancel to zero, which also
        // passes.
        Assert.True(f.Player.moveSystem.direction.Length() <= 1.0001f);
    }

    [Fact]
    public void A_tap_on_Space_in_the_lobby_starts_and_stops_at_once()
    {
        using var host = new HeadlessHost();
        var f = SessionFixture.Build(host);
        // The tap is down for one frame: the first step sees it and starts the level, and the
        // second finds it released and stops the runner.
        host.Runtime.Input.TapKey(Key.Space);
        host.Step();
        Assert.True(f.Manager.GameStart);
        host.Step();
        Assert.Equal(CharacterState.Stop, f.Player.state.Value);
    }

    [Fact]
    public void Run_keys_do_nothing_while_the_shop_covers_the_field()
    {
        using var host = new HeadlessHost();
        var f = SessionFixture.Build(host);
        f.Canvas.ShopPanel.On();
        host.Step();
        host.SetKey(Key.Down, true); // moves the shop's focus instead
        host.Step(5);
        Assert.False(f.Manager.GameStart);
        Assert.True(f.Canvas.ShopPanel.GameObject.ActiveSelf);
        Assert.NotNull(UiNavigation.Current.Focused);
        // Down is released first so that Escape is the one key acting while the shop closes.
        host.SetKey(Key.Down, false);
        host.Runtime.Input.TapKey(Key.Escape);
        host.Step(2);
        Assert.False(f.Canvas.ShopPanel.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_lobby_hint_names_the_controls_of_the_device_used_last()
    {
        using var host = new HeadlessHost();
        var f = SessionFixture.Build(host);
        var hint = f.Canvas.LobbyPanel.GetComponentInChildren<ControlsHint>()!;
        Assert.Equal(ControlsHint.Mouse, hint.label.Text);
        // Tab focuses the shop button rather than starting the level.
        host.Runtime.Input.TapKey(Key.Tab);
        host.Step(2);
        Assert.Equal(ControlsHint.Keyboard, hint.label.Text);
        Assert.False(f.Manager.GameStart);
        host.Runtime.Input.SetGamepadButton(GamepadButton.West, true);
        host.Step();
        Assert.Equal(ControlsHint.Gamepad, hint.label.Text);
    }

    [Fact]
    public void Keys_held_while_the_pointer_drags_leave_the_steering_to_the_pointer()
    {
        using var host = new HeadlessHost();
        var f = SessionFixture.Build(host);
        host.Press(f.ScreenCentre);
        host.Step();
        // The key and the drag point opposite ways, so the sign of X tells which of them steers:
        // positive for the pointer, -1 for the key once the pointer lets go.
        host.SetKey(Key.Left, true);
        host.Drag(f.ScreenCentre + new Vector2(40f, 0f));
        host.Step();
        Assert.True(f.Player.moveSystem.direction.X > 0.1f);
        host.Release();
        host.Step();
        Assert.Equal(CharacterState.Move, f.Player.state.Value); // Left still holds the run
        Assert.Equal(-1f, f.Player.moveSystem.direction.X);
    }
}
