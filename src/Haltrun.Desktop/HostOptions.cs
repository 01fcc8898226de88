using System.Globalization;
using Haltrun.Game;

namespace Haltrun.Desktop;

/// <summary>
/// The desktop program's command line. Host flags are acted on here; game flags
/// (<c>--autoplay</c>, <c>--level</c> ...) are only parsed and kept for the game's start-up code.
/// Every option accepts both <c>--name value</c> and <c>--name=value</c>.
/// </summary>
public sealed class HostOptions
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    public IReadOnlyList<string> RawArgs { get; private set; } = Array.Empty<string>();

    // Host
    public string? CaptureDir { get; private set; }
    public int? Frames { get; private set; }
    public int CaptureEvery { get; private set; }
    public string? DataDir { get; private set; }
    public int Width { get; private set; } = DefaultWidth;
    public int Height { get; private set; } = DefaultHeight;
    public bool Headless { get; private set; }
    /// <summary>Prints drawing time and drawing allocations at exit.</summary>
    public bool DrawStats { get; private set; }
    /// <summary>Extra rotated boxes in the demo scene, to load the drawing path.</summary>
    public int BenchBoxes { get; private set; }
    /// <summary>Opens one of the level's screens on a stand-alone scene instead of the game (<see cref="PreviewScreens"/>).</summary>
    public string? Preview { get; private set; }

    /// <summary>Shows the drawing showcase (field, runners, HUD, effects) instead of the game.</summary>
    public bool Demo { get; private set; }

    // Game
    public bool Autoplay { get; private set; }
    public int? Level { get; private set; }
    public bool Reckless { get; private set; }
    /// <summary>The bot plays with the keyboard instead of the pointer.</summary>
    public bool Keyboard { get; private set; }
    public bool FromStartup { get; private set; }
    public int? Levels { get; private set; }
    public int? BenchFrames { get; private set; }
    /// <summary>Writes the play's seed and every frame's input to this file (<see cref="ReplayFile"/>).</summary>
    public string? RecordPath { get; private set; }
    /// <summary>Plays this recorded file back instead of taking input; its end state is checked against the recording's.</summary>
    public string? ReplayPath { get; private set; }
    /// <summary>Opens one of the level's screens as a player would (<see cref="ScreenTour"/>), in the stored stage or <c>--level N</c>.</summary>
    public string? Tour { get; private set; }
    /// <summary>Opens the window with the F3 debug overlay showing.</summary>
    public bool DebugOverlay { get; private set; }
    /// <summary>The engine's random seed (a replay uses its recording's).</summary>
    public int Seed { get; private set; } = DefaultSeed;
    public const int DefaultSeed = 12345;

    // Simulated phone
    /// <summary>The platform settings file; by default platform.json in the data folder.</summary>
    public string? PlatformFile { get; private set; }
    /// <summary>"granted" or "denied": answers the consent flow without asking.</summary>
    public string? Consent { get; private set; }

    /// <summary>Keys typed at given frames (<c>--press</c>).</summary>
    public ScriptedKeys? Press { get; private set; }

    public bool IsCapture => CaptureDir is not null;

    /// <summary>The screens <c>--preview</c> can open.</summary>
    public static readonly string[] PreviewScreens = { "lobby", "shop", "clear", "fail" };

    private enum Kind { Switch, Int, Text }

    /// <summary>Largest window side: beyond it the display server refuses the window (or its drawing buffer).</summary>
    public const int MaxWindowSide = 8192;

    private sealed record Option(string Name, Kind Kind, int Min, Action<HostOptions, string> Apply, string Help, int Max = int.MaxValue);

    private static readonly Option[] options =
    {
        new("--capture", Kind.Text, 0, (o, v) => o.CaptureDir = v, "DIR  save PNG screenshots into DIR (the last frame, and every --capture-every frames)"),
        new("--frames", Kind.Int, 1, (o, v) => o.Frames = Int(v), "N    play N frames, then exit"),
        new("--capture-every", Kind.Int, 1, (o, v) => o.CaptureEvery = Int(v), "K    with --capture, also save every K-th frame"),
        new("--data-dir", Kind.Text, 0, (o, v) => o.DataDir = v, "DIR  folder for saved files"),
        new("--width", Kind.Int, 64, (o, v) => o.Width = Int(v), "PX   window width", MaxWindowSide),
        new("--height", Kind.Int, 64, (o, v) => o.Height = Int(v), "PX   window height", MaxWindowSide),
        new("--headless", Kind.Switch, 0, (o, _) => o.Headless = true, "     run without a window"),
        new("--draw-stats", Kind.Switch, 0, (o, _) => o.DrawStats = true, "     print drawing time and allocations at exit"),
        new("--demo", Kind.Switch, 0, (o, _) => o.Demo = true, "     show the drawing showcase instead of the game"),
        new("--bench-boxes", Kind.Int, 0, (o, v) => o.BenchBoxes = Int(v), "N    add N rotating boxes to the demo scene"),
        new("--press", Kind.Text, 0, (o, v) => o.Press = ScriptedKeys.Parse(v), "KEYS type keys at frames: FRAME:KEY[,FRAME:KEY...], e.g. 60:Escape,90:Down"),
        new("--preview", Kind.Text, 0, (o, v) => o.Preview = v, "NAME show one screen on a preview scene: lobby, shop, clear or fail"),
        new("--autoplay", Kind.Switch, 0, (o, _) => o.Autoplay = true, "     the game plays itself"),
        new("--level", Kind.Int, 0, (o, v) => o.Level = Int(v), "N    start at level N"),
        new("--reckless", Kind.Switch, 0, (o, _) => o.Reckless = true, "     autoplay ignores the watcher"),
        new("--keyboard", Kind.Switch, 0, (o, _) => o.Keyboard = true, "     autoplay uses the keyboard (Space, arrows, Enter)"),
        new("--from-startup", Kind.Switch, 0, (o, _) => o.FromStartup = true, "     go through the start-up scene"),
        new("--levels", Kind.Int, 1, (o, v) => o.Levels = Int(v), "N    play N levels"),
        new("--bench-frames", Kind.Int, 1, (o, v) => o.BenchFrames = Int(v), "N    benchmark N frames"),
        new("--platform", Kind.Text, 0, (o, v) => o.PlatformFile = v, "FILE simulated phone settings (default: platform.json in the data folder)"),
        new("--consent", Kind.Text, 0, (o, v) => o.Consent = v, "ANS  answer the consent flow: granted or denied"),
        new("--tour", Kind.Text, 0, (o, v) => o.Tour = v, "NAME open shop, pause or settings as a player would, once the level shows"),
        new("--debug-overlay", Kind.Switch, 0, (o, _) => o.DebugOverlay = true, "     start with the F3 debug overlay open"),
        new("--record", Kind.Text, 0, (o, v) => o.RecordPath = v, "FILE write the seed and every frame's input of this play to FILE"),
        new("--replay", Kind.Text, 0, (o, v) => o.ReplayPath = v, "FILE play FILE back (headless or in the window) and check its end state"),
    };

    private static int Int(string v) => int.Parse(v, NumberStyles.Integer, CultureInfo.InvariantCulture);

    /// <summary>What --help prints: how to start the game, then every option.</summary>
    public static string Help =>
        "Usage: dotnet run --project src/Haltrun.Desktop [-- OPTIONS]\n" +
        "With no options the game opens in a window; saves go to the per-user data folder\n" +
        "(--data-dir or HALTRUN_DATA_DIR moves it).\n" + Usage;

    public static string Usage
    {
        get
        {
            var sb = new System.Text.StringBuilder("Options:\n");
            foreach (var o in options) sb.Append("  ").Append(o.Name.PadRight(16)).Append(o.Help).Append('\n');
            return sb.ToString();
        }
    }

    /// <summary>Parses the command line; a bad one throws <see cref="ArgumentException"/> naming the option.</summary>
    public static HostOptions Parse(IReadOnlyList<string> args)
    {
        var result = new HostOptions { RawArgs = args };
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string name = arg;
            string? inlineValue = null;
            int eq = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg[..eq];
                inlineValue = arg[(eq + 1)..];
            }
            var option = Find(name) ?? throw new ArgumentException($"Unknown option '{arg}'.\n{Usage}");
            if (option.Kind == Kind.Switch)
            {
                if (inlineValue is not null) throw new ArgumentException($"Option '{name}' takes no value (got '{inlineValue}').");
                option.Apply(result, "");
                continue;
            }
            string? value = inlineValue;
            if (value is null)
            {
                bool hasNext = i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal);
                if (!hasNext) throw new ArgumentException($"Option '{name}' needs a value: {name} {option.Help.Split(' ')[0]}.");
                value = args[++i];
            }
            if (string.IsNullOrWhiteSpace(value)) throw new ArgumentException($"Option '{name}' needs a non-empty value.");
            if (option.Kind == Kind.Int)
            {
                if (!int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n))
                    throw new ArgumentException($"Option '{name}' needs a whole number, not '{value}'.");
                if (n < option.Min)
                    throw new ArgumentException($"Option '{name}' must be at least {option.Min} (got {n}).");
                if (n > option.Max)
                    throw new ArgumentException($"Option '{name}' must be at most {option.Max} (got {n}).");
            }
            option.Apply(result, value);
        }
        result.Check();
        return result;
    }

    private static Option? Find(string name)
    {
        foreach (var o in options) if (o.Name == name) return o;
        return null;
    }

    private void Check()
    {
        if (Consent is not null && Consent != "granted" && Consent != "denied")
            throw new ArgumentException($"Option '--consent' needs granted or denied (got '{Consent}').");
        if (Preview is not null && Array.IndexOf(PreviewScreens, Preview) < 0)
            throw new ArgumentException($"Option '--preview' needs one of {string.Join(", ", PreviewScreens)} (got '{Preview}').");
        if (Headless && CaptureDir is not null)
            throw new ArgumentException("Option '--capture' needs a window; it cannot be combined with '--headless'.");
        if (CaptureEvery > 0 && CaptureDir is null)
            throw new ArgumentException("Option '--capture-every' only makes sense with '--capture DIR'.");
        if (CaptureDir is not null && Frames is null)
            throw new ArgumentException("Option '--capture' needs '--frames N' so the run ends.");
        if (Tour is not null && Array.IndexOf(ScreenTour.Screens, Tour) < 0)
            throw new ArgumentException($"Option '--tour' needs one of {string.Join(", ", ScreenTour.Screens)} (got '{Tour}').");
        if (Tour is not null && (Autoplay || FromStartup))
            throw new ArgumentException("Option '--tour' opens a screen itself; it cannot be combined with the bot.");
        if (RecordPath is not null && (Preview is not null || Demo))
            throw new ArgumentException("Option '--record' records the game; it cannot be combined with '--preview' or '--demo'.");
        if (ReplayPath is not null)
        {
            foreach (var (set, name) in new[] { (RecordPath is not null, "--record"), (Level is not null, "--level"), (Autoplay, "--autoplay"),
                         (FromStartup, "--from-startup"), (Reckless, "--reckless"), (Preview is not null, "--preview"), (Demo, "--demo"),
                         (DataDir is not null, "--data-dir"), (BenchFrames is not null, "--bench-frames"),
                         (PlatformFile is not null, "--platform"), (Consent is not null, "--consent"), (Tour is not null, "--tour") })
                if (set) throw new ArgumentException($"Option '--replay' takes what it plays from its file; it cannot be combined with '{name}'.");
        }
    }

    /// <summary>
    /// The options a replay runs with: the recording's start and seed and its first window size,
    /// no bot (the recorded input stands in for it), display options as given.
    /// </summary>
    public HostOptions ForReplay(ReplayFile file)
    {
        var copy = (HostOptions)MemberwiseClone();
        copy.Level = file.Level;
        copy.Seed = file.Seed;
        if (file.Frames.Count > 0)
        {
            copy.Width = file.Frames[0].Width;
            copy.Height = file.Frames[0].Height;
        }
        return copy;
    }
}
