using Haltrun.Desktop.Overlays;
using Haltrun.Engine;

namespace Haltrun.Desktop.Drawing;

/// <summary>
/// Everything drawn in one frame, in order: cameras that draw into textures, the 3D scene
/// through the main camera, then the screen overlays (raw images show those textures), then the ads, the consent dialog and the debug overlay above all.
/// </summary>
internal sealed class FrameDrawer : IDisposable
{
    private readonly TextureLibrary textures;
    private readonly GpuTextures gpuTextures = new();

    public FrameDrawer(string assetsDir)
    {
        textures = new TextureLibrary();
        Font = new UiFont(assetsDir);
        Scene = new SceneDrawer(textures, Font);
        Ui = new UiDrawer(Font, gpuTextures);
        Ads = new AdOverlayDrawer(Font);
        Consent = new ConsentDialogDrawer(Font);
        Debug = new DebugOverlayDrawer(Font);
    }

    public UiFont Font { get; }
    public SceneDrawer Scene { get; }
    public UiDrawer Ui { get; }
    public AdOverlayDrawer Ads { get; }
    public ConsentDialogDrawer Consent { get; }
    /// <summary>F3's overlay, drawn last.</summary>
    public DebugOverlayDrawer Debug { get; }
    public GpuTextures GpuTextures => gpuTextures;

    public void Draw(EngineRuntime runtime)
    {
        int w = runtime.ScreenWidth, h = runtime.ScreenHeight;
        gpuTextures.FreeReleased();
        Scene.BeginFrame();
        Scene.DrawTargets(runtime, gpuTextures);
        Scene.Draw(runtime, w, h);
        Ui.Draw(h);
        Ads.Draw(runtime, w, h);
        Consent.Draw(w, h);
        Debug.Draw(w, h, Scene);
    }

    public void Dispose()
    {
        Debug.Dispose();
        Scene.Dispose();
        gpuTextures.Dispose();
        Font.Dispose();
        textures.Dispose();
    }
}
