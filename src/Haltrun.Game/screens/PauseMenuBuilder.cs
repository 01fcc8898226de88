/*
 * Create assembles the canvas, the dim, the main card and the settings page, then attaches a
 * PauseMenu that runs them. BuildSettings lays out the page from Row and Switch and hands its
 * buttons to a SettingsPanel. All of it happens inside one build scope, with the component fields
 * filled before the scope ends. Each call to Create makes another canvas that outlives scene
 * loads, so call it once per run.
 */
using System.Numerics;
using Haltrun.Engine;
using Color = Haltrun.Engine.Color;

namespace Haltrun.Game;

/// <summary>
/// Builds the pause menu and its settings page on a canvas of their own above every other one,
/// kept across scene loads. A full-screen dim under the card takes every touch, so nothing
/// below can be pressed while the game is paused.
/// </summary>
public static class PauseMenuBuilder
{
    public const int SortOrder = 1000;
    /// <summary>Less tall than the game's 1080x1920: the cards are sized by the window's shorter side, so they read on a wide window too.</summary>
    public static readonly Vector2 ReferenceResolution = new(1080f, 1500f);
    private static readonly Color RowText = ScreenWidgets.Navy;

    public static PauseMenu Create()
    {
        using (EngineRuntime.Current.BeginBuild())
        {
            var canvas = Canvas.Create("PauseCanvas", SortOrder);
            canvas.ReferenceResolution = ReferenceResolution;
            EngineObject.DontDestroyOnLoad(canvas.GameObject);
            var menu = UiBuilder.Stretch(canvas.Transform, "PauseMenu");
            // Created before the cards so that it lies beneath them; at 6000 units square it is
            // four times the reference height, which leaves room for very wide windows.
            UiBuilder.Image(menu.Transform, "Dim", new Vector2(6000f, 6000f), Vector2.Zero, ScreenWidgets.Dim);

            var main = UiBuilder.Rect(menu.Transform, "Main", new Vector2(860f, 900f));
            ScreenWidgets.Card(main.Transform, "Card", new Vector2(860f, 900f), Vector2.Zero, ScreenWidgets.Cream);
            ScreenWidgets.Text(main.Transform, "Title", "PAUSED", 100, new Vector2(800f, 140f), new Vector2(0f, 310f), ScreenWidgets.Navy);
            // The three buttons sit 190 apart (110, -80, -270), so at 140 high they leave 50
            // between their faces.
            var resume = ScreenWidgets.Button(main.Transform, "Resume", new Vector2(560f, 140f), new Vector2(0f, 110f), ScreenWidgets.Green, ScreenWidgets.GreenDark, "RESUME", 64);
            resume.FocusFirst = true;
            // PauseMenu.Update ignores Escape once the navigation has used it as cancel, so one
            // press that triggers Resume does not also reopen the menu.
            resume.IsCancel = true;
            var settings = ScreenWidgets.Button(main.Transform, "Settings", new Vector2(560f, 140f), new Vector2(0f, -80f), ScreenWidgets.Navy, ScreenWidgets.NavyLight, "SETTINGS", 64);
            var quit = ScreenWidgets.Button(main.Transform, "Quit", new Vector2(560f, 140f), new Vector2(0f, -270f), ScreenWidgets.Pink, ScreenWidgets.PinkDark, "QUIT", 64);

            var page = BuildSettings(menu.Transform);

            // The component goes on the canvas object, not on the menu object: PauseMenu switches
            // the latter off when closed and must still receive updates to open it again. Its
            // Awake uses the buttons, the settings page and the menu, so keep these assignments
            // inside the build scope.
            var pause = canvas.GameObject.AddComponent<PauseMenu>();
            pause.menu = menu.GameObject;
            pause.mainPanel = main.GameObject;
            pause.settingsPanel = page;
            pause.resumeButton = resume;
            pause.settingsButton = settings;
            pause.quitButton = quit;
            return pause;
        }
    }

    private static SettingsPanel BuildSettings(Transform parent)
    {
        var root = UiBuilder.Rect(parent, "SettingsPage", new Vector2(940f, 1340f));
        ScreenWidgets.Card(root.Transform, "Card", new Vector2(940f, 1340f), Vector2.Zero, ScreenWidgets.Cream);
        ScreenWidgets.Text(root.Transform, "Title", "SETTINGS", 90, new Vector2(860f, 130f), new Vector2(0f, 560f), ScreenWidgets.Navy);

        // Rows fall at 380, 205, 30, -145 and -320. A sixth at -495 would run into the Back
        // button, whose top edge is at -475, so another row needs a smaller gap or a taller card.
        const float rowGap = 175f;
        float y = 380f;
        Row(root.Transform, "VOLUME", y);
        // The volume controls touch edge to edge: minus spans 45 to 155, the value 155 to 345 and
        // plus 345 to 455, so changing one width means moving its neighbours.
        var down = ScreenWidgets.Button(root.Transform, "VolumeDown", new Vector2(110f, 110f), new Vector2(100f, y), ScreenWidgets.Navy, ScreenWidgets.NavyLight, "-", 64);
        down.FocusFirst = true;
        var volume = ScreenWidgets.Text(root.Transform, "VolumeValue", "80%", 54, new Vector2(190f, 100f), new Vector2(250f, y), RowText);
        var up = ScreenWidgets.Button(root.Transform, "VolumeUp", new Vector2(110f, 110f), new Vector2(400f, y), ScreenWidgets.Navy, ScreenWidgets.NavyLight, "+", 64);
        y -= rowGap;
        var mute = Switch(root.Transform, "Mute", "MUTE", y); y -= rowGap;
        var full = Switch(root.Transform, "FullScreen", "FULL SCREEN", y); y -= rowGap;
        var vsync = Switch(root.Transform, "VSync", "VERTICAL SYNC", y); y -= rowGap;
        var palette = Switch(root.Transform, "Palette", "COLOUR-BLIND COLOURS", y);
        var back = ScreenWidgets.Button(root.Transform, "Back", new Vector2(480f, 130f), new Vector2(0f, -540f), ScreenWidgets.Pink, ScreenWidgets.PinkDark, "BACK", 60);
        back.IsCancel = true;

        var panel = root.GameObject.AddComponent<SettingsPanel>();
        panel.volumeDown = down;
        panel.volumeUp = up;
        panel.volumeText = volume;
        panel.mute = mute;
        panel.fullScreen = full;
        panel.vsync = vsync;
        panel.palette = palette;
        panel.back = back;
        // Hidden last, once the panel has its controls; PauseMenu shows the page through Open and
        // hides it again on each Pause, so the menu starts at the main card.
        root.GameObject.SetActive(false);
        return panel;
    }

    /// <summary>
    /// Left alignment makes captions of different lengths start at the same edge, x = -420 (-160
    /// less half of 520).
    /// </summary>
    private static void Row(Transform parent, string caption, float y)
        => ScreenWidgets.Text(parent, caption + "Label", caption, 46, new Vector2(520f, 100f), new Vector2(-160f, y), RowText, TextAlignment.MiddleLeft);

    private static Button Switch(Transform parent, string name, string caption, float y)
    {
        Row(parent, caption, y);
        return ScreenWidgets.Button(parent, name, new Vector2(200f, 110f), new Vector2(300f, y), ScreenWidgets.Navy, ScreenWidgets.NavyLight, "OFF", 52);
    }
}
