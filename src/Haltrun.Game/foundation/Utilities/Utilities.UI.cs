using System.Numerics;
using Haltrun.Engine;

namespace Haltrun.Game;

// User-interface helpers over the engine's canvases and rectangles.
public static partial class Utilities
{
    /// <summary>The first canvas on the object or one of its parents, going up; null when there is none.</summary>
    public static Canvas? GetCanvas(Transform transform)
    {
        for (var t = transform; t is not null; t = t.Parent)
        {
            var canvas = t.GameObject.GetComponent<Canvas>();
            if (canvas is not null) return canvas;
        }
        return null;
    }

    /// <summary>
    /// The camera that renders the object's canvas; null without a canvas or for a screen overlay.
    /// Every engine canvas is a screen overlay, so this is always null; callers pass it on as the
    /// "no camera" of the screen conversions.
    /// </summary>
    public static Camera? GetCanvasCamera(Transform canvasChild)
    {
        _ = GetCanvas(canvasChild);
        return null;
    }

    /// <summary>
    /// The position of <paramref name="from"/> in the local space of <paramref name="to"/>, through
    /// screen space with no camera (the screen-overlay convention), pivot offsets applied on both sides.
    /// </summary>
    public static Vector2 SwitchToRectTransform(RectTransform from, RectTransform to)
    {
        var fromRect = from.LocalRect;
        var fromPivotOffset = new Vector2(fromRect.Width * from.Pivot.X + fromRect.X, fromRect.Height * from.Pivot.Y + fromRect.Y);
        // ScreenPosition brings the layout up to date and is the world position seen with no camera.
        var screenPoint = from.ScreenPosition + fromPivotOffset;
        RectTransformUtility.ScreenPointToLocalPointInRectangle(to, screenPoint, out var localPoint);
        var toRect = to.LocalRect;
        var toPivotOffset = new Vector2(toRect.Width * to.Pivot.X + toRect.X, toRect.Height * to.Pivot.Y + toRect.Y);
        return localPoint - toPivotOffset;
    }

    /// <summary>Keeps the graphic's colour and replaces its alpha.</summary>
    public static void SetAlpha(Graphic graphic, float alpha) => graphic.Color = graphic.Color.WithAlpha(alpha);
}
