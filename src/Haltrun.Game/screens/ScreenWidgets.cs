using System.Numerics;
using Haltrun.Engine;
using Color = Haltrun.Engine.Color;

namespace Haltrun.Game;

/// <summary>
/// The level screens' building blocks on the 1080x1920 reference canvas: pill buttons with a
/// press effect, coins, gold counters, titles with a drop shadow and the video button.
/// </summary>
internal static class ScreenWidgets
{
    public static readonly Color Pink = Color.Html("#f5518f");
    public static readonly Color PinkDark = Color.Html("#c2306a");
    public static readonly Color Navy = Color.Html("#2b2d42");
    public static readonly Color NavyLight = Color.Html("#3a3d5c");
    public static readonly Color Green = Color.Html("#2fbf71");
    public static readonly Color GreenDark = Color.Html("#1f8a50");
    public static readonly Color Gold = Color.Html("#ffc83d");
    public static readonly Color GoldDark = Color.Html("#d99a00");
    public static readonly Color Cream = Color.Html("#fff8ef");
    public static readonly Color Shadow = new(0.05f, 0.05f, 0.12f, 0.35f);
    public static readonly Color Dim = new(0.08f, 0.09f, 0.16f, 0.78f);

    /// <summary>
    /// A pill button: a face over a darker lip, both children of the button's object so the press
    /// effect squeezes them together; the face takes the pointer and the state tint.
    /// </summary>
    public static Button Button(Transform parent, string name, Vector2 size, Vector2 position, Color color, Color lip,
        string caption, float fontSize, Color? captionColor = null)
    {
        var root = UiBuilder.Rect(parent, name, size, position);
        var under = UiBuilder.Image(root.Transform, "Lip", size, new(0, -10), lip, ImageShape.RoundedRect);
        under.CornerRadius = size.Y / 2f;
        under.RaycastTarget = false;
        var face = UiBuilder.Image(root.Transform, "Face", size, Vector2.Zero, color, ImageShape.RoundedRect);
        face.CornerRadius = size.Y / 2f;
        var button = root.GameObject.AddComponent<Button>();
        button.TargetGraphic = face;
        // Opaque, so a switched-off button reads as greyed rather than see-through.
        button.DisabledColor = new Color(0.62f, 0.64f, 0.7f);
        if (caption.Length > 0) Text(face.Transform, "Caption", caption, fontSize, size, Vector2.Zero, captionColor ?? Color.White);
        root.GameObject.AddComponent<ElasticButton>();
        return button;
    }

    /// <summary>A label with rich text on (the desktop font is bold throughout).</summary>
    public static Label Text(Transform parent, string name, string text, float fontSize, Vector2 size, Vector2 position, Color color,
        TextAlignment alignment = TextAlignment.MiddleCenter)
    {
        var label = UiBuilder.Label(parent, name, text, fontSize, size, position, color, alignment);
        label.RichText = true;
        return label;
    }

    /// <summary>A big heading with a soft drop shadow, readable over any backdrop.</summary>
    public static Label Title(Transform parent, string name, string text, float fontSize, Vector2 position, Color color, float width = 1040)
    {
        var size = new Vector2(width, fontSize * 1.5f);
        Text(parent, name + "Shadow", text, fontSize, size, position + new Vector2(0, -fontSize * 0.08f), Shadow);
        return Text(parent, name, text, fontSize, size, position, color);
    }

    public static Image Pill(Transform parent, string name, Vector2 size, Vector2 position, Color color)
    {
        var img = UiBuilder.Image(parent, name, size, position, color, ImageShape.RoundedRect);
        img.CornerRadius = size.Y / 2f;
        img.RaycastTarget = false;
        return img;
    }

    public static Image Card(Transform parent, string name, Vector2 size, Vector2 position, Color color, float radius = 56f)
    {
        var shadow = UiBuilder.Image(parent, name + "Shadow", size, position + new Vector2(0, -14), Shadow, ImageShape.RoundedRect);
        shadow.CornerRadius = radius;
        shadow.RaycastTarget = false;
        var card = UiBuilder.Image(parent, name, size, position, color, ImageShape.RoundedRect);
        card.CornerRadius = radius;
        return card;
    }

