using Haltrun.Engine;
using Haltrun.Game;
using Haltrun.Platform;

namespace Haltrun.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args.Any(a => a is "--help" or "-h"))
        {
            Console.Out.Write(HostOptions.Help);
            return 0;
        }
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
            // Folders named on the command line or in the environment are checked before anything opens.
            AssetPaths.TryFindRoot();
            if (options.Preview is null && replay is null) DataFolder.Resolve(options.RawArgs);
            if (options.CaptureDir is not null) DataFolder.Prepare(options.CaptureDir, "--capture");
            if (options.Preview is null && !options.Demo) GameLaunch.Check(options);
        }
        catch (ReplayFormatException e)
        {
            Console.Error.WriteLine("Haltrun: the replay cannot be played: " + e.Message);
            return 2;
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
        // A preview and a replay never touch the player's saves; a replay starts from the saves it recorded.
        string? privateData = options.Preview is not null ? ScreensPreview.UsePrivateDataFolder(options)
            : replay is not null ? PrivateDataFolder.Use("replay") : null;
        replay?.RestoreFiles(privateData!);
        try
        {
            try { platform = LoadPlatform(options, replay?.Consent); }
            catch (PlatformSettingsException e)
            {
                Console.Error.WriteLine("Haltrun: the platform settings cannot be used: " + e.Message);
                return 4;
            }
            return options.Headless ? HeadlessRun.Run(options, InstallScenes, replay) : new DesktopHost(options, InstallScenes, replay).Run();
        }
        finally
        {
            if (privateData is not null && Directory.Exists(privateData)) Directory.Delete(privateData, true);
        }
    }

    private static PlatformSettings? platform;

    /// <summary>The simulated phone's settings, read before any window opens so a bad file stops the start.</summary>
    /// <param name="replayConsent">How the consent flow answered by itself in the recording being replayed.</param>
    private static PlatformSettings LoadPlatform(HostOptions options, string? replayConsent)
    {
        var settings = PlatformSettings.Load(options.PlatformFile, DataFolder.Resolve(options.RawArgs));
        var consent = settings.Get<ConsentSettings>();
        if (replayConsent is not null) consent.AutoAnswer = replayConsent;
        else if (options.Consent is not null) consent.AutoAnswer = options.Consent;
        // The bot plays unattended: nobody would click the dialog.
        else if (consent.AutoAnswer is null && GameLaunch.Plays(options) && !options.Headless)
        {
            consent.AutoAnswer = "denied";
            Console.Error.WriteLine("Haltrun: the bot plays: the consent flow answers \"denied\" (give --consent granted to accept)");
        }
        return settings;
    }

    /// <summary>The scenes the program plays; build index 0 starts.</summary>
    private static void InstallScenes(EngineRuntime runtime, HostOptions options)
    {
        if (platform is not null) PlatformSettings.Use(platform);
        if (options.Preview is not null) ScreensPreview.Register(runtime, options);
        else if (options.Demo) DemoScene.Register(runtime, options);
        else GameLaunch.Install(runtime, options);
    }
}
