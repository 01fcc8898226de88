using System.Numerics;

namespace Haltrun.Engine;

/// <summary>The pointer as a UI handler sees it. One instance is reused for every event.</summary>
public sealed class PointerEventData
{
    /// <summary>Pointer position in screen pixels (origin bottom-left).</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Where the current press started.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>Movement since the previous event of this press.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>The object that took the press (receives up and click).</summary>
    public GameObject? PointerPress { get; internal set; }

    /// <summary>The object that receives drags for the current press.</summary>
    public GameObject? PointerDrag { get; internal set; }

    /// <summary>The graphic under the pointer now, if any.</summary>
    public Graphic? RaycastGraphic { get; internal set; }

    public bool IsPressed { get; internal set; }
}
