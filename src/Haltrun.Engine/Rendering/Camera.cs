using System.Numerics;

namespace Haltrun.Engine;

/// <summary>
/// A camera looking along its transform's +Z. Screen points are pixels from the bottom-left
/// corner; their z is the distance in front of the camera.
/// </summary>
public sealed class Camera : Behaviour
{
    public float FieldOfView { get; set; } = 60f;
    public bool Orthographic { get; set; }
    public float OrthographicSize { get; set; } = 5f;
    public float NearClipPlane { get; set; } = 0.3f;
    public float FarClipPlane { get; set; } = 1000f;
    /// <summary>Clear colour. On the screen it is drawn opaque; a target texture keeps its alpha.</summary>
    public Color BackgroundColor { get; set; } = new(0.53f, 0.75f, 0.93f);

    /// <summary>Layers this camera draws (an object is drawn when its own layer is in the mask).</summary>
    public LayerMask CullingMask { get; set; } = LayerMask.Everything;

    // Every camera made is known to the runtime from the start, so Main looks at cameras only.
    public Camera() => EngineRuntime.CurrentOrNull?.Service<CameraRegistry>().Track(this);

    private RenderTexture? targetTexture;
    private RenderTexture? renderedTarget;
    private int renderedVersion;
    private bool renderRequested;

    /// <summary>The texture this camera draws into; null draws on the screen.</summary>
    public RenderTexture? TargetTexture
    {
        get => targetTexture;
        set => targetTexture = value;
    }

    /// <summary>When a camera with a target draws; a screen camera draws every frame whatever this says.</summary>
    public CameraRenderMode RenderMode { get; set; } = CameraRenderMode.EveryFrame;

    /// <summary>Times the drawer has drawn this camera into a target.</summary>
    public int RenderCount { get; private set; }

    /// <summary>
    /// Whether the drawer should draw this camera into its target this frame: it is enabled and
    /// active with a live target, and it draws every frame, or was asked to, or its target is
    /// blank for it (new, swapped or resized).
    /// </summary>
    public bool NeedsRender
    {
        get
        {
            var target = targetTexture;
            if (target is null || target.IsDestroyed || !IsActiveAndEnabled) return false;
            if (RenderMode == CameraRenderMode.EveryFrame || renderRequested) return true;
            return !ReferenceEquals(renderedTarget, target) || renderedVersion != target.Version;
        }
    }

    /// <summary>Asks for one more drawing into the target at the next frame's render (for <see cref="CameraRenderMode.OnRequest"/>).</summary>
    public void RenderOnce() => renderRequested = true;

    /// <summary>The drawer reports that it has just drawn this camera into its target.</summary>
    public void NotifyRendered()
    {
        renderRequested = false;
        renderedTarget = targetTexture;
        renderedVersion = targetTexture?.Version ?? 0;
        RenderCount++;
    }

    /// <summary>Width over height of the target texture, or of the screen.</summary>
    public float Aspect
    {
        get
        {
            if (targetTexture is { IsDestroyed: false } t) return t.Aspect;
            return Screen.Height == 0 ? 1f : Screen.Width / (float)Screen.Height;
        }
    }

    public float PixelWidth => targetTexture is { IsDestroyed: false } t ? t.Width : Screen.Width;
    public float PixelHeight => targetTexture is { IsDestroyed: false } t ? t.Height : Screen.Height;

    /// <summary>Fills <paramref name="results"/> with the enabled cameras on active objects, in the order they were enabled.</summary>
    public static int GetAllCameras(List<Camera> results)
    {
        results.Clear();
        var rt = EngineRuntime.CurrentOrNull;
        if (rt is null) return 0;
        var all = rt.Service<CameraRegistry>().cameras;
        for (int i = 0; i < all.Count; i++) results.Add(all[i]);
        return results.Count;
    }

    protected override void OnEnable() => EngineRuntime.Current.Service<CameraRegistry>().Add(this);

    protected override void OnDisable() => EngineRuntime.CurrentOrNull?.Service<CameraRegistry>().Remove(this);

    protected override void OnDestroy() => EngineRuntime.CurrentOrNull?.Service<CameraRegistry>().made.Remove(this);

    internal override void OnCloned()
    {
        EngineRuntime.Current.Service<CameraRegistry>().Track(this);
        renderRequested = false;
        renderedTarget = null;
        renderedVersion = 0;
        RenderCount = 0;
    }

    /// <summary>
    /// The enabled camera tagged "MainCamera" on the earliest made active object (an object's
    /// first camera only), or null. Looks at the runtime's cameras, not at every object, so it is
    /// cheap enough to ask every frame; it answers the same inside a build scope or an Awake, when
    /// cameras have not been enabled yet.
    /// </summary>
    public static Camera? Main
    {
        get
        {
            var all = EngineRuntime.Current.Service<CameraRegistry>().made;
            Camera? main = null;
            for (int i = all.Count - 1; i >= 0; i--)
            {
                var cam = all[i];
                if (cam.IsDestroyed) { all.RemoveAt(i); continue; }
                if (!cam.IsAttached) continue;
                var go = cam.GameObject;
                if (go.IsDestroyed || !go.ActiveInHierarchy || go.Tag != Tags.MainCamera || !cam.Enabled) continue;
                if (!ReferenceEquals(go.GetComponent<Camera>(), cam)) continue;
                // objects are kept in the order they were made, which their ids follow
                if (main is null || go.InstanceId < main.GameObject.InstanceId) main = cam;
            }
            return main;
        }
    }

    private float HalfHeightAt(float depth) => Orthographic ? OrthographicSize : depth * MathF.Tan(FieldOfView * 0.5f * Mathf.Deg2Rad);

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var local = Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation));
        float hh = HalfHeightAt(local.Z);
        if (MathF.Abs(hh) < 1e-9f) hh = 1e-9f;
        float hw = hh * Aspect;
        return new Vector3(local.X / hw * 0.5f + 0.5f, local.Y / hh * 0.5f + 0.5f, local.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        return new Vector3(v.X * PixelWidth, v.Y * PixelHeight, v.Z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        float depth = viewport.Z;
        float hh = HalfHeightAt(depth), hw = hh * Aspect;
        var local = new Vector3((viewport.X - 0.5f) * 2f * hw, (viewport.Y - 0.5f) * 2f * hh, depth);
        return Transform.Position + Vector3.Transform(local, Transform.Rotation);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen)
        => ViewportToWorldPoint(new Vector3(screen.X / PixelWidth, screen.Y / PixelHeight, screen.Z));

    /// <summary>Ray from the camera through a screen point.</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        if (Orthographic)
        {
            var origin = ScreenToWorldPoint(new Vector3(screen, NearClipPlane));
            return new Ray(origin, Transform.Forward);
        }
        var far = ScreenToWorldPoint(new Vector3(screen, 1f));
        return new Ray(Transform.Position, Vector3.Normalize(far - Transform.Position));
    }
}

/// <summary>A half-line: origin and unit direction.</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}
