/*
 * Turns button clicks into edits of the shared GameSettings.Current and mirrors those settings in
 * the page's labels. Awake wires each setting's button to Change, which edits, applies, saves and
 * then redraws through Show. Update also calls Show every frame, so a setting changed elsewhere
 * reaches the labels without an event.
 */
using System.Globalization;
using Haltrun.Engine;

namespace Haltrun.Game;

/// <summary>
/// The settings page of the pause menu. Every change is put into effect at once
/// (<see cref="GameSettings.Apply"/>) and saved, so the next start opens the same way.
/// </summary>
public sealed class SettingsPanel : Behaviour
{
    public Button volumeDown = null!;
    public Button volumeUp = null!;
    public Label volumeText = null!;
    public Button mute = null!;
    public Button fullScreen = null!;
    public Button vsync = null!;
    public Button palette = null!;
    public Button back = null!;

    /// <summary>Back was chosen.</summary>
    public event Action? Closed;

    protected override void Awake()
    {
        // The page belongs to the pause menu, so Update has to keep running during a pause for the
        // labels to follow outside changes.
        UpdateWhilePaused = true;
        volumeDown.OnClick.AddListener(() => Change(s => s.StepVolume(-1)));
        volumeUp.OnClick.AddListener(() => Change(s => s.StepVolume(1)));
        mute.OnClick.AddListener(() => Change(s => s.Muted = !s.Muted));
        fullScreen.OnClick.AddListener(() => Change(s => s.FullScreen = !s.FullScreen));
        vsync.OnClick.AddListener(() => Change(s => s.VSync = !s.VSync));
        palette.OnClick.AddListener(() => Change(s => s.ColourBlindPalette = !s.ColourBlindPalette));
        back.OnClick.AddListener(() => Closed?.Invoke());
    }

    public void Open()
    {
        GameObject.SetActive(true);
        Show(GameSettings.Current);
    }

    // F11 can change full screen while the page is open.
    protected override void Update() => Show(GameSettings.Current);

    private void Change(Action<GameSettings> change)
    {
        var settings = GameSettings.Current;
        change(settings);
        settings.Apply();
        settings.Save();
        Show(settings);
    }

    /// <summary>
    /// Values last written to the labels; null until the first Show, so that call always fills them
    /// in.
    /// </summary>
    private (float, bool, bool, bool, bool)? shown;

    private void Show(GameSettings s)
    {
        var now = (s.Volume, s.Muted, s.FullScreen, s.VSync, s.ColourBlindPalette);
        if (shown == now) return;
        shown = now;
        // Rounding before the cast stops float error from losing a percent: 0.55 gives "55%".
        // Muting hides the number but leaves Volume as it was.
        SetText(volumeText, s.Muted ? "MUTED" : ((int)MathF.Round(s.Volume * 100f)).ToString(CultureInfo.InvariantCulture) + "%");
        SetCaption(mute, s.Muted);
        SetCaption(fullScreen, s.FullScreen);
        SetCaption(vsync, s.VSync);
        SetCaption(palette, s.ColourBlindPalette);
    }

    private static void SetCaption(Button button, bool on)
    {
        // A button without a Label child is skipped, so its setting still toggles but shows no ON
        // or OFF.
        var label = button.GetComponentInChildren<Label>();
        if (label is not null) SetText(label, on ? "ON" : "OFF");
    }

    private static void SetText(Label label, string text)
    {
        if (label.Text != text) label.Text = text;
    }
}
