using System.Numerics;

namespace Haltrun.Engine;

/// <summary>Shorthands for scene builders: UI objects on the "UI" layer with their rectangle set up.</summary>
public static class UiBuilder
{
    /// <summary>A child rectangle; anchors default to the parent's centre (pass both for a stretch), pivot to the centre.</summary>
    public static RectTransform Rect(Transform parent, string name, Vector2 size, Vector2 anchoredPosition = default,
        Vector2? anchorMin = null, Vector2? anchorMax = null, Vector2? pivot = null)
    {
        var go = new GameObject(name) { Layer = Layers.UI };
        go.Transform.SetParent(parent, false);
        var rt = go.AddComponent<RectTransform>();
        rt.AnchorMin = anchorMin ?? new Vector2(0.5f);
        rt.AnchorMax = anchorMax ?? anchorMin ?? new Vector2(0.5f);
        rt.Pivot = pivot ?? new Vector2(0.5f);
        rt.SizeDelta = size;
        rt.AnchoredPosition = anchoredPosition;
        return rt;
    }

    /// <summary>A rectangle filling its parent.</summary>
    public static RectTransform Stretch(Transform parent, string name)
    {
        var rt = Rect(parent, name, Vector2.Zero, default, Vector2.Zero, Vector2.One);
        return rt;
    }

    public static Image Image(Transform parent, string name, Vector2 size, Vector2 anchoredPosition, Color color,
        ImageShape shape = ImageShape.Rectangle)
    {
        var img = Rect(parent, name, size, anchoredPosition).GameObject.AddComponent<Image>();
        img.Color = color;
        img.Shape = shape;
        return img;
    }

    public static Label Label(Transform parent, string name, string text, float fontSize, Vector2 size, Vector2 anchoredPosition,
        Color? color = null, TextAlignment alignment = TextAlignment.MiddleCenter)
    {
        var label = Rect(parent, name, size, anchoredPosition).GameObject.AddComponent<Label>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color ?? Color.White;
        label.Alignment = alignment;
        return label;
    }

    /// <summary>A rounded button with a centred caption (the caption does not take the pointer).</summary>
    public static Button Button(Transform parent, string name, Vector2 size, Vector2 anchoredPosition, Color color,
        string caption = "", float fontSize = 48f, Color? captionColor = null)
    {
        var img = Image(parent, name, size, anchoredPosition, color, ImageShape.RoundedRect);
        var button = img.GameObject.AddComponent<Button>();
        if (caption.Length > 0) Label(img.Transform, "Caption", caption, fontSize, size, Vector2.Zero, captionColor);
        return button;
    }
}
