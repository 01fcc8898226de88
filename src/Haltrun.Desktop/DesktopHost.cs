using System.Globalization;
using System.Numerics;
using Haltrun.Desktop.Drawing;
using Haltrun.Desktop.Overlays;
using Haltrun.Engine;
using Haltrun.Game;
using Raylib_cs;

namespace Haltrun.Desktop;

/// <summary>
/// Runs the engine in a raylib window: measures each frame, feeds input, keeps the screen size
/// current, draws in the <see cref="FramePhase.Render"/> phase, and closes on Escape, the window's
/// close button or <see cref="Application.Quit"/>. With <c>--capture</c> every frame lasts exactly
/// 1/60 s and runs unthrottled, so screenshots are repeatable.
/// </summary>
public sealed class DesktopHost
{
    public const double DefaultFrameTime = 1.0 / 60.0;
    /// <summary>Longest frame the game sees; a stall (window drag, breakpoint) does not become a leap.</summary>
    public const double MaxFrameTime = 0.1;
    public const int DefaultFrameRate = 60;

    private readonly HostOptions options;
    private readonly Action<EngineRuntime, HostOptions> installScenes;
    private readonly ReplayFile? replay;
    private bool screenshotRequested;
    private bool debugToggle;
    private readonly AdOverlayInput adInput = new();
    private RaylibScreenshots raylibShots = null!;

    /// <param name="installScenes">Registers the game's scenes; build index 0 is loaded first.</param>
    /// <param name="replay">A recording to play back in the window (<c>--replay</c>), already loaded.</param>
    public DesktopHost(HostOptions options, Action<EngineRuntime, HostOptions> installScenes, ReplayFile? replay = null)
    {
        this.options = options;
        this.installScenes = installScenes;
        this.replay = replay;
    }

    public static string AssetsDir => Path.Combine(AppContext.BaseDirectory, "assets");

