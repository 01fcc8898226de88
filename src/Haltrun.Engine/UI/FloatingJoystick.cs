using System.Numerics;

namespace Haltrun.Engine;

/// <summary>Which axes a joystick reports.</summary>
public enum AxisOptions { Both, Horizontal, Vertical }

/// <summary>
/// An on-screen joystick that appears where the finger lands. Its touch area is its own
/// rectangle (often the whole screen). The ring (<see cref="Background"/>) is hidden until a
/// touch lands in the area; it then jumps to the touch point and shows, the touch counts as a
/// first drag, and <see cref="GameStart"/> is called with true, at every touch-down. Dragging
/// gives <see cref="Horizontal"/> and <see cref="Vertical"/> in -1..1 with a length of at most 1,
/// the handle following up to the ring's radius times <see cref="HandleRange"/>. Release (or
/// switching the joystick off) hides the ring, zeroes the values and recentres the handle.
/// </summary>
public sealed class FloatingJoystick : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    /// <summary>The ring; its half size is the drag radius.</summary>
    public RectTransform? Background;

    /// <summary>The knob, a child of the ring.</summary>
    public RectTransform? Handle;

    /// <summary>How far the knob may travel, in ring radii.</summary>
    public float HandleRange = 1f;

    /// <summary>Input shorter than this (0..1) reads as zero.</summary>
    public float DeadZone;

    public AxisOptions AxisOptions = AxisOptions.Both;

    /// <summary>Called with true at every touch-down inside the area.</summary>
    public Action<bool>? GameStart;

    private Vector2 input;

    public float Horizontal => input.X;
    public float Vertical => input.Y;
    public Vector2 Direction => input;

    /// <summary>Whether a touch that began in the area is held.</summary>
    public bool IsTouched { get; private set; }

    protected override void Awake()
    {
        // The area must be hit by the pointer even when nothing visible covers it.
        if (GetComponent<Graphic>() is null)
        {
            var area = GameObject.AddComponent<Image>();
            area.Color = Color.Clear;
        }
        ResetStick();
    }

    // Fields set after AddComponent outside a build scope are only seen here.
    protected override void Start()
    {
        if (!IsTouched) ResetStick();
    }

    protected override void OnDisable() => ResetStick();

    public void OnPointerDown(PointerEventData eventData)
    {
        IsTouched = true;
        if (Background is not null)
        {
            Background.SetScreenPosition(eventData.Position);
            Background.GameObject.SetActive(true);
        }
        OnDrag(eventData);
        GameStart?.Invoke(true);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (Background is null) return;
        var ring = Background.GetScreenQuad();
        var radius = new Vector2(ring.Width, ring.Height) * 0.5f;
        if (radius.X <= 1e-6f || radius.Y <= 1e-6f) { SetInput(Vector2.Zero); return; }
        var raw = (eventData.Position - ring.Center) / radius;
        if (AxisOptions == AxisOptions.Horizontal) raw.Y = 0;
        else if (AxisOptions == AxisOptions.Vertical) raw.X = 0;
        float length = raw.Length();
        if (length <= DeadZone) raw = Vector2.Zero;
        else if (length > 1f) raw /= length;
        SetInput(raw);
    }

    public void OnPointerUp(PointerEventData eventData) => ResetStick();

    private void SetInput(Vector2 value)
    {
        input = value;
        if (Handle is not null && Background is not null)
            Handle.AnchoredPosition = value * (Background.Size * 0.5f) * HandleRange;
    }

    private void ResetStick()
    {
        IsTouched = false;
        input = Vector2.Zero;
        if (Handle is not null && !Handle.IsDestroyed) Handle.AnchoredPosition = Vector2.Zero;
        if (Background is not null && !Background.IsDestroyed) Background.GameObject.SetActive(false);
    }
}
