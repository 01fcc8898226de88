/*
 * Checks which UI object receives a pointer event and when a press becomes a click. Tests build
 * overlapping buttons and images, send Tap, Press, Drag and Release in window pixels, and count
 * the clicks or record the events that arrive. Press, Drag and Release are followed by host.Step
 * so the event system sees each state in a frame of its own, while Tap needs no step from the
 * test. Layout offsets are canvas units from the centre, so an offset of 300 is 150 pixels on
 * screen.
 */
using System.Numerics;
using Haltrun.Engine;
using static Haltrun.Engine.Tests.UI.UiFixture;

namespace Haltrun.Engine.Tests.UI;

public class PointerDispatchTests
{
    private static readonly Vector2 Center = new(270, 480); // 540x960 window, canvas scale 0.5

    /// <summary>Records every pointer event its object receives, like a press effect on a button.</summary>
    private sealed class PressRecorder : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
    {
        /// <summary>
        /// Entries stand in the order the calls came, so comparing the whole list checks order and
        /// count together.
        /// </summary>
        public readonly List<string> Events = new();
        public void OnPointerDown(PointerEventData e) => Events.Add("down");
        public void OnPointerUp(PointerEventData e) => Events.Add("up");
        public void OnPointerClick(PointerEventData e) => Events.Add("click");
    }

    private static int CountClicks(Button b)
    {
        int n = 0;
        b.OnClick.AddListener(() => n++);
        return n;
    }

    [Fact]
    public void TheTopmostTargetTakesTheClick()
    {
        using var host = new HeadlessHost();
        Button back = null!, front = null!, child = null!, onHighCanvas = null!;
        host.Build(() =>
        {
            // Creation order and sort order disagree on purpose: if the later canvas simply won,
            // the last tap would reach "under-high" and this button would get nothing.
            var high = Canvas.Create("high", sortOrder: 5); // created first, drawn on top
            onHighCanvas = Button(high.Transform, "high-button", new(100, 100), new(0, -400));
            var low = Canvas.Create("low");
            back = Button(low.Transform, "back", new(400, 400));
            front = Button(low.Transform, "front", new(200, 200), new(0, 100)); // later sibling: on top of back
            child = Button(back.Transform, "child", new(100, 100), new(0, -150)); // child of back, under front
            Button(low.Transform, "under-high", new(100, 100), new(0, -400));
        });
        // One shared list takes the names from all four buttons, so a tap that reached two of them
        // would show up as an extra entry.
        var hits = new List<string>();
        foreach (var b in new[] { back, front, child, onHighCanvas }) b.OnClick.AddListener(() => hits.Add(b.Name));

        // In pixels back covers (170, 380)-(370, 580), front (220, 480)-(320, 580) and child (245,
        // 380)-(295, 430). The taps land at (270, 530), (270, 405) and (180, 390), each with a
        // different topmost button.
        host.Tap(Center + new Vector2(0, 50));   // over back and front
        host.Tap(Center + new Vector2(0, -75));  // over back and its child only
        host.Tap(Center + new Vector2(-90, -90)); // back only
        host.Tap(Center + new Vector2(0, -200)); // both canvases: the higher sort order wins
        Assert.Equal(new[] { "front", "child", "back", "high-button" }, hits);

        var es = EventSystem.Current;
        // The centre lies on back, while (5, 5) is on the bare canvas: a canvas without a graphic
        // at the point does not count as UI.
        Assert.True(es.IsPointerOverUIAt(Center));
        Assert.False(es.IsPointerOverUIAt(new Vector2(5, 5)));
    }

