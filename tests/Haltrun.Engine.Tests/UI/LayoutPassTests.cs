using System.Numerics;
using Haltrun.Engine;
using static Haltrun.Engine.Tests.UI.UiFixture;

namespace Haltrun.Engine.Tests.UI;

/// <summary>
/// A canvas skips its layout pass while only the layout's own writes happened (a gauge marker
/// moved through <see cref="RectTransform.AnchoredPosition"/> every frame). What the pass is for
/// must still land after frames of skipped passes. Positions are read straight from the
/// transforms, as the drawer and tweens do, so no rectangle getter syncs them on the way.
/// </summary>
public class LayoutPassTests
{
    /// <summary>Moves its marker along a bar every frame, as the run gauge does.</summary>
    private sealed class MarkerMover : Behaviour
    {
        public RectTransform Marker = null!;
        protected override void Update() => Marker.AnchoredPosition = new Vector2(Time.FrameCount % 50, 0);
    }

    private sealed class Screen1
    {
        public RectTransform Holder = null!, Icon = null!, Corner = null!, Marker = null!;
        public Image Target = null!;
    }

    // 540x960 window, scale 0.5. Holder: 200x200 at (100, 100) from the centre, so its screen
    // rectangle is (270, 480)-(370, 580). Icon: 20x20 in the canvas's lower-left corner, 10 in.
    // Corner: 20x20 pinned to the holder's top-right corner.
    private static Screen1 Build(HeadlessHost host)
    {
        var s = new Screen1();
        host.Build(() =>
        {
            var canvas = Canvas.Create("ui");
            s.Holder = Rect(canvas.Transform, "holder", new(200, 200), new(100, 100));
            s.Icon = Rect(canvas.Transform, "icon", new(20, 20), new(10, 10), Vector2.Zero, Vector2.Zero, Vector2.Zero);
            s.Corner = Rect(s.Holder.Transform, "corner", new(20, 20), Vector2.Zero, Vector2.One, Vector2.One, Vector2.One);
            s.Target = Image(canvas.Transform, "target", new(40, 40), new(-300, -600));
            s.Marker = Rect(canvas.Transform, "marker", new(10, 10));
            canvas.GameObject.AddComponent<MarkerMover>().Marker = s.Marker;
        });
        host.Step(5); // the marker moved each frame: no pass needed, none run
        return s;
    }

    private static Vector2 Screen(RectTransform r) => new(r.Transform.Position.X, r.Transform.Position.Y);

    public static TheoryData<string> Changes => new() { "reparent keeping local values", "parent resized", "window resized" };

    [Theory]
    [MemberData(nameof(Changes))]
    public void ChangesAfterSkippedPassesAreLaidOut(string change)
    {
        using var host = new HeadlessHost(width: 540, height: 960);
        var s = Build(host);
        AssertNear(new Vector2(5, 5), Screen(s.Icon));
        AssertNear(new Vector2(370, 580), Screen(s.Corner));

        Vector2 expected;
        RectTransform watched;
        switch (change)
        {
            case "reparent keeping local values":
                // The local position is the old parent's; only the pass re-anchors it in the holder.
                s.Icon.Transform.SetParent(s.Holder.Transform, false);
                (watched, expected) = (s.Icon, new Vector2(270 + 5, 480 + 5));
                break;
            case "parent resized":
                s.Holder.SizeDelta = new Vector2(300, 300);
                (watched, expected) = (s.Corner, new Vector2(320 + 75, 530 + 75));
                break;
            default:
                host.Runtime.ScreenWidth = 1080;
                host.Runtime.ScreenHeight = 1920;
                (watched, expected) = (s.Icon, new Vector2(10, 10));
                break;
        }
        host.Step();
        AssertNear(expected, Screen(watched));
        // The marker's own moves landed in its transform all along.
        var marker = Screen(s.Marker);
        float scale = host.Runtime.ScreenWidth / 1080f;
        AssertNear(new Vector2(host.Runtime.ScreenWidth, host.Runtime.ScreenHeight) * 0.5f + s.Marker.AnchoredPosition * scale, marker);
    }

    public static TheoryData<string> Moves => new() { "anchored position", "transform position", "parent scale", "own size" };

    [Theory]
    [MemberData(nameof(Moves))]
    public void APointerRaycastFindsAGraphicWhereItMovedTo(string move)
    {
        using var host = new HeadlessHost(width: 540, height: 960);
        var s = Build(host);
        var es = EventSystem.Current;
        var before = new Vector2(120, 180); // the target's centre: canvas (-300, -600) from the centre
        Assert.Same(s.Target, es.Raycast(before));

        Vector2 after;
        bool left = true; // whether the graphic no longer covers where it was
        switch (move)
        {
            case "anchored position":
                s.Target.RectTransform.AnchoredPosition = new Vector2(300, -600);
                after = new Vector2(420, 180);
                break;
            case "transform position":
                s.Target.Transform.Position = new Vector3(420, 180, 0);
                after = new Vector2(420, 180);
                break;
            case "parent scale":
                // Under the holder (pivot at (320, 530)), which then halves: the offset halves too.
                s.Target.Transform.SetParent(s.Holder.Transform, true);
                host.Step();
                s.Holder.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
                after = new Vector2(320 - 100, 530 - 175);
                break;
            default:
                // Grown from 20 to 200 pixels wide about its centre.
                s.Target.RectTransform.SizeDelta = new Vector2(400, 40);
                after = new Vector2(120 + 90, 180);
                left = false;
                break;
        }
        host.Step();
        Assert.Same(s.Target, es.Raycast(after));
        if (left) Assert.Null(es.Raycast(before));
        int downs = 0;
        s.Target.GameObject.AddComponent<DownCounter>().Downs = () => downs++;
        host.Tap(after);
        Assert.Equal(1, downs);
    }

    private sealed class DownCounter : Behaviour, IPointerDownHandler
    {
        public Action Downs = null!;
        public void OnPointerDown(PointerEventData e) => Downs();
    }
}
