namespace Haltrun.Engine;

/// <summary>
/// Base of the pointer-driven controls. A control that is not <see cref="Interactable"/> ignores
/// the pointer (code can still drive it) and tints its target graphic with <see cref="DisabledColor"/>.
/// </summary>
public abstract class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    private bool interactable = true;
    private Graphic? targetGraphic;

    public bool Interactable
    {
        get => interactable;
        set
        {
            if (interactable == value) return;
            interactable = value;
            if (!value) IsPressed = false;
            ApplyTint();
        }
    }

    /// <summary>The graphic tinted by the control's state; the first graphic on the object unless set.</summary>
    public Graphic? TargetGraphic
    {
        get => targetGraphic;
        set
        {
            if (targetGraphic is not null && !targetGraphic.IsDestroyed) targetGraphic.tint = Color.White;
            targetGraphic = value;
            ApplyTint();
        }
    }

    public Color NormalColor { get; set; } = Color.White;
    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);
    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>
    /// Takes the keyboard and gamepad focus when it can be reached and nothing else has it: the
    /// control a screen opens on (see <see cref="UiNavigation"/>).
    /// </summary>
    public bool FocusFirst { get; set; }

    /// <summary>Held down by the pointer right now.</summary>
    public bool IsPressed { get; private set; }

    protected override void Awake()
    {
        targetGraphic ??= GetComponent<Graphic>();
        ApplyTint();
    }

    protected override void OnDisable()
    {
        IsPressed = false;
        ApplyTint();
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (!interactable) return;
        IsPressed = true;
        ApplyTint();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        IsPressed = false;
        ApplyTint();
    }

    /// <summary>Enter, Space or the gamepad's confirm button on the focused control: what a click does.</summary>
    internal abstract void Submit();

    /// <summary>Whether the pointer may operate the control now.</summary>
    public bool IsInteractable() => interactable && IsActiveAndEnabled;

    private void ApplyTint()
    {
        targetGraphic ??= GetComponent<Graphic>();
        if (targetGraphic is null || targetGraphic.IsDestroyed) return;
        targetGraphic.tint = !interactable ? DisabledColor : IsPressed ? PressedColor : NormalColor;
    }
}
