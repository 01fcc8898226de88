using Haltrun.Engine;

namespace Haltrun.Desktop;

/// <summary>
/// <c>--headless</c>: the same scenes on the engine's <see cref="HeadlessHost"/> with its exact
/// 1/60 s clock and no raylib call at all. Runs <c>--frames N</c> frames (default
/// <see cref="DefaultFrames"/>) or until the game quits.
/// </summary>
public static class HeadlessRun
{
    public const int DefaultFrames = 600;

    public static int Run(HostOptions options, Action<EngineRuntime, HostOptions> installScenes)
    {
        using var host = new HeadlessHost(DataFolder.Resolve(options.RawArgs), width: options.Width, height: options.Height);
        using var log = new TextLogSink(Console.Out);
        host.Runtime.LogSinks.Add(log);
        installScenes(host.Runtime, options);
        if (host.Runtime.Scenes.IsRegistered(0)) host.LoadScene(0);
        int frames = options.Frames ?? DefaultFrames;
        for (int i = 0; i < frames && !host.Runtime.QuitRequested; i++) host.Step();
        return 0;
    }
}
