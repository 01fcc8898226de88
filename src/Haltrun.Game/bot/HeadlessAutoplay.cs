using Haltrun.Engine;

namespace Haltrun.Game;

/// <summary>Plays shipped levels with the bot on a headless host, for tests and tools.</summary>
public static class HeadlessAutoplay
{
    /// <summary>Frames one level may take before it counts as stuck (a minute and a half of play past any time limit).</summary>
    public const int FrameCap = 60 * 200;

    /// <summary>Opens level <paramref name="levelNumber"/> directly (no start-up scene) and lets the bot play it once.</summary>
    public static LevelResult PlayLevel(int levelNumber, bool reckless = false, string? levelFolder = null, int seed = 12345)
    {
        using var host = new HeadlessHost(seed: seed);
        GameScenes.RegisterAll(host.Runtime, levelFolder);
        AutoplayBot bot = null!;
        host.Build(() => bot = AutoplayBot.Create(reckless, 1, throughScreens: false));
        host.LoadScene(levelNumber);
        for (int i = 0; i < FrameCap && bot.Results.Count == 0; i++) host.Step();
        if (bot.Results.Count == 0)
            throw new TimeoutException($"The bot did not finish level {levelNumber} within {FrameCap} frames.");
        return bot.Results[0];
    }

    /// <summary>Starts at the start-up scene and lets the bot play <paramref name="stages"/> stages through the screens.</summary>
    public static IReadOnlyList<LevelResult> PlayFromStartup(int stages, string dataPath, string? levelFolder = null, int seed = 12345)
    {
        using var host = new HeadlessHost(dataPath, seed: seed);
        GameScenes.RegisterAll(host.Runtime, levelFolder);
        AutoplayBot bot = null!;
        host.LoadScene(0);
        host.Build(() => bot = AutoplayBot.Create(false, stages, throughScreens: true));
        for (int i = 0; i < FrameCap * stages && !host.Runtime.QuitRequested; i++) host.Step();
        return bot.Results;
    }
}