    public static Image Coin(Transform parent, string name, float size, Vector2 position)
    {
        var coin = UiBuilder.Image(parent, name, new(size, size), position, Gold, ImageShape.Circle);
        coin.RaycastTarget = false;
        var rim = UiBuilder.Image(coin.Transform, "Rim", new(size * 0.72f, size * 0.72f), Vector2.Zero, GoldDark, ImageShape.Ring);
        rim.RingThickness = size * 0.08f;
        rim.RaycastTarget = false;
        var shine = UiBuilder.Image(coin.Transform, "Shine", new(size * 0.2f, size * 0.2f), new(-size * 0.17f, size * 0.17f), Color.White.WithAlpha(0.7f), ImageShape.Circle);
        shine.RaycastTarget = false;
        return coin;
    }

    /// <summary>A white pill with a coin and a counting gold label; returns the label's counter.</summary>
    public static CounterText GoldPill(Transform parent, string name, Vector2 position, out Image coin)
    {
        var pill = Pill(parent, name, new(330, 104), position, Color.White);
        coin = Coin(pill.Transform, "Coin", 84, new(-113, 0));
        return Counter(pill.Transform, "Gold", 60, new(230, 90), new(40, 0), Navy);
    }

    public static CounterText Counter(Transform parent, string name, float fontSize, Vector2 size, Vector2 position, Color color,
        TextAlignment alignment = TextAlignment.MiddleCenter)
    {
        var label = UiBuilder.Label(parent, name, "0", fontSize, size, position, color, alignment);
        return label.GameObject.AddComponent<CounterText>();
    }

    /// <summary>
    /// A green video button: a white disc with a play mark, the caption, and a "FREE" badge that
    /// is shown only in review mode.
    /// </summary>
    public static RewardedAdButton VideoButton(Transform parent, string name, string caption, Vector2 size, Vector2 position,
        List<GameObject> reviewLabels, Func<GameObject, IRewardedAdMediator> adMediator)
    {
        var button = Button(parent, name, size, position, Green, GreenDark, "", 0);
        float left = -size.X / 2f + size.Y / 2f + 6f;
        var disc = UiBuilder.Image(button.Transform, "VideoIcon", new(92, 92), new(left, 0), Color.White, ImageShape.Circle);
        disc.RaycastTarget = false;
        Text(disc.Transform, "Play", "\u25B6", 48, new(92, 92), new(5, 0), Green);
        Text(button.Transform, "Caption", caption, 60, new(size.X - 140, size.Y), new(50, 0), Color.White);
        var free = Pill(button.Transform, "ReviewFree", new(150, 60), new(size.X / 2f - 50, size.Y / 2f), Pink);
        Text(free.Transform, "Text", "FREE", 36, new(150, 60), Vector2.Zero, Color.White);
        reviewLabels.Add(free.GameObject);
        adMediator(button.GameObject);
        return button.GameObject.AddComponent<RewardedAdButton>();
    }

    /// <summary>A small runner figure (head and body), as on the skin cards.</summary>
    public static void RunnerIcon(Transform parent, string name, float height, Vector2 position, Color color)
    {
        var head = UiBuilder.Image(parent, name + "Head", new(height * 0.46f, height * 0.46f), position + new Vector2(0, height * 0.27f), color, ImageShape.Circle);
        head.RaycastTarget = false;
        var body = UiBuilder.Image(parent, name + "Body", new(height * 0.56f, height * 0.46f), position + new Vector2(0, -height * 0.27f), color, ImageShape.RoundedRect);
        body.CornerRadius = height * 0.2f;
        body.RaycastTarget = false;
    }

    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Vector2 Centre = new(0.5f, 0.5f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);
    public static readonly Vector2 BottomLeft = new(0f, 0f);
    public static readonly Vector2 BottomRight = new(1f, 0f);

    /// <summary>Pins <paramref name="rect"/> to a point of its parent (an edge or a corner), offset by <paramref name="position"/>.</summary>
    public static T At<T>(T widget, Vector2 anchor, Vector2 position) where T : Component
    {
        var rect = widget as RectTransform ?? widget.GetComponent<RectTransform>()!;
        rect.AnchorMin = anchor;
        rect.AnchorMax = anchor;
        rect.AnchoredPosition = position;
        return widget;
    }

    /// <summary>
    /// The point of <paramref name="t"/> in the coordinates of <paramref name="panel"/> (which
    /// fills the canvas), summing centre-anchored offsets; every level between must be unscaled.
    /// </summary>
    public static Vector2 PanelPoint(Transform t, Transform panel)
    {
        var p = Vector2.Zero;
        for (var x = t; x is not null && x != panel; x = x.Parent)
            if (x.GameObject.GetComponent<RectTransform>() is { } rt) p += rt.AnchoredPosition;
        return p;
    }
}
