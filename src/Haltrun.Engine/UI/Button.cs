namespace Haltrun.Engine;

/// <summary>A push button: a click (press and release over it) runs <see cref="OnClick"/> when interactable.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public UiEvent OnClick { get; private set; } = new();

    /// <summary>Escape or the gamepad's back button clicks it while it can be reached (close, back, resume).</summary>
    public bool IsCancel { get; set; }

    internal override void Submit()
    {
        if (IsInteractable()) OnClick.Invoke();
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        OnClick.Invoke();
    }

    // A clone starts without the original's runtime listeners.
    internal override void OnCloned() => OnClick = new UiEvent();
}
