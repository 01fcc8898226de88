using Haltrun.Engine;
using Haltrun.Game;
using Haltrun.Platform;

namespace Haltrun.Desktop;

/// <summary>
/// The game's side of the command line: registers the start-up scene and the level files and,
/// with <c>--autoplay</c> or <c>--level N</c>, starts where asked with the bot playing.
/// <list type="bullet">
/// <item>no game flag: the start-up scene, played by a person;</item>
/// <item><c>--level N</c>: level N at once (played by a person unless <c>--autoplay</c>);</item>
/// <item><c>--autoplay --level N [--reckless]</c>: the bot plays level N, prints one result line, exits;</item>
/// <item><c>--from-startup [--levels N]</c>: the bot plays N stages (default 1) through the real screens.</item>
/// </list>
/// </summary>
public static class GameLaunch
{
    public const string BootSceneName = "Boot";
    public const float WindowLingerSeconds = 2.5f;

    /// <summary>Reads and checks the level files and the game flags; the message of a failure is for the user.</summary>
    public static IReadOnlyList<LevelData> Check(HostOptions options)
    {
        var levels = LevelCatalog.LoadAll(LevelCatalog.DefaultFolder);
        if (options.Level is int n && (n < 1 || n > levels.Count))
            throw new ArgumentException($"Option '--level' names level {n}, but there are levels 1 to {levels.Count}.");
        if (options.FromStartup && options.Level is not null)
            throw new ArgumentException("Options '--from-startup' and '--level' cannot be combined: the start-up scene opens the stored stage.");
        if (options.Reckless && !Plays(options))
            throw new ArgumentException("Option '--reckless' is for the bot: add '--autoplay'.");
        if (options.Keyboard && !Plays(options))
            throw new ArgumentException("Option '--keyboard' is for the bot: add '--autoplay'.");
        if (options.Levels is not null && !options.FromStartup)
            throw new ArgumentException("Option '--levels' counts stages played from the start-up scene: add '--from-startup'.");
        return levels;
    }

    /// <summary>Whether the bot plays.</summary>
    public static bool Plays(HostOptions options) => options.Autoplay || options.FromStartup;

    /// <summary>Whether the program's own player (the bot, a screen tour) gives the input instead of the devices.</summary>
    public static bool OwnsInput(HostOptions options) => Plays(options) || options.Tour is not null;

    public static void Install(EngineRuntime runtime, HostOptions options)
    {
        GameScenes.RegisterAll(runtime);
        InstallSettingsAndPause(runtime);
        bool bot = Plays(options);
        // Nobody at the window closes the ads while the bot plays: they close themselves.
        if (bot) runtime.Service<AdOverlay>().SimulatedPlayer = true;
        if (options.Level is int level)
        {
            // Build index 0 opens first: a one-frame boot scene hands over to the level.
            runtime.Scenes.Register(0, BootSceneName, () =>
            {
                if (bot) CreateBot(options, 1);
                if (options.Tour is not null) ScreenTour.Create(options.Tour);
                new GameObject(BootSceneName).AddComponent<SceneBoot>().buildIndex = level;
            });
        }
        else if (bot || options.Tour is not null)
        {
            runtime.Scenes.Register(0, GameScenes.StartupSceneName, () =>
            {
                StartupSceneBuilder.Build();
                if (bot) CreateBot(options, options.Levels ?? 1);
                else ScreenTour.Create(options.Tour!);
            });
        }
    }

    /// <summary>The player's saved settings, in effect from the first frame, and the pause menu over every scene.</summary>
    public static void InstallSettingsAndPause(EngineRuntime runtime)
    {
        GameSettings.Current = GameSettings.Load(runtime.DataPath);
        GameSettings.Current.Apply();
        GamePalette.FollowSceneLoads(runtime);
        PauseMenuBuilder.Create();
    }

    /// <summary>
    /// How a run with the bot ends: 0 when it cleared every level it played, 1 when it failed one
    /// or played none, so scripts can rely on it. Null when no bot played.
    /// </summary>
    public static int? BotExitCode()
    {
        var bot = EngineObject.FindFirstObjectByType<AutoplayBot>(true);
        if (bot is null) return null;
        if (bot.Results.Count == 0) return 1;
        foreach (var r in bot.Results) if (!r.Cleared) return 1;
        return 0;
    }

    private static void CreateBot(HostOptions options, int stages)
    {
        // In the window the last level stays up a moment before the program closes.
        var bot = AutoplayBot.Create(options.Reckless, stages, options.FromStartup, options.Headless ? 0f : WindowLingerSeconds);
        bot.keyboard = options.Keyboard;
        bot.LevelEnded += result => Console.Out.WriteLine(result.ToString());
        if (options.CaptureDir is not null) GameCapture.Attach(bot, options.CaptureDir);
    }
}
