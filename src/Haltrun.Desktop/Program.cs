using Haltrun.Engine;

namespace Haltrun.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        HostOptions options;
        try
        {
            options = HostOptions.Parse(args);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine("Haltrun: " + e.Message);
            return 2;
        }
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
        else DemoScene.Register(runtime, options);
    }
}
