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
            GameLaunch.Check(options);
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
        if (options.Headless)
            return GameLaunch.Plays(options) ? AutoplayHeadless.Run(options) : HeadlessRun.Run(options, InstallScenes);
        return new DesktopHost(options, InstallScenes).Run();
    }

    /// <summary>The scenes the program plays; build index 0 starts.</summary>
    private static void InstallScenes(EngineRuntime runtime, HostOptions options) => GameLaunch.Install(runtime, options);
}
