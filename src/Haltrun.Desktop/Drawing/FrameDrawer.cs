using Haltrun.Engine;

namespace Haltrun.Desktop.Drawing;

/// <summary>Everything drawn in one frame, in order: the 3D scene, then the screen overlays.</summary>
internal sealed class FrameDrawer : IDisposable
{
    private readonly TextureLibrary textures;

    public FrameDrawer(string assetsDir)
    {
        textures = new TextureLibrary();
        Font = new UiFont(assetsDir);
        Scene = new SceneDrawer(textures, Font);
        Ui = new UiDrawer(Font);
    }

    public UiFont Font { get; }
    public SceneDrawer Scene { get; }
    public UiDrawer Ui { get; }

    public void Draw(EngineRuntime runtime)
    {
        int w = runtime.ScreenWidth, h = runtime.ScreenHeight;
        Scene.Draw(runtime, w, h);
        Ui.Draw(h);
    }

    public void Dispose()
    {
        Font.Dispose();
        textures.Dispose();
    }
}
