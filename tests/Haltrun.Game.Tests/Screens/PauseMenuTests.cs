/*
 * Exercises the pause menu through keyboard, pointer and window focus, and the settings page
 * behind it. The first two tests put the menu over a running session and check that time, runner
 * and field input hold still until it closes. The settings tests use a temporary folder: changes
 * made by clicking must reach the engine at once, and loading from the same folder must give them
 * back. GameSettings.Current is shared state, so it is pointed at that folder before the menu is
 * created.
 */
using System.Numerics;
using Haltrun.Engine;
using Haltrun.Game;
using Haltrun.Game.Tests.Session;

namespace Haltrun.Game.Tests.Screens;

/// <summary>The pause menu holds the level and comes back to it; settings are applied and kept.</summary>
public class PauseMenuTests
{
    [Fact]
    public void Escape_pauses_mid_level_and_the_countdown_and_runner_hold_until_resume()
    {
        using var host = new HeadlessHost();
        var f = SessionFixture.Build(host);
        var pause = PauseMenuBuilder.Create();
        // Holding Space makes the runner move, so there is motion for the pause to stop.
        host.SetKey(Key.Space, true);
        host.Step(30);
        host.Runtime.Input.TapKey(Key.Escape);
        host.Step();
        Assert.True(pause.IsOpen);
        Assert.True(Application.Paused);
        string time = f.TimeText;
        float z = f.Player.Transform.Position.Z;
        // Two seconds of steps pass with the menu open; both the countdown text and the runner's
        // position must match the values taken just before.
        host.Step(120);
        Assert.Equal(time, f.TimeText);
        Assert.Equal(z, f.Player.Transform.Position.Z);
        Assert.Same(pause.resumeButton, UiNavigation.Current.Focused);

        // Let go of Space inside the menu: the run stops when play comes back.
        host.SetKey(Key.Space, false);
        host.Step();
        host.Runtime.Input.TapKey(Key.Escape);
        host.Step();
        Assert.False(pause.IsOpen);
        Assert.False(Application.Paused);
        // The released key takes effect one step after play resumes, when the runner reads its
        // input again.
        host.Step();
        Assert.Equal(CharacterState.Stop, f.Player.state.Value);
    }

    [Fact]
    public void Losing_the_focus_pauses_and_clicks_on_the_menu_do_not_reach_the_field()
    {
        using var host = new HeadlessHost();
        var f = SessionFixture.Build(host);
        var pause = PauseMenuBuilder.Create();
        host.Step();
        host.Runtime.SetFocus(false);
        host.Step();
        Assert.True(pause.IsOpen);
        // Getting the focus back does not resume; the menu stays until the player closes it.
        host.Runtime.SetFocus(true);
        host.Step(5);
        Assert.True(pause.IsOpen);

        host.Tap(f.ScreenCentre);
        // A tap here would start the level if it got through, so GameStart shows whether the menu
        // caught it.
        Assert.False(f.Manager.GameStart);
        var resume = pause.resumeButton.GetComponent<RectTransform>()!.GetScreenQuad().Center;
        host.Tap(resume);
        Assert.False(pause.IsOpen);
        // The tap that closes the menu must not be taken as the starting tap as well.
        Assert.False(f.Manager.GameStart);
    }

    [Fact]
    public void Settings_change_the_engine_at_once_and_are_read_back_at_the_next_start()
    {
        // A fresh name per run keeps the settings of one run from being read by another.
        var folder = Path.Combine(Path.GetTempPath(), "haltrun-settings-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var host = new HeadlessHost(folder))
            {
                GameSettings.Current = GameSettings.Load(folder);
                var pause = PauseMenuBuilder.Create();
                host.Step();
                pause.Pause();
                host.Step();
                Click(host, pause.settingsButton);
                var page = pause.settingsPanel;
                Assert.Same(page.volumeDown, UiNavigation.Current.Focused);
                Click(host, page.volumeDown);
                Click(host, page.volumeDown);
                Click(host, page.palette);
                Click(host, page.fullScreen);
                Assert.Equal(0.6f, host.Runtime.Service<AudioSystem>().MasterVolume, 4);
                Assert.True(host.Runtime.FullScreen);
                Assert.Same(GamePalette.ColourBlindSafe, GamePalette.Current);
                Click(host, page.mute);
                // Muting sets the output to zero without overwriting the chosen volume; the reload
                // below still finds 0.6 next to the muted flag.
                Assert.Equal(0f, host.Runtime.Service<AudioSystem>().MasterVolume);
                Assert.Equal("MUTED", page.volumeText.Text);
                // Escape goes back to the menu, a second Escape resumes.
                host.Runtime.Input.TapKey(Key.Escape);
                host.Step(2);
                Assert.True(pause.mainPanel.ActiveSelf);
                Assert.True(pause.IsOpen);
            }
            // The host is disposed by now and the settings are loaded anew, so these values come
            // from the file.
            var back = GameSettings.Load(folder);
            // Volume is rounded because repeated float steps may not land exactly on 0.6. VSync
            // was not clicked and keeps its value.
            Assert.Equal((0.6f, true, true, true, true), (MathF.Round(back.Volume, 2), back.Muted, back.FullScreen, back.VSync, back.ColourBlindPalette));
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, true);
        }
    }

    /// <summary>
    /// The cases are text that is no JSON, JSON whose root is not an object, and an object with two
    /// values of the wrong type beside one good one.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("[1, 2]")]
    [InlineData("{\"volume\": \"loud\", \"muted\": 1, \"vsync\": false}")]
    public void A_broken_or_odd_settings_file_falls_back_to_defaults_value_by_value(string text)
    {
        var folder = Path.Combine(Path.GetTempPath(), "haltrun-settings-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            using var host = new HeadlessHost(folder);
            File.WriteAllText(Path.Combine(folder, GameSettings.FileName), text);
            var s = GameSettings.Load(folder);
            var defaults = new GameSettings();
            Assert.Equal(defaults.Volume, s.Volume);
            Assert.Equal(defaults.Muted, s.Muted);
            // In the third case false is a proper value and is kept, although volume and muted in
            // the same file fall back to their defaults.
            Assert.Equal(text.Contains("vsync") ? false : defaults.VSync, s.VSync);
            // A log entry naming the file is expected when the root cannot be used; the object
            // with odd values is not checked for one.
            if (!text.StartsWith('{')) Assert.Contains(host.Log.Entries, e => e.Message.Contains("settings.json", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    /// <summary>
    /// Steps once first, so a page opened by the previous click has had a frame before its button's
    /// screen position is read. It then taps the centre, which sends the click through the pointer
    /// path instead of calling OnClick.
    /// </summary>
    private static void Click(HeadlessHost host, Button button)
    {
        host.Step();
        host.Tap(button.GetComponent<RectTransform>()!.GetScreenQuad().Center);
    }
}
