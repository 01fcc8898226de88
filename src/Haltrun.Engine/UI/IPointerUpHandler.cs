namespace Haltrun.Engine;

/// <summary>Implemented by a component that takes the pointer going up (sent to the object that took the press) on its object.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}
