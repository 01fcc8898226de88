namespace Haltrun.Engine;

/// <summary>Implemented by a component that takes the pointer going down on its object.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}
