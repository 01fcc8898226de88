using Haltrun.Engine;
using Haltrun.Game;
using Raylib_cs;

namespace Haltrun.Desktop;

/// <summary>Puts the full screen and vertical sync the game asks for (<see cref="Screen"/>) into effect on the window.</summary>
internal sealed class WindowState
{
    private readonly EngineRuntime runtime;
    private bool fullScreen;
    private bool? vsync;

    public WindowState(EngineRuntime runtime) => this.runtime = runtime;

    /// <param name="exactClock">Captures and benches run unthrottled in a window as opened: neither applies.</param>
    public void Apply(bool exactClock)
    {
        if (exactClock) return;
        if (runtime.FullScreen != fullScreen)
        {
            Raylib.ToggleBorderlessWindowed();
            fullScreen = runtime.FullScreen;
        }
        if (vsync != runtime.VSync)
        {
            if (runtime.VSync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
            else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            vsync = runtime.VSync;
        }
    }

    /// <summary>F11: flips full screen, and keeps the game's settings in step when it has them.</summary>
    public static void ToggleFullScreen(EngineRuntime runtime)
    {
        runtime.FullScreen = !runtime.FullScreen;
        var settings = GameSettings.Current;
        if (settings.Path is null) return;
        settings.FullScreen = runtime.FullScreen;
        settings.Save();
    }
}
