using Haltrun.Engine;
using Haltrun.Game;

namespace Haltrun.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        HostOptions options;
        try
        {
            options = HostOptions.Parse(args);
            // Folders named on the command line or in the environment are checked before anything opens.
            AssetPaths.TryFindRoot();
            if (options.Preview is null) DataFolder.Resolve(options.RawArgs);
            if (options.CaptureDir is not null) DataFolder.Prepare(options.CaptureDir, "--capture");
            if (options.Preview is null && !options.Demo) GameLaunch.Check(options);
        }
        catch (Exception e) when (e is ArgumentException or DirectoryNotFoundException)
        {
            Console.Error.WriteLine("Haltrun: " + e.Message);
            return 2;
        }
        catch (LevelDataException e)
        {
            Console.Error.WriteLine("Haltrun: a level file cannot be played:" + Environment.NewLine + e.Message);
            return 3;
        }
        // Compiles the game while the lobby shows, so the first death or clear does not stall a frame.
        CodeWarmup.Start(typeof(EngineRuntime).Assembly, typeof(GameScenes).Assembly, typeof(Program).Assembly);
        string? previewData = options.Preview is null ? null : ScreensPreview.UsePrivateDataFolder(options);
        try
        {
            return options.Headless ? HeadlessRun.Run(options, InstallScenes) : new DesktopHost(options, InstallScenes).Run();
        }
        finally
        {
            if (previewData is not null && Directory.Exists(previewData)) Directory.Delete(previewData, true);
        }
    }

    /// <summary>The scenes the program plays; build index 0 starts.</summary>
    private static void InstallScenes(EngineRuntime runtime, HostOptions options)
    {
        if (options.Preview is not null) ScreensPreview.Register(runtime, options);
        else if (options.Demo) DemoScene.Register(runtime, options);
        else GameLaunch.Install(runtime, options);
    }
}
