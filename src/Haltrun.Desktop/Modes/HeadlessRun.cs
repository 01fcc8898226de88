using Haltrun.Engine;
using Haltrun.Game;

namespace Haltrun.Desktop;

/// <summary>
/// <c>--headless</c>: the same scenes on the engine's <see cref="HeadlessHost"/> with its exact
/// 1/60 s clock and no raylib call at all. Without the bot it runs <c>--frames N</c> frames
/// (default <see cref="DefaultFrames"/>) or until the game quits, logging to standard output.
/// With the bot it runs until the bot has played its levels and quits (or <c>--frames N</c>, or a
/// cap of <see cref="BotFrameCap"/> frames), logging to standard error so that standard output
/// holds the result lines alone; a bot that never finished, or did not clear its levels, exits with 1.
/// </summary>
public static class HeadlessRun
{
    public const int DefaultFrames = 600;
    public const int BotFrameCap = 60 * 60 * 30;

    public static int Run(HostOptions options, Action<EngineRuntime, HostOptions> installScenes)
    {
        bool bot = options.Preview is null && !options.Demo && GameLaunch.Plays(options);
        using var host = new HeadlessHost(DataFolder.Resolve(options.RawArgs), width: options.Width, height: options.Height);
        using var log = new TextLogSink(bot ? Console.Error : Console.Out);
        host.Runtime.LogSinks.Add(log);
        installScenes(host.Runtime, options);
        if (host.Runtime.Scenes.IsRegistered(0)) host.LoadScene(0);
        int frames = options.Frames ?? (bot ? BotFrameCap : DefaultFrames);
        for (int i = 0; i < frames && !host.Runtime.QuitRequested; i++)
        {
            host.Step();
            if (StartupFailure.What is { } what)
            {
                // Nobody would see the error screen: say what failed and stop.
                Console.Error.WriteLine($"Haltrun: could not start: {what}. The log is {StartupFailure.LogLocation}.");
                return 1;
            }
        }
        if (!bot) return 0;
        if (host.Runtime.QuitRequested) return GameLaunch.BotExitCode() ?? 0;
        Console.Error.WriteLine($"Haltrun: the bot had not finished after {frames} frames.");
        return 1;
    }
}
