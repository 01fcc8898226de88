using System.Numerics;
using Haltrun.Engine;

namespace Haltrun.Game;

/// <summary>What <see cref="SessionUiFactory.CreateTopBar"/> builds.</summary>
/// <param name="WatcherGaugeSlot">An empty rectangle in the bar for the watcher's gauge and its signal light.</param>
public sealed record TopBarParts(TopUI TopUI, RectTransform WatcherGaugeSlot);

/// <summary>
/// Builds the level's top bar (time label, run gauge with the player's marker, a slot for the
/// watcher's gauge) and the floating joystick, for screen canvases of the reference size
/// 1080x1920. The top bar fits the level canvas's in-game layer; the joystick gets a canvas of
/// its own below the panels, because it must take the first touch while the lobby is shown
/// and must leave the panels' buttons their taps.
/// </summary>
public static class SessionUiFactory
{
    public static readonly Color BarBack = new(0.08f, 0.09f, 0.16f, 0.72f);
    public static readonly Color GaugeFill = Color.Html("#f5518f");
    public static readonly Color PlayerMarker = Color.Html("#3fd0ff");
    public static readonly Color FinishMark = Color.Html("#ffd23f");
    /// <summary>Room for the watcher's gauge with its light and captions, in the top-right corner.</summary>
    public static readonly Vector2 WatcherGaugeSlotSize = new(420f, 130f);

    public static TopBarParts CreateTopBar(Transform canvas, Transform startPoint, Transform goalInPoint, float timeLimit)
    {
        using (EngineRuntime.Current.BeginBuild())
        {
            var bar = UiBuilder.Rect(canvas, "TopUI", new Vector2(0f, 330f), new Vector2(0f, -30f),
                new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f));
            var topUI = bar.GameObject.AddComponent<TopUI>();

            // The top centre belongs to the watcher at the far end: the run gauge passes above it,
            // the time sits in the top-left corner and the watcher's gauge in the top-right one.
            var timePill = UiBuilder.Image(bar.Transform, "Time", new Vector2(300f, 100f), Vector2.Zero, BarBack, ImageShape.RoundedRect);
            timePill.CornerRadius = 50f;
            timePill.RaycastTarget = false;
            SetAnchor(timePill.RectTransform, new Vector2(0f, 1f), new Vector2(190f, -145f));
            var clock = UiBuilder.Image(timePill.Transform, "Clock", new Vector2(52f, 52f), new Vector2(-95f, 0f), Color.White, ImageShape.Ring);
            clock.RingThickness = 7f;
            clock.RaycastTarget = false;
            var hand = UiBuilder.Image(clock.Transform, "Hand", new Vector2(6f, 20f), new Vector2(0f, 8f), Color.White);
            hand.RaycastTarget = false;
            var timeText = UiBuilder.Label(timePill.Transform, "TimeText", TimeUI.Text(timeLimit), 64f, new Vector2(190f, 90f), new Vector2(30f, 0f));
            var timeUI = timePill.GameObject.AddComponent<TimeUI>();
            timeUI.timeText = timeText;

            // Run gauge: track, fill from the left, start and finish marks, the player's marker.
            var track = UiBuilder.Image(bar.Transform, "RunGauge", new Vector2(800f, 40f), Vector2.Zero, BarBack, ImageShape.RoundedRect);
            track.CornerRadius = 20f;
            track.RaycastTarget = false;
            SetAnchor(track.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -45f));
            var fill = UiBuilder.Image(track.Transform, "Fill", new Vector2(780f, 26f), Vector2.Zero, GaugeFill, ImageShape.RoundedRect);
            fill.CornerRadius = 13f;
            fill.FillAmount = 0f;
            fill.RaycastTarget = false;
            var start = UiBuilder.Image(track.Transform, "StartMark", new Vector2(34f, 34f), new Vector2(-410f, 0f), Color.White, ImageShape.Circle);
            start.RaycastTarget = false;
            var finish = UiBuilder.Image(track.Transform, "FinishMark", new Vector2(50f, 50f), new Vector2(415f, 0f), FinishMark, ImageShape.Circle);
            finish.RaycastTarget = false;
            var finishRing = UiBuilder.Image(finish.Transform, "Ring", new Vector2(50f, 50f), Vector2.Zero, Color.White, ImageShape.Ring);
            finishRing.RingThickness = 6f;
            finishRing.RaycastTarget = false;
            UiBuilder.Label(finish.Transform, "Caption", "FINISH", 30f, new Vector2(160f, 40f), new Vector2(-20f, -48f), Color.White);

