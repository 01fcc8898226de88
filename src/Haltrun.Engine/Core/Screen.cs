namespace Haltrun.Engine;

/// <summary>Size of the window (or the headless host's virtual screen) in pixels.</summary>
public static class Screen
{
    public static int Width => EngineRuntime.Current.ScreenWidth;
    public static int Height => EngineRuntime.Current.ScreenHeight;
    public static float Dpi => 96f;
}
