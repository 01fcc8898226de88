using System.Numerics;

namespace Haltrun.Engine;

/// <summary>The running runtime's walkable area, as game code reaches it.</summary>
public static class NavMesh
{
    private static NavigationWorld World => EngineRuntime.Current.Service<NavigationWorld>();

    /// <summary>Builds (replacing any earlier) walkable area; bad input throws naming the entry.</summary>
    public static void Build(NavMeshBuildInput input) => World.Build(input);

    public static void Clear() => World.Clear();

    public static bool IsBuilt => World.IsBuilt;

    /// <summary>
    /// Fills <paramref name="path"/> with the shortest path's corners; the first corner is
    /// <paramref name="from"/>, moved onto the walkable area if it lies off it. True when a
    /// path was found (its Status tells Complete from Partial); false when none could be.
    /// </summary>
    public static bool CalculatePath(Vector3 from, Vector3 to, NavMeshPath path) => World.CalculatePath(from, to, path);

    public static bool SamplePosition(Vector3 position, out Vector3 nearest) => World.SamplePosition(position, out nearest);

    public static bool IsWalkable(Vector3 position) => World.IsWalkable(position);
}
