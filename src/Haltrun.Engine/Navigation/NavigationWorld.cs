using System.Numerics;

namespace Haltrun.Engine;

/// <summary>
/// The runtime's walkable area. A level builds it from its floor and obstacles; a new build
/// replaces the old one, and it stays until then (a level whose agents walk builds its own).
/// </summary>
public sealed class NavigationWorld : IEngineService
{
    private bool warnedUnbuilt;

    internal NavMeshData? Data { get; private set; }

    public bool IsBuilt => Data is not null;

    /// <summary>Radius the current area was built for (0 when none is built).</summary>
    public float AgentRadius => Data?.AgentRadius ?? 0f;

    /// <summary>Size of the built path graph, for tools and logs.</summary>
    public string Summary => Data is null
        ? "no walkable area"
        : $"{Data.NodeCount} corners, {Data.EdgeCount / 2} links, {Data.PolygonCount} grown obstacles (agent radius {Data.AgentRadius})";

    public void Attach(EngineRuntime runtime) { }

    public void Build(NavMeshBuildInput input) => Data = NavMeshData.Build(input);

    public void Clear() => Data = null;

    public bool CalculatePath(Vector3 from, Vector3 to, NavMeshPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (Data is null)
        {
            path.Clear();
            if (!warnedUnbuilt)
            {
                warnedUnbuilt = true;
                Debug.LogWarning("NavMesh :: CalculatePath :: no walkable area has been built; paths are invalid until NavMesh.Build runs.");
            }
            return false;
        }
        return Data.CalculatePath(from, to, path);
    }

    /// <summary>The walkable point nearest <paramref name="position"/> (its height kept).</summary>
    public bool SamplePosition(Vector3 position, out Vector3 nearest)
    {
        nearest = position;
        if (Data is null || !Data.Snap(new Vector2(position.X, position.Z), out var p)) return false;
        nearest = new Vector3(p.X, position.Y, p.Y);
        return true;
    }

    public bool IsWalkable(Vector3 position) => Data is not null && Data.IsFree(new Vector2(position.X, position.Z));
}
