/*
 * Draws a small scene in a hidden raylib window and compares the camera the drawer used with
 * Camera.Main after each change to the candidates. The window must be open before the drawer is
 * created, and each check runs one full host step between BeginDrawing and EndDrawing.
 */
using Haltrun.Desktop.Drawing;
using Haltrun.Engine;
using Raylib_cs;

namespace Haltrun.Desktop.Tests;

/// <summary>The drawer's shortcut to the main camera must pick what <see cref="Camera.Main"/> picks.</summary>
public class MainCameraDrawingTests
{
    [DisplayFact]
    public void The_scene_is_drawn_through_the_camera_Main_names()
    {
        using var host = new HeadlessHost(width: 64, height: 64);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(64, 64, "main camera");
        try
        {
            Camera first = null!, second = null!;
            host.Build(() =>
            {
                // Created first and tagged, but inactive: a shortcut that took the first tagged
                // camera without checking its state would pick this one.
                var off = new GameObject("Off") { Tag = Tags.MainCamera };
                off.AddComponent<Camera>();
                off.SetActive(false);
                first = new GameObject("First") { Tag = Tags.MainCamera }.AddComponent<Camera>();
                second = new GameObject("Second") { Tag = Tags.MainCamera }.AddComponent<Camera>();
                new GameObject("Untagged").AddComponent<Camera>();
            });
            // Declared inside the try block, so it is disposed before the finally block closes the
            // window its graphics resources depend on.
            using var drawer = new FrameDrawer(Path.Combine(AppContext.BaseDirectory, "assets"));
            host.Runtime.AddPhaseHandler(FramePhase.Render, () => drawer.Draw(host.Runtime));

            Camera? Drawn()
            {
                Raylib.BeginDrawing();
                host.Step();
                Raylib.EndDrawing();
                Assert.Same(Camera.Main, drawer.Scene.Camera);
                return drawer.Scene.Camera;
            }

            Assert.Same(first, Drawn());            // two qualify: the first object wins
            first.Enabled = false;
            Assert.Same(second, Drawn());           // one qualifies
            first.Enabled = true;
            second.GameObject.SetActive(false);
            Assert.Same(first, Drawn());
            // The second camera's object is still inactive, so removing this tag leaves no
            // candidate, although the untagged camera is still enabled.
            first.GameObject.Tag = "Untagged";
            Assert.Null(Drawn());                   // none: the screen is cleared
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }
}
