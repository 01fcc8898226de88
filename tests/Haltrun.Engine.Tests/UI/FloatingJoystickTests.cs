/*
 * Checks a floating joystick by pressing, dragging and releasing a simulated finger and reading
 * back its direction, ring and knob. Build makes the canvas, the touch area, the ring and the
 * knob, and returns them in a Stick. Input is queued on the host and takes effect in host.Step, so
 * each gesture is followed by a step before anything is asserted. Touches are in window pixels
 * while anchored positions are in canvas units, two to a pixel here.
 */
using System.Numerics;
using Haltrun.Engine;
using static Haltrun.Engine.Tests.UI.UiFixture;

namespace Haltrun.Engine.Tests.UI;

public class FloatingJoystickTests
{
    // 540x960 window, canvas scale 0.5; ring 300 units wide, so its radius is 75 pixels.
    private const float Radius = 75f;
    private static readonly Vector2 Touch = new(200, 300);

    private sealed class Stick
    {
        public FloatingJoystick Joystick = null!;
        public RectTransform Ring = null!, Knob = null!;
        /// <summary>
        /// Counts only the GameStart calls that pass true.
        /// </summary>
        public int GameStarts;
    }

    /// <summary>
    /// Nests the knob in the ring and the ring in the touch area, then wires the joystick up inside
    /// the same Build callback, before any test steps a frame. The ring's size sets the reach, so
    /// changing 300 here means changing Radius and the 150s in the assertions.
    /// </summary>
    private static Stick Build(HeadlessHost host, bool bottomHalfOnly = false, float deadZone = 0)
    {
        var s = new Stick();
        host.Build(() =>
        {
            var canvas = Canvas.Create("ui");
            var area = Rect(canvas.Transform, "joystick", Vector2.Zero);
            area.StretchToParent();
            // Lowering the top anchor to 0.5 leaves only the part of the window below y = 480 as
            // touch area.
            if (bottomHalfOnly) { area.AnchorMax = new Vector2(1, 0.5f); }
            s.Ring = Rect(area.Transform, "ring", new(300, 300));
            s.Ring.GameObject.AddComponent<Image>().Shape = ImageShape.Ring;
            s.Knob = Rect(s.Ring.Transform, "knob", new(120, 120));
            s.Knob.GameObject.AddComponent<Image>().Shape = ImageShape.Circle;
            s.Joystick = area.GameObject.AddComponent<FloatingJoystick>();
            s.Joystick.Background = s.Ring;
            s.Joystick.Handle = s.Knob;
            s.Joystick.DeadZone = deadZone;
            s.Joystick.GameStart = started => { if (started) s.GameStarts++; };
        });
        return s;
    }

    [Fact]
    public void TheRingAppearsWhereTheFingerLandsAndHidesOnRelease()
    {
        using var host = new HeadlessHost();
        var s = Build(host);
        host.Step();
        // With no touch yet, the ring is already hidden after the first frame.
        Assert.False(s.Ring.GameObject.ActiveSelf);

        host.Press(Touch);
        host.Step();
        Assert.True(s.Ring.GameObject.ActiveSelf);
        AssertNear(Touch, s.Ring.ScreenPosition);
        // Landing alone gives no direction, because the ring is centred on the finger.
        Assert.Equal((0f, 0f), (s.Joystick.Horizontal, s.Joystick.Vertical));
        Assert.Equal(1, s.GameStarts);

        // The finger goes 150 pixels, twice the radius. The direction is cut to 1 and the knob to
        // 150 canvas units, which is 75 pixels at scale 0.5.
        host.Drag(Touch + new Vector2(Radius * 2, 0));
        host.Step();
        Assert.Equal(1f, s.Joystick.Horizontal, 4);
        AssertNear(new Vector2(150, 0), s.Knob.AnchoredPosition); // the knob stops at the ring's edge

        host.Release();
        host.Step();
        Assert.False(s.Ring.GameObject.ActiveSelf);
        Assert.Equal(Vector2.Zero, s.Joystick.Direction);
        Assert.Equal(Vector2.Zero, s.Knob.AnchoredPosition);

        // Every touch-down reports the start again, wherever it lands.
        host.Tap(new Vector2(400, 800));
        Assert.Equal(2, s.GameStarts);
    }

