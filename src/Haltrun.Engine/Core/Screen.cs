namespace Haltrun.Engine;

/// <summary>Size of the window (or the headless host's virtual screen) in pixels.</summary>
public static class Screen
{
    public static int Width => EngineRuntime.Current.ScreenWidth;
    public static int Height => EngineRuntime.Current.ScreenHeight;
    public static float Dpi => 96f;

    /// <summary>Full screen as the game wants it; the desktop host applies it.</summary>
    public static bool FullScreen
    {
        get => EngineRuntime.Current.FullScreen;
        set => EngineRuntime.Current.FullScreen = value;
    }

    /// <summary>Vertical sync as the game wants it; the desktop host applies it.</summary>
    public static bool VSync
    {
        get => EngineRuntime.Current.VSync;
        set => EngineRuntime.Current.VSync = value;
    }
}
