using System.Numerics;

namespace Haltrun.Engine.Tests.Navigation;

/// <summary>Level-like walkable areas and geometry checks shared by the navigation tests.</summary>
internal static class NavFixtures
{
    /// <summary>A 16 x 40 floor with a wall across its middle from x 3 to 13.</summary>
    public static NavMeshBuildInput WallLevel(NavObstacle wall, float radius = 0.5f)
    {
        var input = new NavMeshBuildInput { AgentRadius = radius }.AddFloor(0, 0, 16, 40);
        input.Obstacles.Add(wall);
        return input;
    }

    public static readonly NavObstacle Wall = NavObstacle.Box(new Vector3(8, 0, 20), new Vector3(10, 1, 1));

    /// <summary>A 16 x 120 field with scattered boxes (some turned) and posts, like a level.</summary>
    public static NavMeshBuildInput Field(int seed, int obstacles = 40, float radius = 0.5f)
    {
        var rng = new Random(seed);
        var input = new NavMeshBuildInput { AgentRadius = radius }.AddFloor(-8, 0, 8, 120);
        for (int i = 0; i < obstacles; i++)
        {
            var c = new Vector3(-7 + (float)rng.NextDouble() * 14, 0, 6 + (float)rng.NextDouble() * 108);
            if (i % 3 == 2) input.AddCircle(c, 0.3f + (float)rng.NextDouble() * 0.7f);
            else input.AddBox(c, new Vector3(0.5f + (float)rng.NextDouble() * 3f, 1, 0.5f + (float)rng.NextDouble() * 1.5f), i % 3 == 1 ? (float)rng.NextDouble() * 90f : 0f);
        }
        return input;
    }

    /// <summary>Distance from a point (XZ) to an obstacle's true footprint; negative inside.</summary>
    public static float DistanceTo(in NavObstacle o, Vector2 p)
    {
        if (o.Shape == NavObstacleShape.Circle) return Vector2.Distance(p, o.Center) - o.Radius;
        float a = o.YawDegrees * MathF.PI / 180f;
        var d = p - o.Center;
        var local = new Vector2(d.X * MathF.Cos(a) - d.Y * MathF.Sin(a), d.X * MathF.Sin(a) + d.Y * MathF.Cos(a));
        var q = new Vector2(MathF.Abs(local.X), MathF.Abs(local.Y)) - o.HalfExtents;
        float outside = Vector2.Max(q, Vector2.Zero).Length();
        float inside = MathF.Min(MathF.Max(q.X, q.Y), 0f);
        return outside + inside;
    }

    /// <summary>Smallest clearance between the path's segments (sampled finely) and any obstacle.</summary>
    public static float Clearance(NavMeshBuildInput input, NavMeshPath path)
    {
        float worst = float.MaxValue;
        for (int i = 1; i < path.CornerCount; i++)
        {
            var a = path.Corners[i - 1].XZ();
            var b = path.Corners[i].XZ();
            int samples = Math.Max(2, (int)(Vector2.Distance(a, b) / 0.02f));
            for (int k = 0; k <= samples; k++)
            {
                var p = Vector2.Lerp(a, b, k / (float)samples);
                foreach (var o in input.Obstacles) worst = MathF.Min(worst, DistanceTo(o, p));
            }
        }
        return worst;
    }
}
