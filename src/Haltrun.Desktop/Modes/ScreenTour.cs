using Haltrun.Engine;
using Haltrun.Game;

namespace Haltrun.Desktop;

/// <summary>
/// <c>--tour shop|pause|settings</c>: once a level's lobby is up (the stored stage, or <c>--level N</c>), opens
/// that screen the way a player does, by a tap on the SKINS button or the pause key and then a
/// tap on SETTINGS, through the real input, so a capture shows the real game's screen.
/// </summary>
public sealed class ScreenTour : Behaviour
{
    public static readonly string[] Screens = { "shop", "pause", "settings" };
    /// <summary>Frames the lobby shows before the tour acts (the shop's renders are taken by then).</summary>
    public const int LobbyFrames = 45;
    public const int MenuFrames = 20;

    public string screen = "shop";
    private int frame, actedAt = -1;
    private bool pauseDown;

    public static ScreenTour Create(string screen)
    {
        var go = new GameObject("ScreenTour");
        DontDestroyOnLoad(go);
        var tour = go.AddComponent<ScreenTour>();
        tour.screen = screen;
        return tour;
    }

    // Runs while the game is paused too: the settings tap comes with the pause menu open.
    protected override void Awake() => UpdateWhilePaused = true;

    protected override void Update()
    {
        frame++;
        var input = EngineRuntime.Current.Input;
        if (pauseDown) { input.SetKey(Key.P, false); pauseDown = false; }
        if (actedAt < 0)
        {
            if (frame < LobbyFrames || FindFirstObjectByType<LevelInfo>() == null) return;
            actedAt = frame;
            if (screen == "shop") Tap(FindFirstObjectByType<LobbyPanel>()?.ShopButton);
            else { input.SetKey(Key.P, true); pauseDown = true; }
            return;
        }
        if (screen == "settings" && frame == actedAt + MenuFrames)
            Tap(FindFirstObjectByType<PauseMenu>(includeInactive: true)?.settingsButton);
    }

    private static void Tap(Button? button)
    {
        var face = button?.TargetGraphic?.RectTransform ?? button?.GetComponent<RectTransform>();
        if (face is null) return;
        var at = face.GetScreenQuad().Center;
        // Down now, up at the next frame: the engine shows a press and release even within one frame.
        EngineRuntime.Current.Input.SetPointer(true, at);
        EngineRuntime.Current.Input.SetPointer(false, at);
    }
}
