namespace Haltrun.Engine;

/// <summary>
/// The data assets of one runtime: what <see cref="Resources"/> has loaded (so a name loads
/// once), and every <see cref="ScriptableObject"/> made while it runs, destroyed when it ends.
/// </summary>
internal sealed class AssetRegistry : IEngineService, IDisposable
{
    private readonly List<ScriptableObject> live = new();
    private readonly Dictionary<(string Name, Type Type), object> loaded = new();

    public void Attach(EngineRuntime runtime) { }

    public void Track(ScriptableObject asset) => live.Add(asset);

    public bool TryGetLoaded(string name, Type type, out object asset)
    {
        if (loaded.TryGetValue((name, type), out var a) && (a is not EngineObject eo || EngineObject.IsAlive(eo)))
        {
            asset = a;
            return true;
        }
        asset = null!;
        return false;
    }

    public void StoreLoaded(string name, Type type, object asset) => loaded[(name, type)] = asset;

    public void Dispose()
    {
        foreach (var a in live) a.IsDestroyed = true;
        live.Clear();
        loaded.Clear();
    }
}
