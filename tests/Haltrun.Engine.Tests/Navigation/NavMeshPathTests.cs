/*
 * Checks the corners, status, clearance, length and allocations of NavMesh.CalculatePath, plus the
 * refusal of bad build input. A test opens a host, builds the static NavMesh from a NavFixtures
 * input and passes in a NavMeshPath that each query overwrites. Simple walls have answers worked
 * out by hand; the random field is judged against GridRoute, a separate grid search that gives an
 * upper bound for the length. GridRoute and RandomWalkable both ask NavMesh.IsWalkable, so they
 * need a built area first.
 */
using System.Numerics;

namespace Haltrun.Engine.Tests.Navigation;

public class NavMeshPathTests
{
    public static TheoryData<string, NavObstacle> Walls => new()
    {
        { "box", NavFixtures.Wall },
        { "turned box", NavObstacle.Box(new Vector3(8, 0, 20), new Vector3(10, 1, 1), 30f) },
        { "post", NavObstacle.Circle(new Vector3(8, 0, 20), 3f) },
    };

    [Theory]
    [MemberData(nameof(Walls))]
    public void PathAroundAnObstacleStartsAtTheStartAndKeepsTheRadiusClear(string name, NavObstacle wall)
    {
        using var host = new HeadlessHost();
        var input = NavFixtures.WallLevel(wall);
        NavMesh.Build(input);
        var path = new NavMeshPath();
        var from = new Vector3(8, 0.25f, 10);
        var to = new Vector3(8, 0, 30);

        Assert.True(NavMesh.CalculatePath(from, to, path), name);
        Assert.Equal(NavMeshPathStatus.Complete, path.Status);
        // The straight line along x 8 hits each of these obstacles, so at least one bend must lie
        // between start and end.
        Assert.True(path.CornerCount >= 3, $"{name}: {path.CornerCount} corners");
        Assert.Equal(from, path.Corners[0]);
        Assert.Equal(to, path.Corners[path.CornerCount - 1]);
        Assert.True(NavFixtures.Clearance(input, path) >= 0.5f - 1e-3f, name);
    }

    [Fact]
    public void PathIsTheShortestWayRoundTheWall()
    {
        using var host = new HeadlessHost();
        NavMesh.Build(NavFixtures.WallLevel(NavFixtures.Wall));
        var path = new NavMeshPath();
        NavMesh.CalculatePath(new Vector3(8, 0, 10), new Vector3(8, 0, 30), path);

        // Round either end of the wall, grown by the radius: x 2.5 (or 13.5), z 19 to 21.
        float expected = 2f * MathF.Sqrt(5.5f * 5.5f + 9f * 9f) + 2f;
        // The four are the start, two corners at one end of the wall, and the target. Each slanted
        // leg covers 5.5 in x and 9 in z, about 10.55, and the stretch past the wall adds 2, about
        // 23.1 in all.
        Assert.Equal(4, path.CornerCount);
        Assert.InRange(path.Length, expected - 1e-3f, expected + 0.01f);
    }

    [Fact]
    public void ClearLineGivesTwoCornersAndSamePointGivesOne()
    {
        using var host = new HeadlessHost();
        NavMesh.Build(NavFixtures.WallLevel(NavFixtures.Wall));
        var path = new NavMeshPath();

        Assert.True(NavMesh.CalculatePath(new Vector3(1, 0, 5), new Vector3(15, 0, 15), path));
        Assert.Equal(2, path.CornerCount);

        var p = new Vector3(4, 0, 4);
        // The same path object still holds two corners from the query above, so this also checks
        // that the old result is dropped.
        Assert.True(NavMesh.CalculatePath(p, p, path));
        Assert.Equal(NavMeshPathStatus.Complete, path.Status);
        Assert.Equal(1, path.CornerCount);
        Assert.Equal(p, path.Corners[0]);
    }

    public static TheoryData<string, Vector3> UnreachableTargets => new()
    {
        { "behind a wall across the floor", new Vector3(8, 0, 30) },
        { "inside the wall", new Vector3(8, 0, 20) },
        { "off the floor", new Vector3(8, 0, 60) },
    };

