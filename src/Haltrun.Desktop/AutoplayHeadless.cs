using Haltrun.Engine;

namespace Haltrun.Desktop;

/// <summary>
/// <c>--headless</c> with the bot: the game on the exact 1/60 s clock until the bot has played its
/// levels and quits (or <c>--frames N</c>, or a cap of <see cref="FrameCap"/> frames).
/// </summary>
public static class AutoplayHeadless
{
    public const int FrameCap = 60 * 60 * 30;

    public static int Run(HostOptions options)
    {
        using var host = new HeadlessHost(DataFolder.Resolve(options.RawArgs), width: options.Width, height: options.Height);
        using var log = new TextLogSink(Console.Error);
        host.Runtime.LogSinks.Add(log);
        GameLaunch.Install(host.Runtime, options);
        host.LoadScene(0);
        int frames = options.Frames ?? FrameCap;
        for (int i = 0; i < frames && !host.Runtime.QuitRequested; i++) host.Step();
        if (host.Runtime.QuitRequested) return 0;
        Console.Error.WriteLine($"Haltrun: the bot had not finished after {frames} frames.");
        return 1;
    }
}
