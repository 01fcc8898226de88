using System.Numerics;
using Haltrun.Engine;

namespace Haltrun.Game;

// Camera, screen, pointer and scene-object helpers.
public static partial class Utilities
{
    /// <summary>Width of the main camera's orthographic view in world units.</summary>
    public static float WorldWidth
    {
        get
        {
            var cam = MainCamera(nameof(WorldWidth));
            return 2f * cam.OrthographicSize * cam.Aspect;
        }
    }

    /// <summary>Height of the main camera's orthographic view in world units.</summary>
    public static float WorldHeight => 2f * MainCamera(nameof(WorldHeight)).OrthographicSize;

    /// <summary>Screen width against the 1080-pixel reference.</summary>
    public static float XScale => Screen.Width / 1080f;

    /// <summary>Screen height against the 1920-pixel reference.</summary>
    public static float YScale => Screen.Height / 1920f;

    /// <summary>The first touch's screen position; (0, 0) without a touch. The mouse is not read.</summary>
    public static Vector2 MousePosition() => Input.TouchCount > 0 ? Input.MousePosition : Vector2.Zero;

    // The engine's primary pointer is the left mouse button or the first touch, so its edges
    // cover "mouse button went down" and "first touch began" alike.
    public static bool MouseDown() => Input.GetMouseButtonDown(0);

    public static bool MouseUp() => Input.GetMouseButtonUp(0);

    public static bool MouseNone() => !Input.GetMouseButton(0) && Input.TouchCount == 0;

    /// <summary>Sets the object's layer and, when asked, every descendant's, depth first.</summary>
    public static void SetLayer(GameObject gameObject, int layer, bool applyToChildren)
    {
        gameObject.Layer = layer;
        if (!applyToChildren) return;
        var t = gameObject.Transform;
        for (int i = 0; i < t.ChildCount; i++) SetLayer(t.GetChild(i).GameObject, layer, true);
    }

    /// <summary>Destroys every child (at the end of the frame), from the last child to the first.</summary>
    public static void DestroyAllChildren(Transform parent)
    {
        for (int i = parent.ChildCount - 1; i >= 0; i--) EngineObject.Destroy(parent.GetChild(i).GameObject);
    }

    private static Camera MainCamera(string caller)
        => Camera.Main ?? throw new InvalidOperationException($"Utilities.{caller} needs a main camera (an enabled camera tagged \"{Tags.MainCamera}\"), and there is none.");
}