    [Theory]
    [MemberData(nameof(UnreachableTargets))]
    public void UnreachableTargetIsReportedAsPartialAndEndsOnTheNearSide(string name, Vector3 target)
    {
        using var host = new HeadlessHost();
        // The wall is 20 wide around x 8, from -2 to 18, so it overlaps both edges of the 16 wide
        // floor and leaves no way round.
        var input = NavFixtures.WallLevel(NavObstacle.Box(new Vector3(8, 0, 20), new Vector3(20, 1, 1)));
        NavMesh.Build(input);
        var path = new NavMeshPath();

        // A partial path still returns true, so callers must read Status to learn whether the
        // target was reached.
        Assert.True(NavMesh.CalculatePath(new Vector3(8, 0, 10), target, path), name);
        Assert.Equal(NavMeshPathStatus.Partial, path.Status);
        var end = path.Corners[path.CornerCount - 1];
        Assert.True(end.Z < 20f - 0.5f, $"{name}: ends at {end}");
        Assert.True(NavMesh.IsWalkable(end), name);
    }

    [Fact]
    public void StartInsideTheGrownObstacleIsMovedOntoTheWalkableArea()
    {
        using var host = new HeadlessHost();
        NavMesh.Build(NavFixtures.WallLevel(NavFixtures.Wall));
        var path = new NavMeshPath();
        var from = new Vector3(8, 0, 19.3f); // within the radius of the wall's near face

        Assert.True(NavMesh.CalculatePath(from, new Vector3(8, 0, 30), path));
        var first = path.Corners[0];
        Assert.True(NavMesh.IsWalkable(first));
        // The grown face is 0.3 away; the start moves just past it.
        Assert.InRange(Vector2.Distance(first.XZ(), from.XZ()), 0.3f, 0.31f);
        Assert.Equal(from.Y, first.Y);
    }

    [Fact]
    public void WithoutABuiltAreaThePathIsInvalidAndNothingThrows()
    {
        using var host = new HeadlessHost();
        var path = new NavMeshPath();
        Assert.False(NavMesh.CalculatePath(Vector3.Zero, Vector3.UnitZ, path));
        Assert.Equal(NavMeshPathStatus.Invalid, path.Status);
        Assert.Equal(0, path.CornerCount);
        Assert.True(host.Log.Contains("no walkable area"));
    }

    [Fact]
    public void RandomQueriesOnALevelFieldGiveClearPathsNoLongerThanAGridRoute()
    {
        using var host = new HeadlessHost();
        var input = NavFixtures.Field(seed: 7);
        NavMesh.Build(input);
        var path = new NavMeshPath();
        var rng = new Random(3);
        // Must come after NavMesh.Build, because the constructor samples IsWalkable once for each
        // cell: 64 by 480 cells of 0.25.
        var grid = new GridRoute(-8, 0, 8, 120, 0.25f);
        int complete = 0;
        for (int q = 0; q < 60; q++)
        {
            var from = RandomWalkable(rng);
            var to = RandomWalkable(rng);
            Assert.True(NavMesh.CalculatePath(from, to, path));
            Assert.Equal(from, path.Corners[0]);
            Assert.True(NavFixtures.Clearance(input, path) >= 0.5f - 2e-3f, $"query {q} from {from} to {to}");
            // Random obstacles can close off a pocket, so a partial path is allowed here, as long
            // as more than 50 of the 60 queries complete.
            if (path.Status != NavMeshPathStatus.Complete) continue;
            complete++;
            Assert.Equal(to, path.Corners[path.CornerCount - 1]);
            if (q < 12)
            {
                float gridLength = grid.Length(from.XZ(), to.XZ());
                Assert.True(path.Length <= gridLength + 0.1f, $"query {q}: path {path.Length} longer than grid route {gridLength}");
            }
        }
        Assert.True(complete > 50);
    }

    [Fact]
    public void QueriesAllocateNothingOnceWarm()
    {
        using var host = new HeadlessHost();
        NavMesh.Build(NavFixtures.Field(seed: 11));
        var path = new NavMeshPath();
        var points = new Vector3[64];
        var rng = new Random(5);
        for (int i = 0; i < points.Length; i++) points[i] = RandomWalkable(rng);
        // This first pass lets any reused buffers grow to the size these 63 queries need; the
        // measured pass repeats the same queries, so no larger one can turn up.
        for (int i = 0; i + 1 < points.Length; i++) NavMesh.CalculatePath(points[i], points[i + 1], path);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i + 1 < points.Length; i++) NavMesh.CalculatePath(points[i], points[i + 1], path);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// Obstacle errors name index 1 because WallLevel has already put the wall at index 0.
    /// </summary>
    public static TheoryData<string, Action<NavMeshBuildInput>, string> BadInputs => new()
    {
        { "no floor", i => i.Floors.Clear(), "no floor" },
        { "inverted floor", i => i.Floors[0] = new NavFloorRect(5, 0, 1, 10), "floor 0" },
        { "flat box", i => i.Obstacles.Add(NavObstacle.Box(new Vector3(8, 0, 8), new Vector3(0, 1, 1))), "obstacle 1" },
        { "NaN post", i => i.Obstacles.Add(NavObstacle.Circle(new Vector3(float.NaN, 0, 8), 1)), "obstacle 1" },
        { "negative radius", i => i.AgentRadius = -1, "agent radius" },
    };

