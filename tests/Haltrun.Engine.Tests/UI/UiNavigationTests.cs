/*
 * Checks how focus moves by keyboard and gamepad, as seen through UiNavigation.Current. Build lays
 * out the same three buttons for each test and records clicks in a Screen3. Input is fed to the
 * host's runtime and takes effect when the host steps. FocusFirst on the bottom button chooses
 * between two modes: a screen that holds a focus from the start, and one that leaves the keys to
 * the game until Tab is pressed.
 */
using System.Numerics;
using Haltrun.Engine;

namespace Haltrun.Engine.Tests.UI;

/// <summary>The keyboard and gamepad reach exactly the controls a click could reach, and act on them as a click does.</summary>
public class UiNavigationTests
{
    /// <summary>
    /// Holds the controls together with the click count and the last clicked name, both written by
    /// the listeners that Build adds.
    /// </summary>
    private sealed class Screen3
    {
        public Button TopLeft = null!, TopRight = null!, Bottom = null!;
        public Canvas Canvas = null!;
        public int Clicks;
        public string Last = "";
    }

    /// <summary>Two buttons on a row and one below them, on a 540x960 screen (canvas units = pixels).</summary>
    private static Screen3 Build(HeadlessHost host, bool focusFirst)
    {
        var s = new Screen3();
        host.Build(() =>
        {
            s.Canvas = Canvas.Create("Canvas");
            s.Canvas.ReferenceResolution = new Vector2(540, 960);
            // Positive y is up: the top row sits at 200 and Bottom at -200.
            s.TopLeft = UiFixture.Button(s.Canvas.Transform, "TopLeft", new Vector2(100, 60), new Vector2(-120, 200));
            s.TopRight = UiFixture.Button(s.Canvas.Transform, "TopRight", new Vector2(100, 60), new Vector2(120, 200));
            s.Bottom = UiFixture.Button(s.Canvas.Transform, "Bottom", new Vector2(100, 60), new Vector2(0, -200));
            // Reading order starts at TopLeft, so an opening focus on Bottom can only come from
            // this flag.
            s.Bottom.FocusFirst = focusFirst;
        });
        foreach (var b in new[] { s.TopLeft, s.TopRight, s.Bottom })
        {
            var name = b.Name;
            b.OnClick.AddListener(() => { s.Clicks++; s.Last = name; });
        }
        return s;
    }

    /// <summary>
    /// Steps two frames, so a state that lasts a single frame, such as UsedCancel, is already gone
    /// when this returns.
    /// </summary>
    private static void Key(HeadlessHost host, Key key)
    {
        host.Runtime.Input.TapKey(key);
        host.Step();
        host.Step();
    }

    [Fact]
    public void A_screen_opens_on_its_first_control_and_arrows_move_to_the_nearest_one_that_way()
    {
        using var host = new HeadlessHost();
        var s = Build(host, focusFirst: true);
        host.Step();
        var nav = UiNavigation.Current;
        Assert.Same(s.Bottom, nav.Focused);
        // Both top buttons are equally far from Bottom, 120 to the side and 400 up, so either may
        // win. The Right that follows ends on TopRight in both cases.
        Key(host, Engine.Key.Up);
        Assert.NotSame(s.Bottom, nav.Focused);
        Key(host, Engine.Key.Right);
        Assert.Same(s.TopRight, nav.Focused);
        Key(host, Engine.Key.Right); // nothing further right: stays
        Assert.Same(s.TopRight, nav.Focused);
        Key(host, Engine.Key.Left);
        Assert.Same(s.TopLeft, nav.Focused);
        Key(host, Engine.Key.Enter);
        // A count of one also shows that the arrow keys moved the focus without clicking.
        Assert.Equal((1, "TopLeft"), (s.Clicks, s.Last));
    }

    [Fact]
    public void Tab_goes_in_reading_order_and_wraps_on_a_screen_that_opened_on_a_control()
    {
        using var host = new HeadlessHost();
        var s = Build(host, focusFirst: true);
        host.Step();
        var nav = UiNavigation.Current;
        var seen = new List<Selectable?>();
        // The focus starts on Bottom, the last in reading order, so the first Tab already wraps to
        // TopLeft.
        for (int i = 0; i < 4; i++) { Key(host, Engine.Key.Tab); seen.Add(nav.Focused); }
        Assert.Equal(new Selectable?[] { s.TopLeft, s.TopRight, s.Bottom, s.TopLeft }, seen);
    }

