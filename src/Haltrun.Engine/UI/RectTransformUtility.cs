using System.Numerics;

namespace Haltrun.Engine;

/// <summary>Conversions between world, screen and UI rectangle spaces (screen: pixels, origin bottom-left, y up).</summary>
public static class RectTransformUtility
{
    /// <summary>Where a world point shows on the screen through <paramref name="camera"/>; without a camera the point is taken as already on the screen.</summary>
    public static Vector2 WorldToScreenPoint(Camera? camera, Vector3 world)
    {
        if (camera is null) return new Vector2(world.X, world.Y);
        var s = camera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>Like <see cref="WorldToScreenPoint"/>, but false for a point behind the camera (which would land mirrored).</summary>
    public static bool TryWorldToScreenPoint(Camera camera, Vector3 world, out Vector2 screen)
    {
        var s = camera.WorldToScreenPoint(world);
        screen = new Vector2(s.X, s.Y);
        return s.Z > 0;
    }

    /// <summary>A screen point in the rectangle's local space (pivot at the origin); false if the rectangle has collapsed.</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screen, out Vector2 local)
        => rect.ScreenPointToLocalPoint(screen, out local);

    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screen) => rect.ContainsScreenPoint(screen);
}
