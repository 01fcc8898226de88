namespace Haltrun.Engine;

/// <summary>
/// Lets the pointer reach the graphics of the canvas on its object. Switching it off makes the
/// whole canvas ignore input (an ad playing over the result screen, for instance).
/// </summary>
public sealed class GraphicRaycaster : Behaviour
{
    public Canvas? Canvas => GetComponent<Canvas>();
}
