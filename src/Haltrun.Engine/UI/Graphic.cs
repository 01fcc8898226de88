namespace Haltrun.Engine;

/// <summary>
/// Something a canvas draws: an image or a label. A graphic with <see cref="RaycastTarget"/> set
/// is what the pointer hits; the event then goes to the first object from it up the hierarchy
/// that handles it.
/// </summary>
public abstract class Graphic : Behaviour
{
    private RectTransform? rectTransform;
    private Color color = Color.White;
    internal Color tint = Color.White;

    public Color Color
    {
        get => color;
        set => color = value;
    }

    public bool RaycastTarget { get; set; } = true;

    /// <summary>The object's rectangle; one is added if the object has none yet.</summary>
    public RectTransform RectTransform
    {
        get
        {
            if (rectTransform is null || rectTransform.IsDestroyed)
                rectTransform = GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();
            return rectTransform;
        }
    }

    /// <summary>The colour to draw with: <see cref="Color"/>, times a control's state tint, times every <see cref="CanvasGroup"/> alpha above.</summary>
    public Color DrawColor
    {
        get
        {
            var c = color * tint;
            return c.WithAlpha(c.A * InheritedAlpha);
        }
    }

    /// <summary>Product of the alphas of the canvas groups on this object and its ancestors.</summary>
    public float InheritedAlpha
    {
        get
        {
            float a = 1f;
            for (var t = Transform; t is not null; t = t.Parent)
                if (t.GameObject.GetComponent<CanvasGroup>() is { } g && g.IsActiveAndEnabled) a *= g.Alpha;
            return a;
        }
    }

    public Canvas? Canvas => RectTransform.Canvas;

    public ScreenQuad GetScreenQuad() => RectTransform.GetScreenQuad();

    protected override void Awake() => _ = RectTransform;
}