    [Fact]
    public void Without_a_first_control_arrows_stay_with_the_game_and_tab_hands_the_keys_back_past_the_end()
    {
        using var host = new HeadlessHost();
        var s = Build(host, focusFirst: false);
        host.Step();
        var nav = UiNavigation.Current;
        Key(host, Engine.Key.Up);
        Key(host, Engine.Key.Space);
        Assert.Null(nav.Focused);
        Assert.Equal(0, s.Clicks);

        // The first Tab enters at TopLeft and the next two visit TopRight and Bottom. The fourth
        // gives up the focus instead of wrapping.
        Key(host, Engine.Key.Tab);
        Assert.Same(s.TopLeft, nav.Focused);
        Key(host, Engine.Key.Tab);
        Key(host, Engine.Key.Tab);
        Key(host, Engine.Key.Tab);
        Assert.Null(nav.Focused);

        Key(host, Engine.Key.Tab);
        Key(host, Engine.Key.Escape); // drops a focus no control asked for
        Assert.Null(nav.Focused);
    }

    [Fact]
    public void Covered_and_switched_off_controls_cannot_be_reached()
    {
        using var host = new HeadlessHost();
        var s = Build(host, focusFirst: true);
        Image cover = null!;
        host.Build(() =>
        {
            // A full-screen panel above the bottom button: a click there lands on it, not the button.
            var top = Canvas.Create("Over", 5);
            top.ReferenceResolution = new Vector2(540, 960);
            // Centred at -200 and 300 high, the cover spans y from -350 to -50. That hides Bottom
            // and leaves the top row at 200 free.
            cover = UiFixture.Image(top.Transform, "Cover", new Vector2(540, 300), new Vector2(0, -200));
        });
        host.Step();
        var nav = UiNavigation.Current;
        // Bottom asks for the first focus but is covered, and no other control is picked in its
        // place.
        Assert.Null(nav.Focused);
        Key(host, Engine.Key.Tab);
        Assert.Same(s.TopLeft, nav.Focused);
        // With TopRight switched off and Bottom covered, Right finds no target and the focus
        // stays.
        s.TopRight.Interactable = false;
        Key(host, Engine.Key.Right);
        Assert.Same(s.TopLeft, nav.Focused);

        // The focused button goes away as Bottom is uncovered, so the focus must leave the
        // inactive control and settle on the one that asks for it.
        cover.GameObject.SetActive(false);
        s.TopLeft.GameObject.SetActive(false);
        host.Step();
        Assert.Same(s.Bottom, nav.Focused);
    }

    [Fact]
    public void Escape_clicks_the_cancel_button_and_says_so_and_a_pointer_press_drops_the_focus()
    {
        using var host = new HeadlessHost();
        var s = Build(host, focusFirst: true);
        s.TopRight.IsCancel = true;
        host.Step();
        var nav = UiNavigation.Current;
        // Tapped and stepped by hand because UsedCancel holds for one frame only: the second step
        // inside Key would clear it before the check.
        host.Runtime.Input.TapKey(Engine.Key.Escape);
        host.Step();
        Assert.True(nav.UsedCancel);
        Assert.Equal("TopRight", s.Last);
        host.Step();
        Assert.False(nav.UsedCancel);

        // Without a control that asks for focus, a Tab from Bottom leaves the screen, where it
        // would otherwise wrap to TopLeft.
        s.Bottom.FocusFirst = false;
        Key(host, Engine.Key.Tab); // past the last control: back to the game
        Assert.Null(nav.Focused);
        Key(host, Engine.Key.Tab);
        Assert.Same(s.TopLeft, nav.Focused);
        // A corner away from the buttons, so the focus is dropped by the press itself and not by a
        // click on a control.
        host.Tap(new Vector2(5, 5));
        Assert.Null(nav.Focused);
    }

    [Fact]
    public void The_gamepad_moves_with_the_dpad_and_stick_and_confirms_with_the_bottom_button()
    {
        using var host = new HeadlessHost();
        var s = Build(host, focusFirst: true);
        host.Step();
        var input = host.Runtime.Input;
        var nav = UiNavigation.Current;
        // Bottom has nothing below it, so leaving it shows that +1 on this axis moves up. The
        // stick returns to zero before the next input.
        input.SetGamepadAxis(GamepadAxis.LeftY, 1f);
        host.Step();
        input.SetGamepadAxis(GamepadAxis.LeftY, 0f);
        host.Step();
        Assert.NotSame(s.Bottom, nav.Focused);
        input.SetGamepadButton(GamepadButton.DpadDown, true);
        host.Step();
        input.SetGamepadButton(GamepadButton.DpadDown, false);
        host.Step();
        Assert.Same(s.Bottom, nav.Focused);
        input.SetGamepadButton(GamepadButton.South, true);
        // The button is still held when the click is checked, so the press confirms, not the
        // release.
        host.Step();
        Assert.Equal("Bottom", s.Last);
    }
}