            // The marker slides along the fill: anchored at its left end, at width x fill.
            var icon = UiBuilder.Rect(fill.Transform, "PlayerIcon", new Vector2(64f, 64f), Vector2.Zero,
                new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0.5f, 0.5f));
            var iconRing = icon.GameObject.AddComponent<Image>();
            iconRing.Shape = ImageShape.Circle;
            iconRing.Color = Color.White;
            iconRing.RaycastTarget = false;
            var iconDot = UiBuilder.Image(icon.Transform, "Dot", new Vector2(48f, 48f), Vector2.Zero, PlayerMarker, ImageShape.Circle);
            iconDot.RaycastTarget = false;

            var barUI = track.GameObject.AddComponent<BarUI>();
            barUI.gauge = fill;
            barUI.playerIcon = icon;
            barUI.startPoint = startPoint;
            barUI.goalInPoint = goalInPoint;

            // The watcher's gauge and signal light go here (built by the watcher's own factory).
            var slot = UiBuilder.Rect(bar.Transform, "WatcherGaugeSlot", WatcherGaugeSlotSize, Vector2.Zero);
            SetAnchor(slot, new Vector2(1f, 1f), new Vector2(-40f - WatcherGaugeSlotSize.X / 2f, -150f));

            topUI.barUI = barUI;
            topUI.timeUI = timeUI;
            return new TopBarParts(topUI, slot);
        }
    }

    /// <summary>
    /// A joystick whose touch area is the whole screen; its ring appears where the finger lands.
    /// Without a <paramref name="canvas"/> it gets its own, at <paramref name="sortOrder"/>
    /// (keep that below the level canvas's).
    /// </summary>
    public static FloatingJoystick CreateJoystick(Transform? canvas = null, int sortOrder = 0)
    {
        using (EngineRuntime.Current.BeginBuild())
        {
            canvas ??= Canvas.Create("JoystickCanvas", sortOrder).Transform;
            var area = UiBuilder.Stretch(canvas, "Joystick");
            var joystick = area.GameObject.AddComponent<FloatingJoystick>();
            area.GameObject.AddComponent<KeyboardPadStart>().joystick = joystick;
            var ring = UiBuilder.Image(area.Transform, "Background", new Vector2(300f, 300f), Vector2.Zero, Color.White.WithAlpha(0.18f), ImageShape.Circle);
            ring.RaycastTarget = false;
            var rim = UiBuilder.Image(ring.Transform, "Rim", new Vector2(300f, 300f), Vector2.Zero, Color.White.WithAlpha(0.65f), ImageShape.Ring);
            rim.RingThickness = 8f;
            rim.RaycastTarget = false;
            var handle = UiBuilder.Image(ring.Transform, "Handle", new Vector2(130f, 130f), Vector2.Zero, Color.White.WithAlpha(0.85f), ImageShape.Circle);
            handle.RaycastTarget = false;
            joystick.Background = ring.RectTransform;
            joystick.Handle = handle.RectTransform;
            joystick.HandleRange = 0.8f;
            joystick.DeadZone = 0.05f;
            return joystick;
        }
    }

    private static void SetAnchor(RectTransform rt, Vector2 anchor, Vector2 position)
    {
        rt.AnchorMin = anchor;
        rt.AnchorMax = anchor;
        rt.AnchoredPosition = position;
    }
}