    /// <summary>
    /// The dead zone is a fraction of the radius and only cuts off: with 0.2, a drag of 0.1 reads
    /// 0, while 0.3 reads 0.3 and is not rescaled to (0.3 - 0.2) / 0.8 = 0.125. Clamping keeps the
    /// angle, so (3, 3) becomes (0.707, 0.707) and not (1, 1).
    /// </summary>
    public static TheoryData<float, float, float, float, float> Drags => new()
    {
        // drag offset in pixels, dead zone, expected horizontal and vertical
        { Radius * 0.5f, 0, 0, 0.5f, 0 },
        { 0, -Radius * 0.25f, 0, 0, -0.25f },
        { Radius * 0.6f, Radius * 0.8f, 0, 0.6f, 0.8f },           // exactly on the rim
        { Radius * 3, Radius * 3, 0, 0.70710677f, 0.70710677f },    // outside: clamped to length 1
        { -Radius * 10, 0, 0, -1, 0 },
        { Radius * 0.1f, 0, 0.2f, 0, 0 },                          // inside the dead zone
        { Radius * 0.3f, 0, 0.2f, 0.3f, 0 },
    };

    [Theory]
    [MemberData(nameof(Drags))]
    public void DragValuesStayWithinTheUnitCircle(float dx, float dy, float deadZone, float h, float v)
    {
        using var host = new HeadlessHost();
        var s = Build(host, deadZone: deadZone);
        host.Press(Touch);
        host.Step();
        host.Drag(Touch + new Vector2(dx, dy));
        host.Step();
        Assert.Equal(h, s.Joystick.Horizontal, 4);
        Assert.Equal(v, s.Joystick.Vertical, 4);
        // The small margin allows for float error on the rows that end on the rim.
        Assert.True(s.Joystick.Direction.Length() <= 1.0001f);
        // The knob follows the reported direction and not the raw finger, so inside the dead zone
        // it stays in the middle.
        AssertNear(new Vector2(h, v) * 150, s.Knob.AnchoredPosition, 1e-2f);
    }

    [Fact]
    public void ATouchOutsideTheAreaIsIgnored()
    {
        using var host = new HeadlessHost();
        var s = Build(host, bottomHalfOnly: true);
        // y = 900 lies above the area's top edge at 480, so the joystick gets no press and the
        // drag that follows has nothing to move.
        host.Press(new Vector2(270, 900));
        host.Step();
        host.Drag(new Vector2(400, 900));
        host.Step();
        Assert.False(s.Ring.GameObject.ActiveSelf);
        Assert.Equal(0, s.GameStarts);
        Assert.Equal(Vector2.Zero, s.Joystick.Direction);
        host.Release();
        host.Step();
    }

    [Fact]
    public void SwitchingTheJoystickOffMidTouchResetsIt()
    {
        using var host = new HeadlessHost();
        var s = Build(host);
        host.Press(Touch); host.Step();
        host.Drag(Touch + new Vector2(Radius, 0)); host.Step();
        Assert.Equal(1f, s.Joystick.Horizontal, 4);
        s.Joystick.GameObject.SetActive(false); // the level ended
        // Read with no step in between: the reset has to happen during SetActive itself, not in a
        // later frame.
        Assert.Equal(Vector2.Zero, s.Joystick.Direction);
        // The finger is still down here. Its later drag and release must not bring a direction
        // back to the inactive joystick.
        host.Drag(Touch + new Vector2(-Radius, 0)); host.Step();
        host.Release(); host.Step();
        Assert.Equal(Vector2.Zero, s.Joystick.Direction);
    }
}
