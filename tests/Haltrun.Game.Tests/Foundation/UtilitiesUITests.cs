/*
 * Checks the static UI helpers in Utilities against small rectangle trees built by hand. Each test
 * opens a HeadlessHost before it creates a canvas or game object and keeps it until the test ends.
 * The helpers are called directly with no frame stepped, so the results come from the hierarchy as
 * just built.
 */
using System.Numerics;
using Haltrun.Engine;
using Haltrun.Game;

namespace Haltrun.Game.Tests.Foundation;

public class UtilitiesUITests
{
    [Fact]
    public void GetCanvasWalksUpToTheFirstCanvasAndTheOverlayHasNoCamera()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas.Create("Canvas");
        var panel = UiBuilder.Rect(canvas.Transform, "Panel", new Vector2(200, 200));
        var icon = UiBuilder.Rect(panel.Transform, "Icon", new Vector2(20, 20));
        var loose = new GameObject("loose");

        // The search includes the starting transform: from the icon it climbs through the panel,
        // from the canvas it stops at once.
        Assert.Same(canvas, Utilities.GetCanvas(icon.Transform));
        Assert.Same(canvas, Utilities.GetCanvas(canvas.Transform));
        Assert.Null(Utilities.GetCanvas(loose.Transform));
        // Null has two causes here: the icon's canvas has no camera, and the loose object has no
        // canvas at all.
        Assert.Null(Utilities.GetCanvasCamera(icon.Transform));
        Assert.Null(Utilities.GetCanvasCamera(loose.Transform));
    }

    [Theory]
    [InlineData(1f, 300f, 50f)]
    [InlineData(2f, 150f, 25f)] // a target drawn twice as large has half the local distance
    public void SwitchToRectTransformGivesThePositionInTheOtherRectangle(float targetScale, float x, float y)
    {
        using var host = new HeadlessHost(width: 540, height: 960);
        var canvas = Canvas.Create("Canvas");
        var from = UiBuilder.Rect(canvas.Transform, "From", new Vector2(40, 40), new Vector2(100, 50));
        var to = UiBuilder.Rect(canvas.Transform, "To", new Vector2(300, 300), new Vector2(-200, 0));
        from.Pivot = new Vector2(0f, 1f); // pivots do not shift the answer: both offsets cancel
        to.Transform.LocalScale = new Vector3(targetScale, targetScale, 1f);

        // The offsets differ by 100 - (-200) = 300 and 50 - 0 = 50; at target scale 2 they become
        // 150 and 25.
        var local = Utilities.SwitchToRectTransform(from, to);
        Assert.Equal(x, local.X, 3);
        Assert.Equal(y, local.Y, 3);
    }

    [Fact]
    public void SetAlphaKeepsTheColour()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas.Create("Canvas");
        var image = UiBuilder.Image(canvas.Transform, "Img", new Vector2(10, 10), Vector2.Zero, new Color(0.2f, 0.4f, 0.6f, 1f));
        Utilities.SetAlpha(image, 0.25f);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.25f), image.Color);
    }
}
