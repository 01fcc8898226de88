/*
 * Covers the state that decides when a camera must draw into a render texture, and the lists and
 * masks around it. No test draws: NotifyRendered plays the part of the drawer, so NeedsRender,
 * RenderCount and the sizes can be read right after each change. Each test opens a HeadlessHost
 * before it makes objects and disposes it at the end. The last tests cover texture size limits,
 * the list of enabled cameras and the texture shown by a RawImage.
 */
using System.Numerics;
using Haltrun.Engine;

namespace Haltrun.Engine.Tests.Rendering;

public class RenderTargetTests
{
    private static Camera MakeCamera(string name = "Cam")
    {
        var go = new GameObject(name);
        return go.AddComponent<Camera>();
    }

    [Fact]
    public void CameraSeesEveryLayerAndDrawsOnTheScreenByDefault()
    {
        using var host = new HeadlessHost();
        var cam = MakeCamera();
        Assert.Equal(LayerMask.Everything, cam.CullingMask);
        for (int layer = 0; layer < 32; layer++) Assert.True(cam.CullingMask.Contains(layer));
        Assert.Null(cam.TargetTexture);
        Assert.Equal(CameraRenderMode.EveryFrame, cam.RenderMode);
        Assert.False(cam.NeedsRender); // a screen camera is not a texture pass
        // The headless screen is 540 wide and 960 high, so a camera without a target gets 0.5625.
        Assert.Equal(540f / 960f, cam.Aspect, 5);
    }

    [Fact]
    public void MaskWithoutALayerHidesOnlyThatLayer()
    {
        using var host = new HeadlessHost();
        int preview = Layers.Register("Preview");
        var cam = MakeCamera();
        cam.CullingMask = cam.CullingMask.Without(preview);
        Assert.False(cam.CullingMask.Contains(preview));
        Assert.True(cam.CullingMask.Contains(Layers.Default));
        // Registering a known name again returns the same index instead of using up another layer.
        Assert.Equal(preview, Layers.Register("Preview"));
        Assert.Equal(LayerMask.FromLayer(preview), LayerMask.GetMask("Preview"));
    }

    [Fact]
    public void RenderOnceCameraDrawsItsNewTargetOnceThenOnlyOnRequest()
    {
        using var host = new HeadlessHost();
        var cam = MakeCamera();
        cam.RenderMode = CameraRenderMode.OnRequest;
        cam.TargetTexture = new RenderTexture(128, 64);
        Assert.Equal(2f, cam.Aspect);
        Assert.Equal(128f, cam.PixelWidth);
        Assert.True(cam.NeedsRender); // blank target

        // Stands in for the drawer: it clears the need and adds one to RenderCount.
        cam.NotifyRendered();
        Assert.False(cam.NeedsRender);
        Assert.Equal(1, cam.RenderCount);

        cam.RenderOnce();
        cam.RenderOnce(); // requests do not pile up
        Assert.True(cam.NeedsRender);
        cam.NotifyRendered();
        // One draw settles both requests, so the count goes from 1 to 2, not 3.
        Assert.False(cam.NeedsRender);
        Assert.Equal(2, cam.RenderCount);
    }

    [Fact]
    public void ResizedOrSwappedTargetIsBlankAgain()
    {
        using var host = new HeadlessHost();
        var cam = MakeCamera();
        cam.RenderMode = CameraRenderMode.OnRequest;
        var target = new RenderTexture(64, 64);
        cam.TargetTexture = target;
        // Settles the first, blank target, so that a later need can only come from the resize.
        cam.NotifyRendered();

        target.Resize(64, 64); // same size: the picture stays
        Assert.False(cam.NeedsRender);
        target.Resize(96, 64);
        Assert.True(cam.NeedsRender);
        cam.NotifyRendered();

        // The need was just cleared, so it returns here only because a different texture object
        // was assigned.
        cam.TargetTexture = new RenderTexture(64, 64);
        Assert.True(cam.NeedsRender);
    }

    [Fact]
    public void DisabledCameraOrReleasedTargetIsNotDrawn()
    {
        using var host = new HeadlessHost();
        var cam = MakeCamera();
        var target = new RenderTexture(32, 32);
        cam.TargetTexture = target;
        // RenderMode was left at EveryFrame, so a texture camera needs drawing without any
        // request.
        Assert.True(cam.NeedsRender); // every frame
        cam.Enabled = false;
        Assert.False(cam.NeedsRender);
        cam.Enabled = true;
        cam.GameObject.SetActive(false);
        Assert.False(cam.NeedsRender);
        cam.GameObject.SetActive(true);
        // Leaves a request pending, to show that it does not keep NeedsRender true once the target
        // is gone.
        cam.RenderOnce();
        target.Dispose();
        Assert.False(cam.NeedsRender);
        Assert.Equal(540f, cam.PixelWidth); // back to the screen's size
        // Assert.Throws wants exactly this type, so a derived ObjectDisposedException would fail
        // here.
        Assert.Throws<InvalidOperationException>(() => target.Resize(8, 8));
    }

    [Fact]
    public void RequestSurvivesUntilTheDrawerDraws()
    {
        using var host = new HeadlessHost();
        Camera cam = null!;
        host.Build(() =>
        {
            cam = MakeCamera();
            cam.RenderMode = CameraRenderMode.OnRequest;
            cam.TargetTexture = new RenderTexture(16, 16);
        });
        // Clears the need that came with the blank target; after the steps only the RenderOnce
        // request can still hold NeedsRender true.
        cam.NotifyRendered();
        cam.RenderOnce();
        host.Step(5); // headless: nobody draws, the request waits
        Assert.True(cam.NeedsRender);
    }

    [Theory]
    [InlineData(0, 10)]
    [InlineData(10, -1)]
    [InlineData(RenderTexture.MaxSize + 1, 10)]
    public void BadSizeIsAnErrorNamingTheSize(int w, int h)
    {
        // Zero, negative and one past MaxSize are refused, and the message carries both numbers,
        // for example "10x-1".
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => new RenderTexture(w, h));
        Assert.Contains($"{w}x{h}", e.Message);
    }

    [Fact]
    public void AllCamerasListsEnabledOnesInEnableOrder()
    {
        using var host = new HeadlessHost();
        var a = MakeCamera("A");
        var b = MakeCamera("B");
        var c = MakeCamera("C");
        b.Enabled = false;
        var list = new List<Camera> { a }; // stale content is cleared
        // The return value is the number of cameras listed: A and C, as B is disabled.
        Assert.Equal(2, Camera.GetAllCameras(list));
        Assert.Equal(new[] { a, c }, list);
        // Enabling B again puts it behind C, giving A, C, B; once C is destroyed, A and B remain.
        b.Enabled = true;
        EngineObject.Destroy(c.GameObject);
        // The step lets the destroy take effect before the list is read again.
        host.Step();
        Camera.GetAllCameras(list);
        Assert.Equal(new[] { a, b }, list);
    }

    [Fact]
    public void RawImageShowsTheWholeTextureByDefault()
    {
        using var host = new HeadlessHost();
        var img = new GameObject("Raw").AddComponent<RawImage>();
        Assert.False(img.HasTexture);
        Assert.Equal(new Rect(0, 0, 1, 1), img.UvRect);
        var rt = new RenderTexture(8, 8);
        img.Texture = rt;
        Assert.True(img.HasTexture);
        // The image still refers to the disposed texture, so HasTexture must look at the texture's
        // state and not just for null.
        rt.Dispose();
        Assert.False(img.HasTexture);
        img.Texture = new Texture2D(4, 4);
        Assert.True(img.HasTexture);
    }
}
