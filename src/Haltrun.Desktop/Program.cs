using Haltrun.Engine;
using Haltrun.Game;

namespace Haltrun.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        HostOptions options;
        ReplayFile? replay = null;
        try
        {
            options = HostOptions.Parse(args);
            if (options.ReplayPath is not null)
            {
                replay = ReplayFile.Load(options.ReplayPath);
                options = options.ForReplay(replay);
            }
            if (options.Preview is null && !options.Demo) GameLaunch.Check(options);
        }
        catch (ReplayFormatException e)
        {
            Console.Error.WriteLine("Haltrun: the replay cannot be played: " + e.Message);
            return 2;
        }
        catch (ArgumentException e)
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
        // A preview and a replay never touch the player's saves; a replay starts from the saves it recorded.
        string? privateData = options.Preview is not null ? ScreensPreview.UsePrivateDataFolder(options)
            : replay is not null ? PrivateDataFolder.Use("replay") : null;
        replay?.RestoreFiles(privateData!);
        try
        {
            return options.Headless ? HeadlessRun.Run(options, InstallScenes, replay) : new DesktopHost(options, InstallScenes, replay).Run();
        }
        finally
        {
            if (privateData is not null && Directory.Exists(privateData)) Directory.Delete(privateData, true);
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
