/*
 * Renders a second camera into a texture, shows that texture on a canvas over the main camera's
 * view, and checks screen pixels to prove layer filtering, orientation and render count. The scene
 * is built once, then stepped for three frames with the drawer hooked to the Render phase. The
 * last frame is read back before it is presented. A final step after disposing the texture checks
 * that the drawer lets go of its target.
 */
using System.Numerics;
using Haltrun.Desktop.Drawing;
using Haltrun.Engine;
using Raylib_cs;
using Color = Haltrun.Engine.Color;
using Material = Haltrun.Engine.Material;

namespace Haltrun.Desktop.Tests;

/// <summary>Draws through the real desktop drawer in a hidden window and reads the screen back.</summary>
public class RenderTargetDrawingTests
{
    /// <summary>
    /// Shared by the host, the window and the canvas reference resolution, so one canvas unit is
    /// one screen pixel and the sample points below can be worked out directly.
    /// </summary>
    private const int Size = 200;

    private static MeshRenderer Box(string name, Vector3 position, Vector3 scale, Color color, int layer)
    {
        var go = GameObject.CreatePrimitive(PrimitiveShape.Box, name);
        go.Layer = layer;
        go.Transform.Position = position;
        go.Transform.LocalScale = scale;
        var r = go.GetComponent<MeshRenderer>()!;
        // Unlit keeps the screen colour close to the material colour, which the pixel thresholds
        // rely on.
        r.Material = new Material(color) { Unlit = true };
        return r;
    }

    [DisplayFact]
    public void TargetCameraDrawsOnlyItsLayerOnceAndTheRawImageShowsItUpright()
    {
        using var host = new HeadlessHost(width: Size, height: Size);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(Size, Size, "render targets");
        try
        {
            // Registered before the build because both culling masks and the coloured boxes need
            // the layer number.
            int preview = Layers.Register("Preview");
            Camera target = null!;
            host.Build(() =>
            {
                var main = new GameObject("Main Camera") { Tag = Tags.MainCamera }.AddComponent<Camera>();
                main.CullingMask = LayerMask.Everything.Without(preview);
                main.BackgroundColor = new Color(0f, 0f, 0f);
                // A wall in front of both cameras that only the main camera may see.
                Box("Wall", new Vector3(0, 0, 3), new Vector3(20, 20, 0.1f), new Color(0f, 1f, 0f), Layers.Default);
                // Seen by the target camera: red above, blue below.
                Box("Top", new Vector3(0, 1, 6), new Vector3(4, 2, 0.1f), new Color(1f, 0f, 0f), preview);
                Box("Bottom", new Vector3(0, -1, 6), new Vector3(4, 2, 0.1f), new Color(0f, 0f, 1f), preview);

                target = new GameObject("Thumb Camera").AddComponent<Camera>();
                target.RenderMode = CameraRenderMode.OnRequest;
                target.CullingMask = LayerMask.FromLayer(preview);
                target.TargetTexture = new RenderTexture(64, 64);
                // White is high in every channel, so a sample that hit bare background instead of
                // a box would fail the "below 50" checks.
                target.BackgroundColor = new Color(1f, 1f, 1f);

                var canvas = Canvas.Create("Canvas");
                canvas.ReferenceResolution = new Vector2(Size, Size);
                // A 100x100 rectangle shifted 50 to the right of the screen centre is centred on
                // pixel (150, 100), leaving the left half to the main camera.
                var raw = UiBuilder.Rect(canvas.Transform, "Raw", new Vector2(100, 100), new Vector2(50, 0)).GameObject.AddComponent<RawImage>();
                raw.Texture = target.TargetTexture;
            });

            using var drawer = new FrameDrawer(Path.Combine(AppContext.BaseDirectory, "assets"));
            host.Runtime.AddPhaseHandler(FramePhase.Render, () => drawer.Draw(host.Runtime));
            Raylib_cs.Image shot = default;
            // Running past the first frame gives an on-request camera the chance to be drawn again
            // by mistake; RenderCount must still be 1 after all three.
            for (int frame = 0; frame < 3; frame++)
            {
                Raylib.BeginDrawing();
                host.Step();
                if (frame == 2)
                {
                    // raylib queues draw calls in a batch, so it is flushed first; otherwise the
                    // screenshot could miss the latest ones. The read also has to come before
                    // EndDrawing swaps the buffers.
                    Rlgl.DrawRenderBatchActive();
                    shot = Raylib.LoadImageFromScreen();
                }
                Raylib.EndDrawing();
            }
            try
            {
                Assert.Equal(1, target.RenderCount); // drawn once, then left alone
                Assert.Equal(1, drawer.GpuTextures.TargetCount);
                // Raylib image rows run top-down. The raw image covers x 100..200, y 50..150.
                var left = Raylib.GetImageColor(shot, 40, 100);
                Assert.True(left.G > 200 && left.R < 50, $"main camera should see the wall, got {left}");
                // The two samples lie 15 pixels above and below the image's centre line at y 100.
                // A render shown upside down would swap red and blue and fail both checks.
                var top = Raylib.GetImageColor(shot, 150, 85);
                var bottom = Raylib.GetImageColor(shot, 150, 115);
                Assert.True(top.R > 200 && top.B < 50 && top.G < 50, $"upper half of the render should be red, got {top}");
                Assert.True(bottom.B > 200 && bottom.R < 50 && bottom.G < 50, $"lower half of the render should be blue, got {bottom}");
            }
            finally
            {
                Raylib.UnloadImage(shot);
            }

            // The count is checked only after another drawn frame, which gives the drawer a pass
            // in which to notice the disposed texture and drop its GPU copy.
            target.TargetTexture!.Dispose();
            Raylib.BeginDrawing();
            host.Step();
            Raylib.EndDrawing();
            Assert.Equal(0, drawer.GpuTextures.TargetCount);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }
}
