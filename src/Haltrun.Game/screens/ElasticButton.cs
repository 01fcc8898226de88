/*
 * Scales a target transform on pointer events, with both handlers checking afresh the Selectable
 * that Awake cached.
 */
using Haltrun.Engine;

namespace Haltrun.Game;

/// <summary>Squashes a button while pressed and springs it back on release; ignores non-interactable controls.</summary>
public class ElasticButton : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public Transform _targetTransform = null!;
    private Selectable? _selectable;

    protected override void Awake()
    {
        _selectable = GetComponent<Selectable>();
        // A target assigned beforehand is kept; otherwise the button scales itself.
        if (_targetTransform == null) _targetTransform = Transform;
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        // Without a Selectable the pattern fails on null, so the target never moves.
        if (_selectable is { Interactable: true }) _targetTransform.TweenScale(0.9f, 0.15f);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (_selectable is { Interactable: true }) _targetTransform.TweenScale(1f, 0.5f).SetEase(Ease.OutElastic);
    }
}
