namespace Haltrun.Engine;

/// <summary>The runtime's enabled cameras, in the order they were enabled.</summary>
internal sealed class CameraRegistry : IEngineService
{
    internal readonly List<Camera> cameras = new();

    public void Attach(EngineRuntime runtime) { }

    public void Add(Camera camera)
    {
        if (!cameras.Contains(camera)) cameras.Add(camera);
    }

    public void Remove(Camera camera) => cameras.Remove(camera);
}
