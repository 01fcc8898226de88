using System.Numerics;

namespace Haltrun.Engine;

/// <summary>Tweens of UI widgets; each targets the widget, so killing the widget's tweens finds them.</summary>
public static class UiTweenExtensions
{
    public static Tweener<float> TweenFillAmount(this Image image, float end, float duration)
        => Tween.To(() => image.FillAmount, v => image.FillAmount = v, end, duration).SetTarget(image);

    public static Tweener<Color> TweenColor(this Graphic graphic, Color end, float duration)
        => Tween.To(() => graphic.Color, v => graphic.Color = v, end, duration).SetTarget(graphic);

    /// <summary>Fades the colour's alpha only; the other channels stay free for other tweens.</summary>
    public static Tweener<float> TweenAlpha(this Graphic graphic, float end, float duration)
        => Tween.To(() => graphic.Color.A, v => graphic.Color = graphic.Color.WithAlpha(v), end, duration).SetTarget(graphic);

    /// <summary>Fades a whole panel.</summary>
    public static Tweener<float> TweenAlpha(this CanvasGroup group, float end, float duration)
        => Tween.To(() => group.Alpha, v => group.Alpha = v, end, duration).SetTarget(group);

    public static Tweener<Vector2> TweenAnchoredPosition(this RectTransform rect, Vector2 end, float duration)
        => Tween.To(() => rect.AnchoredPosition, v => rect.AnchoredPosition = v, end, duration).SetTarget(rect);

    public static Tweener<Vector2> TweenSizeDelta(this RectTransform rect, Vector2 end, float duration)
        => Tween.To(() => rect.SizeDelta, v => rect.SizeDelta = v, end, duration).SetTarget(rect);

    /// <summary>Scales the rectangle's object uniformly (a tween of its transform, which it targets).</summary>
    public static Tweener<Vector3> TweenScale(this RectTransform rect, float end, float duration)
        => rect.Transform.TweenScale(end, duration);
}
