namespace Haltrun.Engine;

public static class Application
{
    /// <summary>Frames per second the host aims for; -1 lets the host choose.</summary>
    public static int TargetFrameRate
    {
        get => EngineRuntime.Current.TargetFrameRate;
        set => EngineRuntime.Current.TargetFrameRate = value;
    }

    public static string Version => EngineRuntime.Current.AppVersion;

    /// <summary>The desktop and headless hosts are never the engine's editor.</summary>
    public static bool IsEditor => false;

    public static RuntimePlatform Platform => EngineRuntime.Current.Platform;

    /// <summary>Per-user folder for saved files (see <see cref="DataFolder"/>).</summary>
    public static string PersistentDataPath => EngineRuntime.Current.DataPath;

    public static bool IsQuitRequested => EngineRuntime.Current.QuitRequested;

    public static void Quit() => EngineRuntime.Current.QuitRequested = true;

    /// <summary>Whether the app is in the foreground.</summary>
    public static bool IsFocused => EngineRuntime.Current.IsFocused;

    /// <summary>The app went to the background (false) or came back to the foreground (true).</summary>
    public static event Action<bool>? FocusChanged
    {
        add => EngineRuntime.Current.FocusChanged += value;
        remove => EngineRuntime.Current.FocusChanged -= value;
    }

    /// <summary>The game's pause (see <see cref="EngineRuntime.Paused"/>).</summary>
    public static bool Paused
    {
        get => EngineRuntime.Current.Paused;
        set => EngineRuntime.Current.Paused = value;
    }
}

public enum RuntimePlatform
{
    Desktop,
    Headless,
    Android,
}
