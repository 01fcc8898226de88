namespace Haltrun.Engine;

/// <summary>Implemented by a component that takes the pointer's drag (pointer moved while held) event on its object.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}
