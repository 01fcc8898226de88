namespace Haltrun.Engine;

/// <summary>The procedural picture an image draws inside its rectangle.</summary>
public enum ImageShape
{
    Rectangle,
    RoundedRect,
    /// <summary>A disc inscribed in the rectangle.</summary>
    Circle,
    /// <summary>A circle outline of <see cref="Image.RingThickness"/>.</summary>
    Ring,
    /// <summary>A named icon (<see cref="Image.IconName"/>) that the drawer knows how to paint.</summary>
    Icon,
}

/// <summary>Which edge a partly filled image grows from.</summary>
public enum FillOrigin { Left, Right }

/// <summary>
/// A coloured shape filling its rectangle, optionally cut to a horizontal fill amount (gauges).
/// Opacity is the colour's alpha.
/// </summary>
public sealed class Image : Graphic
{
    private float fillAmount = 1f;

    public ImageShape Shape { get; set; } = ImageShape.Rectangle;

    /// <summary>Name of the icon when <see cref="Shape"/> is <see cref="ImageShape.Icon"/> (a skin thumbnail, "coin"...).</summary>
    public string? IconName { get; set; }

    /// <summary>Corner radius of a rounded rectangle, in canvas units.</summary>
    public float CornerRadius { get; set; } = 16f;

    /// <summary>Line width of a ring, in canvas units.</summary>
    public float RingThickness { get; set; } = 8f;

    /// <summary>Visible part of the width, 0..1 (values outside are clamped, NaN reads as 0).</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsNaN(value) ? 0f : Mathf.Clamp01(value);
    }

    public FillOrigin FillOrigin { get; set; } = FillOrigin.Left;

    /// <summary>The filled part on the screen, in pixels: the whole rectangle at fill 1.</summary>
    public ScreenQuad GetFillQuad()
    {
        var rt = RectTransform;
        rt.SyncChain();
        var r = rt.LocalRect;
        float w = r.Width * fillAmount;
        float x = FillOrigin == FillOrigin.Left ? r.X : r.XMax - w;
        return rt.QuadOf(new Rect(x, r.Y, w, r.Height));
    }
}
