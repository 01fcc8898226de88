namespace Haltrun.Engine;

/// <summary>Implemented by a component that takes the click (released over the object that took the press) on its object.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}
