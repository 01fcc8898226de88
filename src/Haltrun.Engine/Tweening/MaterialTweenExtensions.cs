namespace Haltrun.Engine;

/// <summary>Tweens of a material's colour; each targets the material.</summary>
public static class MaterialTweenExtensions
{
    public static Tweener<Color> TweenColor(this Material material, Color end, float duration)
        => Tween.To(() => material.Color, v => material.Color = v, end, duration).SetTarget(material);

    /// <summary>Fades the colour's alpha only; the other channels stay free for other tweens.</summary>
    public static Tweener<float> TweenAlpha(this Material material, float end, float duration)
        => Tween.To(() => material.Color.A, v => material.Color = material.Color.WithAlpha(v), end, duration).SetTarget(material);
}
