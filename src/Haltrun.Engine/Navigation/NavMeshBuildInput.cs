using System.Numerics;

namespace Haltrun.Engine;

/// <summary>
/// What a walkable area is built from: floor rectangles on the XZ plane, obstacle footprints,
/// and the radius of the agents that will walk it. Obstacles and the floor's edge are kept at
/// least the radius away from an agent's centre.
/// </summary>
public sealed class NavMeshBuildInput
{
    public List<NavFloorRect> Floors { get; } = new();

    public List<NavObstacle> Obstacles { get; } = new();

    /// <summary>Radius the paths are planned for; obstacles and floor edges are inflated by it.</summary>
    public float AgentRadius { get; set; } = 0.5f;

    public NavMeshBuildInput AddFloor(float minX, float minZ, float maxX, float maxZ, float height = 0f)
    {
        Floors.Add(new NavFloorRect(minX, minZ, maxX, maxZ, height));
        return this;
    }

    public NavMeshBuildInput AddBox(Vector3 center, Vector3 size, float yawDegrees = 0f)
    {
        Obstacles.Add(NavObstacle.Box(center, size, yawDegrees));
        return this;
    }

    public NavMeshBuildInput AddCircle(Vector3 center, float radius)
    {
        Obstacles.Add(NavObstacle.Circle(center, radius));
        return this;
    }
}

/// <summary>An axis-aligned walkable rectangle on the XZ plane at a floor height.</summary>
public readonly record struct NavFloorRect(float MinX, float MinZ, float MaxX, float MaxZ, float Height = 0f)
{
    public bool Contains(Vector2 p) => p.X >= MinX && p.X <= MaxX && p.Y >= MinZ && p.Y <= MaxZ;
}

public enum NavObstacleShape
{
    Box,
    Circle,
}

/// <summary>
/// A footprint that cannot be walked: a box turned about Y (yaw in degrees, positive turns +Z
/// towards +X as transforms do) or a circle. Centre and sizes are on the XZ plane.
/// </summary>
public readonly record struct NavObstacle(NavObstacleShape Shape, Vector2 Center, Vector2 HalfExtents, float YawDegrees, float Radius)
{
    /// <summary>A box of full <paramref name="size"/> (X and Z used) centred on <paramref name="center"/>.</summary>
    public static NavObstacle Box(Vector3 center, Vector3 size, float yawDegrees = 0f)
        => new(NavObstacleShape.Box, new Vector2(center.X, center.Z), new Vector2(size.X * 0.5f, size.Z * 0.5f), yawDegrees, 0f);

    public static NavObstacle Circle(Vector3 center, float radius)
        => new(NavObstacleShape.Circle, new Vector2(center.X, center.Z), Vector2.Zero, 0f, radius);
}
