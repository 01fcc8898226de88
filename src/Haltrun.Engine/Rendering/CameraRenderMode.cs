namespace Haltrun.Engine;

/// <summary>When a camera with a target texture draws into it.</summary>
public enum CameraRenderMode
{
    /// <summary>Every frame, like a camera on the screen.</summary>
    EveryFrame,
    /// <summary>Once when its target is new (or resized), then again only after <see cref="Camera.RenderOnce"/>.</summary>
    OnRequest,
}
