namespace Haltrun.Engine;

/// <summary>The runtime's cameras: the enabled ones in the order they were enabled, and every one made (for <see cref="Camera.Main"/>).</summary>
internal sealed class CameraRegistry : IEngineService
{
    internal readonly List<Camera> cameras = new();

    /// <summary>Every camera made in this runtime and not yet found destroyed, enabled or not.</summary>
    internal readonly List<Camera> made = new();

    public void Track(Camera camera) => made.Add(camera);

    public void Attach(EngineRuntime runtime) { }

    public void Add(Camera camera)
    {
        if (!cameras.Contains(camera)) cameras.Add(camera);
    }

    public void Remove(Camera camera) => cameras.Remove(camera);
}
