namespace Haltrun.Engine;

/// <summary>
/// An on/off control. The pointer flips it only while it is interactable; code may set
/// <see cref="IsOn"/> at any time. Every change raises <see cref="OnValueChanged"/> once (use
/// <see cref="SetIsOnWithoutNotify"/> to stay silent). In a <see cref="ToggleGroup"/>, turning one
/// on turns the others off first.
/// </summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool isOn;
    private ToggleGroup? group;
    private Graphic? checkmark;

    public UiEvent<bool> OnValueChanged { get; private set; } = new();

    public bool IsOn
    {
        get => isOn;
        set => Set(value, notify: true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    /// <summary>Shown while the toggle is on, hidden while it is off.</summary>
    public Graphic? Checkmark
    {
        get => checkmark;
        set { checkmark = value; ApplyCheckmark(); }
    }

    public ToggleGroup? Group
    {
        get => group;
        set
        {
            if (ReferenceEquals(group, value)) return;
            group?.Unregister(this);
            group = value;
            if (group is null) return;
            group.Register(this);
            if (isOn) group.NotifyToggleOn(this, notify: true);
        }
    }

    public void OnPointerClick(PointerEventData eventData) => Submit();

    internal override void Submit()
    {
        if (!IsInteractable()) return;
        if (isOn && group is not null && !group.AllowSwitchOff) return;
        IsOn = !isOn;
    }

    protected override void Awake()
    {
        base.Awake();
        group?.Register(this);
        ApplyCheckmark();
    }

    protected override void OnDestroy() => group?.Unregister(this);

    internal void Set(bool value, bool notify)
    {
        if (isOn == value) return;
        isOn = value;
        ApplyCheckmark();
        if (value && group is not null) group.NotifyToggleOn(this, notify);
        if (notify) OnValueChanged.Invoke(value);
    }

    private void ApplyCheckmark()
    {
        if (checkmark is not null && !checkmark.IsDestroyed) checkmark.Enabled = isOn;
    }

    internal override void OnCloned() => OnValueChanged = new UiEvent<bool>();
}