    [Fact]
    public void NonTargetsAndPassThroughGroupsLetThePointerReachWhatIsBelow()
    {
        using var host = new HeadlessHost();
        Button button = null!;
        host.Build(() =>
        {
            var canvas = Canvas.Create("ui");
            button = Button(canvas.Transform, "button", new(300, 300));
            var caption = Rect(button.Transform, "caption", new(200, 80)).GameObject.AddComponent<Label>();
            caption.Text = "GO";
            // This and the three images below each fill the whole 1080x1920 canvas and come after
            // the button, so any of them would take the tap if it counted. Each is passed over for
            // its own reason: not a raycast target, a group that lets rays through, an inactive
            // object, and a scale of zero.
            var overlay = Image(canvas.Transform, "overlay", new(1080, 1920));
            overlay.RaycastTarget = false;
            var glass = Image(canvas.Transform, "glass", new(1080, 1920));
            glass.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
            var hiddenCover = Image(canvas.Transform, "hidden", new(1080, 1920));
            hiddenCover.GameObject.SetActive(false);
            var collapsed = Image(canvas.Transform, "collapsed", new(1080, 1920));
            collapsed.Transform.LocalScale = Vector3.Zero; // a result panel before it grows in
        });
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        host.Tap(Center);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void ASwitchedOffRaycasterBlocksItsCanvasOnly()
    {
        using var host = new HeadlessHost();
        Canvas top = null!;
        Button topButton = null!, belowButton = null!;
        host.Build(() =>
        {
            var below = Canvas.Create("below");
            belowButton = Button(below.Transform, "below", new(400, 400));
            top = Canvas.Create("top", sortOrder: 1);
            topButton = Button(top.Transform, "top", new(400, 400));
        });
        int topClicks = 0, belowClicks = 0;
        topButton.OnClick.AddListener(() => topClicks++);
        belowButton.OnClick.AddListener(() => belowClicks++);

        // Only the top canvas stops answering. Its button is still there, but the tap goes through
        // to the canvas below.
        top.Raycaster!.Enabled = false;
        host.Tap(Center);
        Assert.Equal((0, 1), (topClicks, belowClicks));
        Assert.True(EventSystem.Current.IsPointerOverUI); // over the canvas below

        top.Raycaster.Enabled = true;
        host.Tap(Center);
        // With the raycaster back on, the top button takes the tap again and the lower count stays
        // at 1.
        Assert.Equal((1, 1), (topClicks, belowClicks));

        // Switched off between press and release (an ad starting): no click lands.
        host.Press(Center);
        host.Step();
        top.Raycaster.Enabled = false;
        host.Release();
        host.Step();
        // The release now finds the lower button, but that one never had the press, so neither
        // count moves.
        Assert.Equal((1, 1), (topClicks, belowClicks));
    }

    [Fact]
    public void ButtonClicksOncePerClickAndOnlyWhenInteractable()
    {
        using var host = new HeadlessHost();
        Button a = null!, b = null!;
        PressRecorder recorder = null!;
        host.Build(() =>
        {
            var canvas = Canvas.Create("ui");
            a = Button(canvas.Transform, "a", new(200, 200), new(-300, 0));
            b = Button(canvas.Transform, "b", new(200, 200), new(300, 0));
            recorder = a.GameObject.AddComponent<PressRecorder>();
        });
        int aClicks = 0, bClicks = 0;
        a.OnClick.AddListener(() => aClicks++);
        b.OnClick.AddListener(() => bClicks++);
        // Button a sits 300 canvas units left of the centre, which is 150 pixels, and b the same
        // distance to the right. Each is 100 pixels wide, so the two do not touch.
        var overA = Center + new Vector2(-150, 0);
        var overB = Center + new Vector2(150, 0);

        host.Press(overA);
        host.Step(3); // held for several frames: still one click
        host.Release();
        host.Step(2);
        Assert.Equal(1, aClicks);
        Assert.Equal(new[] { "down", "up", "click" }, recorder.Events);

        // Pressed on A, released on B: neither clicks, A still gets its up.
        recorder.Events.Clear();
        host.Press(overA); host.Step();
        host.Drag(overB); host.Step();
        host.Release(); host.Step();
        Assert.Equal((1, 0), (aClicks, bClicks));
        Assert.Equal(new[] { "down", "up" }, recorder.Events);

        // Wandering off and back before the release still clicks.
        host.Press(overA); host.Step();
        host.Drag(overB); host.Step();
        host.Drag(overA); host.Step();
        host.Release(); host.Step();
        Assert.Equal(2, aClicks);

        // Not interactable: no click, but the object still hears down and up (a press effect decides itself).
        a.Interactable = false;
        recorder.Events.Clear();
        host.Tap(overA);
        Assert.Equal(2, aClicks);
        // The recorder hears the click as well. Interactable stops the button's own OnClick, not
        // the dispatch of pointer events to its object.
        Assert.Equal(new[] { "down", "up", "click" }, recorder.Events);
        // Switching Interactable off also changes the colour the button's image is drawn with.
        Assert.Equal(new Color(0.78f, 0.78f, 0.78f, 0.5f), a.GetComponent<Image>()!.DrawColor);
    }

    [Fact]
    public void ListenersCanBeRemovedEvenFromInsideTheClickAndAFailureIsContained()
    {
        using var host = new HeadlessHost();
        Button button = null!;
        host.Build(() => button = Button(Canvas.Create("ui").Transform, "b", new(200, 200)));
        var calls = new List<string>();
        // The listener removes itself while the click is still being delivered, and Always must
        // run in that same click all the same. It is a named local function because RemoveListener
        // needs an equal delegate to match; a lambda written out again would not be equal.
        void Once() { calls.Add("once"); button.OnClick.RemoveListener(Once); }
        void Always() => calls.Add("always");
        // The failing listener is added first, so the calls recorded after it show that its
        // exception does not stop the others.
        button.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        button.OnClick.AddListener(Once);
        button.OnClick.AddListener(Always);

        host.Tap(Center);
        host.Tap(Center);
        // The first tap gives "once" and "always", the second only "always".
        Assert.Equal(new[] { "once", "always", "always" }, calls);
        Assert.Contains(host.Log.Entries, e => e.Message.Contains("boom"));

        button.OnClick.RemoveListener(Always);
        // Also clears the throwing lambda, which was not kept in a variable and so cannot be
        // removed by itself.
        button.OnClick.RemoveAllListeners();
        Assert.Equal(0, button.OnClick.ListenerCount);
    }

    [Fact]
    public void AClonedButtonHasItsOwnListeners()
    {
        using var host = new HeadlessHost();
        Button original = null!;
        Canvas canvas = null!;
        host.Build(() =>
        {
            canvas = Canvas.Create("ui");
            original = Button(canvas.Transform, "b", new(200, 200), new(0, 400));
        });
        int originalClicks = 0;
        original.OnClick.AddListener(() => originalClicks++);
        var clone = EngineObject.Instantiate(original, canvas.Transform);
        // The original already had a listener when it was cloned, so a count of zero shows that
        // runtime listeners are not carried over.
        Assert.Equal(0, clone.OnClick.ListenerCount);
        // The clone has to move off the original, or it would cover it and take both taps. It ends
        // up centred at y = 280, with the original at y = 680.
        clone.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0, -400);
        int cloneClicks = 0;
        clone.OnClick.AddListener(() => cloneClicks++);
        host.Tap(Center + new Vector2(0, -200));
        host.Tap(Center + new Vector2(0, 200));
        // One click each shows that neither button calls the other's listener.
        Assert.Equal((1, 1), (originalClicks, cloneClicks));
    }
}
