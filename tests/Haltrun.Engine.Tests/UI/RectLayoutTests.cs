/*
 * Checks how anchors, pivots, sizes and scales turn into screen rectangles, and how screen
 * positions turn back into anchored ones. Most expected numbers can be worked out by hand: canvas
 * units times the canvas scale, measured from the anchor, with the origin at the bottom left. Many
 * assertions read a rectangle straight after a change with no frame between, so those getters must
 * bring the layout up to date themselves. Plain transform positions after a window resize are read
 * only once host.Step has run. The remaining tests cover fill quads, draw order, camera projection
 * and refused values.
 */
using System.Numerics;
using Haltrun.Engine;
using static Haltrun.Engine.Tests.UI.UiFixture;

namespace Haltrun.Engine.Tests.UI;

public class RectLayoutTests
{
    // A top bar stretched across the top, 200 units high, 20 below the edge; a 200x100 button
    // 300 units above the centre; a 100x100 icon in the lower-left corner, 10 units in.
    private static (Canvas canvas, RectTransform bar, RectTransform button, RectTransform icon) BuildScreen(HeadlessHost host)
    {
        Canvas canvas = null!; RectTransform bar = null!, button = null!, icon = null!;
        host.Build(() =>
        {
            canvas = Canvas.Create("ui");
            // The anchors span the full width, so a width delta of 0 means as wide as the canvas.
            // The pivot is on the top edge, so -20 places that edge: at scale 0.5 the top is at
            // 960 - 10 = 950 and the bottom at 850.
            bar = Rect(canvas.Transform, "bar", new(0, 200), new(0, -20), new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1));
            button = Rect(canvas.Transform, "button", new(200, 100), new(0, 300));
            icon = Rect(canvas.Transform, "icon", new(100, 100), new(10, 10), Vector2.Zero, Vector2.Zero, Vector2.Zero);
        });
        return (canvas, bar, button, icon);
    }

    /// <summary>
    /// The scale is the smaller of width / 1080 and height / 1920. For 1920x1080 that is 0.5625, so
    /// the button's centre is at y = 540 + 300 × 0.5625 = 708.75 and its lower edge 28.125 below
    /// that, at 680.625.
    /// </summary>
    public static TheoryData<int, int, float, Rect, Rect, Rect> Windows => new()
    {
        // width, height, scale, bar, button, icon (screen pixels, origin bottom-left)
        { 540, 960, 0.5f, new Rect(0, 850, 540, 100), new Rect(220, 605, 100, 50), new Rect(5, 5, 50, 50) },
        { 1080, 1920, 1f, new Rect(0, 1700, 1080, 200), new Rect(440, 1210, 200, 100), new Rect(10, 10, 100, 100) },
        // Landscape: the height is the tight side, so the whole reference height fits and the width grows.
        { 1920, 1080, 0.5625f, new Rect(0, 956.25f, 1920, 112.5f), new Rect(903.75f, 680.625f, 112.5f, 56.25f), new Rect(5.625f, 5.625f, 56.25f, 56.25f) },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void RectanglesFollowAnchorsUnderEachWindowSize(int width, int height, float scale, Rect bar, Rect button, Rect icon)
    {
        using var host = new HeadlessHost(width: width, height: height);
        var ui = BuildScreen(host);
        AssertNear(scale, ui.canvas.ScaleFactor, 1e-5f);
        // The canvas size is in canvas units: 540x960 at scale 0.5 is 1080x1920, while the
        // landscape window gives about 3413x1920.
        AssertNear(new Vector2(width / scale, height / scale), ui.canvas.Size, 0.05f);
        AssertNear(bar, ui.bar.ScreenRect);
        AssertNear(button, ui.button.ScreenRect);
        AssertNear(icon, ui.icon.ScreenRect);
        // World coordinates under a screen canvas are pixels: the transform agrees with the rectangle.
        AssertNear(button.Center, new Vector2(ui.button.Transform.Position.X, ui.button.Transform.Position.Y));
    }

    [Fact]
    public void AResizedWindowRelaysOutAndKeepsAnchoredPositions()
    {
        using var host = new HeadlessHost(width: 540, height: 960);
        var ui = BuildScreen(host);
        host.Runtime.ScreenWidth = 1920;
        host.Runtime.ScreenHeight = 1080;
        // The frame is needed for the transform read at the end, which does not go through a
        // rectangle getter.
        host.Step();
        AssertNear(new Rect(0, 956.25f, 1920, 112.5f), ui.bar.ScreenRect);
        // The anchored position stays at 300 units although the button's centre moves from 630 to
        // 708.75 pixels.
        AssertNear(new Vector2(0, 300), ui.button.AnchoredPosition);
        // Read straight from the transform after the frame, as a tween target would be.
        AssertNear(new Vector2(960, 708.75f), new Vector2(ui.button.Transform.Position.X, ui.button.Transform.Position.Y));
    }

    [Fact]
    public void MatchWidthInLandscapeScalesByWidth()
    {
        using var host = new HeadlessHost(width: 1920, height: 1080);
        Canvas canvas = null!;
        host.Build(() =>
        {
            canvas = Canvas.Create("ui");
            canvas.ScaleMode = CanvasScaleMode.MatchWidthOrHeight;
            // 0 follows the width and 1 the height. The factor is read right after each change,
            // with no frame in between.
            canvas.MatchWidthOrHeight = 0;
        });
        AssertNear(1920f / 1080f, canvas.ScaleFactor, 1e-5f);
        canvas.MatchWidthOrHeight = 1;
        AssertNear(1080f / 1920f, canvas.ScaleFactor, 1e-5f);
        canvas.MatchWidthOrHeight = 0.5f; // geometric mean of the two
        // The two ratios are inverses of each other, so the geometric mean is exactly 1. A plain
        // average would give about 1.17.
        AssertNear(MathF.Sqrt(1920f / 1080f * (1080f / 1920f)), canvas.ScaleFactor, 1e-5f);
    }

    [Fact]
    public void NestedStretchAndPivotCompose()
    {
        using var host = new HeadlessHost(width: 1080, height: 1920);
        RectTransform panel = null!, inner = null!;
        host.Build(() =>
        {
            var canvas = Canvas.Create("ui");
            panel = Rect(canvas.Transform, "panel", new(600, 400), new(100, 0));
            // With the anchors at the parent's corners the size is relative to the parent: -20
            // makes it 20 smaller each way, and the centred pivot splits that into a margin of 10
            // on every side.
            inner = Rect(panel.Transform, "inner", new(-20, -20), Vector2.Zero, Vector2.Zero, Vector2.One);
        });
        AssertNear(new Rect(340, 760, 600, 400), panel.ScreenRect); // centre 540 + 100
        AssertNear(new Rect(350, 770, 580, 380), inner.ScreenRect);
        panel.SizeDelta = new Vector2(800, 400); // the stretched child follows at once
        // The panel now runs from 640 - 400 = 240 to 1040, so the inner left edge is 250 and the
        // width 780.
        AssertNear(new Rect(250, 770, 780, 380), inner.ScreenRect);
        panel.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        AssertNear(new Rect(640 - 195, 960 - 95, 390, 190), inner.ScreenRect); // scaled about the panel's pivot
    }

    [Fact]
    public void RotationAboutZTurnsTheQuadCounterClockwise()
    {
        using var host = new HeadlessHost(width: 1080, height: 1920);
        RectTransform needle = null!;
        host.Build(() =>
        {
            var canvas = Canvas.Create("ui");
            // The pivot in the middle of the bottom edge makes the needle turn about its foot,
            // which sits at the window's centre, (540, 960).
            needle = Rect(canvas.Transform, "needle", new(20, 200), Vector2.Zero, pivot: new Vector2(0.5f, 0));
        });
        needle.Transform.Rotation = Quat.Euler(0, 0, 90);
        var q = needle.GetScreenQuad();
        AssertNear(90f, q.RotationDegrees, 1e-3f);
        // Pointing up from its pivot at the centre, it now points left.
        AssertNear(new Vector2(540 - 100, 960), q.Center, 1e-2f);
        // After the turn the needle covers x from 340 to 540 and y from 950 to 970. The first
        // point lies inside that; the second would be inside only if the needle still pointed up.
        Assert.True(needle.ContainsScreenPoint(new Vector2(540 - 150, 960)));
        Assert.False(needle.ContainsScreenPoint(new Vector2(540, 960 + 150)));
    }

    [Fact]
    public void MovesThroughTheTransformAreReadBackAsAnchoredPosition()
    {
        using var host = new HeadlessHost(width: 540, height: 960);
        RectTransform icon = null!, other = null!;
        host.Build(() =>
        {
            var canvas = Canvas.Create("ui");
            // Both anchors are the canvas's lower-left corner, so the anchored position is simply
            // the pivot's pixel position divided by the scale of 0.5.
            icon = Rect(canvas.Transform, "icon", new(50, 50), Vector2.Zero, Vector2.Zero, Vector2.Zero);
            other = Rect(canvas.Transform, "holder", new(200, 200), new(100, 100));
        });
        icon.Transform.Position = new Vector3(100, 200, 0); // screen pixels
        AssertNear(new Vector2(200, 400), icon.AnchoredPosition); // canvas units at scale 0.5

        icon.SetScreenPosition(new Vector2(270, 480));
        AssertNear(new Vector2(540, 960), icon.AnchoredPosition);

        // Reparenting with the world position kept keeps it on the same screen point.
        icon.Transform.SetParent(other.Transform, true);
        AssertNear(new Vector2(270, 480), icon.ScreenPosition);
        // The holder is 200 units wide and centred at (100, 100), so its lower-left corner falls
        // on the canvas centre, pixel (270, 480). The icon is at that very point, which gives
        // zero.
        AssertNear(new Vector2(-100 + 100, -100 + 100), icon.AnchoredPosition); // relative to the holder's lower-left anchor
    }

    [Fact]
    public void ACollapsedRectangleMapsNoPoint()
    {
        using var host = new HeadlessHost();
        RectTransform panel = null!;
        host.Build(() => panel = Rect(Canvas.Create("ui").Transform, "panel", new(400, 400)));
        // A scale of zero cannot be inverted, so no screen point has a local one. The queries
        // answer false, and the quad reports itself as degenerate.
        panel.Transform.LocalScale = Vector3.Zero;
        Assert.False(panel.ScreenPointToLocalPoint(new Vector2(270, 480), out _));
        Assert.False(panel.ContainsScreenPoint(new Vector2(270, 480)));
        Assert.True(panel.GetScreenQuad().IsDegenerate);
    }

    [Fact]
    public void FillQuadCutsTheWidthFromTheChosenEdge()
    {
        using var host = new HeadlessHost(width: 1080, height: 1920);
        Image gauge = null!;
        host.Build(() => gauge = Image(Canvas.Create("ui").Transform, "gauge", new(400, 40)));
        gauge.FillAmount = 0.25f;
        // The full bar runs from x = 340 to 740. A quarter of 400 is 100, kept at the left edge by
        // default; with the right origin it starts at 740 - 100 = 640.
        AssertNear(new Rect(340, 940, 100, 40), gauge.GetFillQuad().Bounds);
        gauge.FillOrigin = FillOrigin.Right;
        AssertNear(new Rect(640, 940, 100, 40), gauge.GetFillQuad().Bounds);
        // The setter limits the amount to 0..1. NaN needs a case of its own, since Math.Clamp
        // would pass it through, and it reads back as 0.
        gauge.FillAmount = 7f;
        Assert.Equal(1f, gauge.FillAmount);
        gauge.FillAmount = float.NaN;
        Assert.Equal(0f, gauge.FillAmount);
    }

    [Fact]
    public void DrawListFollowsHierarchyDepthFirstAndSkipsHidden()
    {
        using var host = new HeadlessHost();
        Canvas canvas = null!;
        host.Build(() =>
        {
            canvas = Canvas.Create("ui");
            var a = Image(canvas.Transform, "a", new(10, 10));
            Image(a.Transform, "a1", new(10, 10));
            var hidden = Image(canvas.Transform, "hidden", new(10, 10));
            // This child is active itself and drops out only because its parent is not.
            Image(hidden.Transform, "hidden-child", new(10, 10));
            hidden.GameObject.SetActive(false);
            var off = Image(canvas.Transform, "off", new(10, 10));
            // Here just the component is switched off; the object stays active, and the graphic
            // still has to be left out.
            off.Enabled = false;
            Image(canvas.Transform, "b", new(10, 10));
        });
        var list = new List<Graphic>();
        canvas.GetDrawList(list);
        // A parent comes before its children, and a whole subtree before the next sibling, so a1
        // stands between a and b.
        Assert.Equal(new[] { "a", "a1", "b" }, list.Select(g => g.Name));
    }

    [Fact]
    public void WorldPointsProjectThroughTheCamera()
    {
        using var host = new HeadlessHost(width: 540, height: 960);
        Camera cam = null!;
        host.Build(() => cam = new GameObject("cam").AddComponent<Camera>());
        // The camera is left at its default placement, so a point straight ahead lands in the
        // middle of the window. A point behind it has no place on screen, and the Try form reports
        // that as false.
        AssertNear(new Vector2(270, 480), RectTransformUtility.WorldToScreenPoint(cam, new Vector3(0, 0, 10)));
        Assert.False(RectTransformUtility.TryWorldToScreenPoint(cam, new Vector3(0, 0, -10), out _));
    }

    [Fact]
    public void BadValuesAreRefusedNamingTheObject()
    {
        using var host = new HeadlessHost();
        Canvas canvas = null!;
        host.Build(() => canvas = Canvas.Create("ui"));
        // One bad component is enough: the width is zero while the height is valid. The scale
        // divides by this resolution, so zero could not give a usable factor.
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => canvas.ReferenceResolution = new Vector2(0, 1920));
        Assert.Contains("'ui'", e.Message);
        var e2 = Assert.Throws<ArgumentOutOfRangeException>(() => canvas.RectTransform.SizeDelta = new Vector2(float.NaN, 1));
        // The message names the object that owns the rectangle, which helps to find the culprit
        // among many.
        Assert.Contains("'ui'", e2.Message);
    }
}