    public int Run()
    {
        string dataPath = DataFolder.Resolve(options.RawArgs);
        string? captureDir = options.CaptureDir is null ? null : DataFolder.Prepare(options.CaptureDir);
        // Read the saves for a recording before anything opens them.
        var tape = ReplaySession.Start(options, replay, dataPath);

        // A player's window opens where it was left (or sized to the monitor); captures, benches,
        // the bot and an explicit --width/--height open exactly as asked.
        bool place = captureDir is null && options.BenchFrames is null && !GameLaunch.Plays(options) && !SizeGiven(options.RawArgs);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint;
        if (place) flags |= ConfigFlags.HiddenWindow;
        Raylib.SetConfigFlags(flags);
        // raylib's own F12 capture (built into its library) writes into the folder that is current
        // when the window opens: open it in the data folder, so no screenshot lands anywhere else.
        string workingFolder = Directory.GetCurrentDirectory();
        try
        {
            Directory.SetCurrentDirectory(dataPath);
            Raylib.InitWindow(options.Width, options.Height, "Haltrun");
        }
        finally { Directory.SetCurrentDirectory(workingFolder); }
        // Escape opens the game's pause menu; only the window's close button (or Quit) ends the game.
        if (options.Preview is null && !options.Demo) Raylib.SetExitKey(KeyboardKey.Null);
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("Haltrun: could not open a window (is a display available? try xvfb-run, or --headless).");
            return 1;
        }
        WindowIcon.Apply();
        if (place)
        {
            PlaceWindow(dataPath);
            Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        }
        try
        {
            return Loop(dataPath, captureDir, tape);
        }
        finally
        {
            if (place && !Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) && !Raylib.IsWindowMinimized())
            {
                var at = Raylib.GetWindowPosition();
                new WindowPlacement((int)at.X, (int)at.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight()).Save(dataPath);
            }
            Raylib.CloseWindow();
        }
    }

    private static bool SizeGiven(IReadOnlyList<string> args)
    {
        foreach (var a in args)
            if (a.StartsWith("--width", StringComparison.Ordinal) || a.StartsWith("--height", StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>The saved size and position if they still fit a monitor, else the first placement on the current one.</summary>
    private static void PlaceWindow(string dataPath)
    {
        var monitors = new List<WindowPlacement.Monitor>();
        for (int i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            var p = Raylib.GetMonitorPosition(i);
            monitors.Add(new WindowPlacement.Monitor((int)p.X, (int)p.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i)));
        }
        if (monitors.Count == 0) return;
        var saved = WindowPlacement.Load(dataPath);
        int current = Math.Clamp(Raylib.GetCurrentMonitor(), 0, monitors.Count - 1);
        var placement = saved is { } s && s.FitsOn(monitors) ? s : WindowPlacement.FirstOn(monitors[current], Raylib.GetWindowScaleDPI().Y);
        Raylib.SetWindowSize(placement.Width, placement.Height);
        Raylib.SetWindowPosition(placement.X, placement.Y);
    }

    private int Loop(string dataPath, string? captureDir, ReplaySession? tape)
    {
        using var runtime = new EngineRuntime(dataPath, RuntimePlatform.Desktop, options.Seed);
        raylibShots = new RaylibScreenshots(dataPath);
        using var log = new TextLogSink(Console.Out);
        // A player's terminal shows warnings and errors only; everything is in haltrun.log.
        // Captures, benches and the bot keep the whole log on the terminal for whoever runs them.
        if (options.CaptureDir is null && options.BenchFrames is null && !GameLaunch.Plays(options)) log.MinimumType = LogType.Warning;
        runtime.LogSinks.Add(log);
        // The window's log is also kept in the data folder, so a player's report can carry it.
        using var fileLog = OpenFileLog(dataPath);
        if (fileLog is not null) runtime.LogSinks.Add(fileLog);
        // The audio system owns the device and closes it with the runtime, before the window.
        runtime.Service<AudioSystem>().Device = RaylibAudioDevice.TryCreate();
        runtime.ScreenWidth = Raylib.GetScreenWidth();
        runtime.ScreenHeight = Raylib.GetScreenHeight();

        using var drawer = new FrameDrawer(AssetsDir);
        drawer.Debug.Visible = options.DebugOverlay;
        var stats = new DrawStats();
        void DrawFrame()
        {
            if (options.DrawStats) stats.Begin();
            drawer.Draw(runtime);
            if (options.DrawStats) stats.End();
        }
        runtime.AddPhaseHandler(FramePhase.Render, DrawFrame);

        installScenes(runtime, options);
        tape?.Attach(runtime);
        if (runtime.Scenes.IsRegistered(0)) runtime.Scenes.LoadNow(0);

        using var input = new InputFeeder();
        var window = new WindowState(runtime);
        bool capture = captureDir is not null;
        var bench = options.BenchFrames is int benchFrames ? new FrameBench(benchFrames) : null;
        // A bench runs unthrottled on the exact clock, like a capture.
        bool exactClock = capture || bench is not null;
        int appliedFps = int.MinValue;
        int failures = 0;
        for (int frame = 1; ; frame++)
        {
            if (options.Frames is int max && frame > max) break;
            if (bench is not null && frame > bench.TotalFrames) break;
            if (Raylib.WindowShouldClose() || runtime.QuitRequested) break;

            if (options.DrawStats) stats.BeginFrame();
            int fps = exactClock ? 0 : runtime.TargetFrameRate > 0 ? runtime.TargetFrameRate : DefaultFrameRate;
            if (fps != appliedFps) { Raylib.SetTargetFPS(fps); appliedFps = fps; }
            input.Poll();
            HandleShortcuts(runtime, input);
            if (debugToggle) { debugToggle = false; drawer.Debug.Toggle(); }
            window.Apply(exactClock);

            runtime.ScreenWidth = Raylib.GetScreenWidth();
            runtime.ScreenHeight = Raylib.GetScreenHeight();
            bool replaying = tape?.Replaying == true;
            // A window that loses the focus (or is minimised) is an app sent to the background, and
            // the game pauses; captures, benches and the bot have no user to switch away.
            bool focused = exactClock || GameLaunch.Plays(options) ? runtime.IsFocused : Raylib.IsWindowFocused() && !Raylib.IsWindowMinimized();
            // While the bot, a tour or a replay plays it owns the input; the mouse would undo its presses.
            // An open consent dialog takes the mouse for itself; so do presses on an ad.
            bool? consent = null;
            Vector2? adPress = null;
            if (!replaying)
            {
                consent = drawer.Consent.HandleInput(input);
                if (!GameLaunch.OwnsInput(options) && !ConsentDialogDrawer.IsOpen && !adInput.RouteWindowPointer(runtime, input)) input.Feed(runtime.Input, runtime.ScreenHeight);
                adPress = adInput.LastPress;
                options.Press?.Feed(runtime.Input, frame);
            }
            double dt = exactClock ? DefaultFrameTime : MeasuredFrameTime();
            if (tape is not null)
            {
                int width = runtime.ScreenWidth, height = runtime.ScreenHeight;
                if (!tape.NextFrame(ref dt, ref width, ref height, ref focused, ref consent, ref adPress, runtime)) break;
                runtime.ScreenWidth = width;
                runtime.ScreenHeight = height;
            }
            runtime.SetFocus(focused);

            Raylib.BeginDrawing();
            bench?.Begin();
            long workStart = System.Diagnostics.Stopwatch.GetTimestamp();
            runtime.Frame(dt);
            drawer.Debug.RecordFrame(dt, System.Diagnostics.Stopwatch.GetElapsedTime(workStart).TotalSeconds);
            bench?.End();
            if (screenshotRequested)
            {
                screenshotRequested = false;
                var shot = Path.Combine(dataPath, "screenshot-" + DateTime.Now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture) + ".png");
                Console.WriteLine(ScreenCapture.Save(shot) ? $"Saved {shot}" : $"Could not save {shot}");
            }
            if (capture && ShouldCapture(frame))
            {
                var path = Path.Combine(captureDir!, $"frame-{frame:D5}.png");
                if (!ScreenCapture.Save(path)) { failures++; Console.Error.WriteLine($"Haltrun: could not write capture '{path}'."); }
            }
            Raylib.EndDrawing();
            if (options.DrawStats) stats.EndFrame();
        }

        if (options.DrawStats) Console.WriteLine(stats.Report(drawer.Scene.DrawnCount, drawer.Scene.Emitter));
        if (bench is not null) Console.WriteLine(bench.Report());
        int replayCode = tape?.Finish() ?? 0;
        if (failures > 0 || replayCode != 0) return 1;
        return GameLaunch.Plays(options) ? GameLaunch.BotExitCode() ?? 0 : 0;
    }

    /// <summary>The data folder's log file, or null (after a warning) when the folder cannot be written: the game still runs.</summary>
    private static FileLogSink? OpenFileLog(string dataPath)
    {
        try { return FileLogSink.InDataFolder(dataPath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"DesktopHost :: Run :: no log file: {e.Message}");
            return null;
        }
    }

    private bool ShouldCapture(int frame)
        => frame == options.Frames || (options.CaptureEvery > 0 && frame % options.CaptureEvery == 0);

    private static double MeasuredFrameTime()
    {
        double dt = Raylib.GetFrameTime();
        if (dt <= 0) return DefaultFrameTime; // the first frame has no measurement
        return Math.Min(dt, MaxFrameTime);
    }

    private void HandleShortcuts(EngineRuntime runtime, InputFeeder input)
    {
        if (input.WasTyped(KeyboardKey.F11)) WindowState.ToggleFullScreen(runtime);
        // raylib's own capture only sees presses that last over one of its polls.
        if (Raylib.IsKeyPressed(KeyboardKey.F12)) raylibShots.Expect();
        raylibShots.Sweep();
        if (input.WasTyped(KeyboardKey.F12)) screenshotRequested = true;
        if (input.WasTyped(KeyboardKey.F3)) debugToggle = true;
    }
}
