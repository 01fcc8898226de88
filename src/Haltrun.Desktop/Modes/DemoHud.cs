/*
 * Builds a screen overlay laid out in 1080 by 1920 reference units. Build creates the canvas and
 * passes its transform, or that of a widget already made, to Widget, which returns the new graphic
 * for styling. Offsets are therefore measured from an anchor point on the parent: a child of the
 * title panel or the button moves with it, while the rest hang from the screen's edges and
 * corners.
 */
using System.Numerics;
using Haltrun.Engine;

namespace Haltrun.Desktop;

/// <summary>The demo scene's overlay: a title panel, a level gauge, a button and a toggle.</summary>
internal static class DemoHud
{
    public static void Build()
    {
        var canvas = Canvas.Create("HUD");
        canvas.ReferenceResolution = new Vector2(1080, 1920);
        var root = canvas.Transform;

        var panel = Widget<Image>(root, "Title panel", new Vector2(0.5f, 1f), new Vector2(0, -140), new Vector2(900, 180));
        panel.Shape = ImageShape.RoundedRect;
        panel.CornerRadius = 40;
        panel.Color = new Color(0.1f, 0.12f, 0.2f, 0.75f);
        // Parented to the panel, so the offset counts from the panel's centre. With centred pivots
        // the title spans +65 to -25 and the hint below it -25 to -75, which keeps both inside the
        // panel's half height of 90.
        var title = Widget<Label>(panel.Transform, "Title", new Vector2(0.5f, 0.5f), new Vector2(0, 20), new Vector2(860, 90));
        title.Text = "LEVEL <color=#ffd23f>7</color>  \u2605 <color=#5ce1e6>RUN</color>";
        title.FontSize = 72;
        var hint = Widget<Label>(panel.Transform, "Hint", new Vector2(0.5f, 0.5f), new Vector2(0, -50), new Vector2(860, 50));
        hint.Text = "Stop when the watcher turns!";
        hint.FontSize = 40;
        hint.Color = new Color(0.85f, 0.88f, 1f);

        var track = Widget<Image>(root, "Gauge back", new Vector2(0.5f, 1f), new Vector2(0, -290), new Vector2(700, 36));
        track.Shape = ImageShape.RoundedRect;
        // Half the height of 36, which makes the ends full semicircles; the fill repeats size and
        // radius so that it covers the track exactly. The button does the same with 80 of 160.
        track.CornerRadius = 18;
        track.Color = new Color(0, 0, 0, 0.35f);
        var fill = Widget<Image>(track.Transform, "Gauge fill", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(700, 36));
        fill.Shape = ImageShape.RoundedRect;
        fill.CornerRadius = 18;
        fill.Color = new Color(1f, 0.82f, 0.25f);
        // A fraction of the full width: 0.62 of 700 is 434 units.
        fill.FillAmount = 0.62f;

        var coin = Widget<Image>(root, "Coin", new Vector2(0f, 1f), new Vector2(90, -370), new Vector2(70, 70));
        coin.Shape = ImageShape.Icon;
        coin.IconName = "coin";
        coin.Color = new Color(1f, 0.78f, 0.2f);
        var coins = Widget<Label>(root, "Coins", new Vector2(0f, 1f), new Vector2(250, -370), new Vector2(220, 70));
        coins.Text = "1250";
        coins.FontSize = 56;
        coins.Alignment = TextAlignment.MiddleLeft;

        var button = Widget<Image>(root, "Play button", new Vector2(0.5f, 0f), new Vector2(0, 260), new Vector2(560, 160));
        button.Shape = ImageShape.RoundedRect;
        button.CornerRadius = 80;
        button.Color = new Color(0.25f, 0.8f, 0.4f);
        button.GameObject.AddComponent<Button>().TargetGraphic = button;
        var label = Widget<Label>(button.Transform, "Label", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(540, 140));
        label.Text = "TAP TO PLAY";
        label.FontSize = 64;

        var ring = Widget<Image>(root, "Ring", new Vector2(1f, 0f), new Vector2(-110, 110), new Vector2(120, 120));
        ring.Shape = ImageShape.Ring;
        ring.RingThickness = 14;
        ring.Color = new Color(1f, 1f, 1f, 0.8f);
        ring.Transform.LocalEulerAngles = new Vector3(0, 0, 20);
    }

    /// <summary>
    /// Minimum and maximum anchor are the same point, so the widget does not stretch with its
    /// parent: size is its real size and position its offset from that point. Positive y goes up,
    /// hence the negative offsets under a top anchor. Parenting with false keeps local values
    /// instead of preserving the world placement.
    /// </summary>
    private static T Widget<T>(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size) where T : Graphic, new()
    {
        var go = new GameObject(name) { Layer = Layers.UI };
        var rt = go.AddComponent<RectTransform>();
        go.Transform.SetParent(parent, false);
        rt.AnchorMin = anchor;
        rt.AnchorMax = anchor;
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return go.AddComponent<T>();
    }
}
