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

    /// <param name="replay">A recording to play back (<c>--replay</c>), already loaded.</param>
    public static int Run(HostOptions options, Action<EngineRuntime, HostOptions> installScenes, ReplayFile? replay = null)
    {
        bool bot = options.Preview is null && !options.Demo && GameLaunch.Plays(options);
        string dataPath = DataFolder.Resolve(options.RawArgs);
        var tape = ReplaySession.Start(options, replay, dataPath);
        using var host = new HeadlessHost(dataPath, seed: options.Seed, width: options.Width, height: options.Height);
        // Standard output carries the result lines alone: the bot's, or the replay's verdict.
        using var log = new TextLogSink(bot || tape is not null ? Console.Error : Console.Out);
        host.Runtime.LogSinks.Add(log);
        installScenes(host.Runtime, options);
        tape?.Attach(host.Runtime);
        if (host.Runtime.Scenes.IsRegistered(0)) host.LoadScene(0);
        int frames = options.Frames ?? (bot ? BotFrameCap : tape?.Replaying == true ? int.MaxValue : DefaultFrames);
        for (int i = 0; i < frames && !host.Runtime.QuitRequested; i++)
        {
            if (tape is not null)
            {
                double seconds = host.FrameTime;
                int width = host.Runtime.ScreenWidth, height = host.Runtime.ScreenHeight;
                bool focused = host.Runtime.IsFocused;
                bool? consent = null;
                System.Numerics.Vector2? adPress = null;
                if (!tape.NextFrame(ref seconds, ref width, ref height, ref focused, ref consent, ref adPress, host.Runtime)) break;
                host.FrameTime = seconds;
                host.Runtime.ScreenWidth = width;
                host.Runtime.ScreenHeight = height;
                host.Runtime.SetFocus(focused);
            }
            host.Step();
            if (StartupFailure.What is { } what)
            {
                // Nobody would see the error screen: say what failed and stop.
                Console.Error.WriteLine($"Haltrun: could not start: {what}. The log is {StartupFailure.LogLocation}.");
                return 1;
            }
        }
        if (tape is not null)
        {
            int code = tape.Finish();
            if (code != 0 || tape.Replaying) return code;
        }
        if (!bot) return 0;
        if (host.Runtime.QuitRequested) return GameLaunch.BotExitCode() ?? 0;
        Console.Error.WriteLine($"Haltrun: the bot had not finished after {frames} frames.");
        return 1;
    }
}