    [Theory]
    [MemberData(nameof(BadInputs))]
    public void BadBuildInputIsRefusedNamingTheEntry(string name, Action<NavMeshBuildInput> spoil, string fragment)
    {
        using var host = new HeadlessHost();
        var input = NavFixtures.WallLevel(NavFixtures.Wall);
        spoil(input);
        var e = Assert.Throws<ArgumentException>(() => NavMesh.Build(input));
        Assert.Contains(fragment, e.Message);
        Assert.False(NavMesh.IsBuilt, name);
    }

    private static Vector3 RandomWalkable(Random rng)
    {
        // Draws points over the whole field until one is walkable, so it never returns if the
        // built area has none in that rectangle.
        while (true)
        {
            var p = new Vector3(-8 + (float)rng.NextDouble() * 16, 0, (float)rng.NextDouble() * 120);
            if (NavMesh.IsWalkable(p)) return p;
        }
    }

    /// <summary>8-connected grid route over walkable cell centres: a valid route, so never shorter than the best one.</summary>
    private sealed class GridRoute
    {
        private readonly float minX, minZ, cell;
        private readonly int w, h;
        private readonly bool[] free;

        public GridRoute(float minX, float minZ, float maxX, float maxZ, float cell)
        {
            this.minX = minX; this.minZ = minZ; this.cell = cell;
            // The casts drop any remainder, so the extents should be whole multiples of cell; here
            // 16 / 0.25 gives 64 and 120 / 0.25 gives 480.
            w = (int)((maxX - minX) / cell); h = (int)((maxZ - minZ) / cell);
            free = new bool[w * h];
            for (int z = 0; z < h; z++)
                for (int x = 0; x < w; x++)
                    free[z * w + x] = NavMesh.IsWalkable(Center(x, z));
        }

        private Vector3 Center(int x, int z) => new(minX + (x + 0.5f) * cell, 0, minZ + (z + 0.5f) * cell);

        /// <summary>
        /// Finds the shortest grid route with Dijkstra's algorithm. Both points must lie inside the
        /// grid, since their cell indices aren't checked, and the Y of each Vector2 holds world z.
        /// </summary>
        public float Length(Vector2 from, Vector2 to)
        {
            int sx = (int)((from.X - minX) / cell), sz = (int)((from.Y - minZ) / cell);
            int tx = (int)((to.X - minX) / cell), tz = (int)((to.Y - minZ) / cell);
            var dist = new float[w * h];
            Array.Fill(dist, float.MaxValue);
            var queue = new PriorityQueue<int, float>();
            int s = sz * w + sx;
            dist[s] = 0;
            queue.Enqueue(s, 0);
            while (queue.TryDequeue(out int c, out float d))
            {
                // A cell is queued again whenever a shorter way to it turns up; the older, longer
                // entry is skipped here.
                if (d > dist[c]) continue;
                int cx = c % w, cz = c / w;
                // Step costs are positive, so the distance is final once the target leaves the
                // queue.
                if (cx == tx && cz == tz) break;
                for (int dz = -1; dz <= 1; dz++)
                    for (int dx = -1; dx <= 1; dx++)
                    {
                        int nx = cx + dx, nz = cz + dz;
                        if ((dx | dz) == 0 || nx < 0 || nz < 0 || nx >= w || nz >= h) continue;
                        int n = nz * w + nx;
                        // A diagonal step needs both cells beside it to be free, or the route
                        // could cut across an obstacle's corner.
                        if (!free[n] || (dx != 0 && dz != 0 && (!free[cz * w + nx] || !free[nz * w + cx]))) continue;
                        float nd = d + (dx != 0 && dz != 0 ? 1.41421356f : 1f) * cell;
                        if (nd < dist[n]) { dist[n] = nd; queue.Enqueue(n, nd); }
                    }
            }
            var centerFrom = Center(sx, sz).XZ();
            var centerTo = Center(tx, tz).XZ();
            // The straight legs join the real end points to their cell centres. If the target's
            // cell was never reached, its distance is still float.MaxValue and the result sets no
            // useful bound on the path.
            return dist[tz * w + tx] + Vector2.Distance(from, centerFrom) + Vector2.Distance(to, centerTo);
        }
    }
}
