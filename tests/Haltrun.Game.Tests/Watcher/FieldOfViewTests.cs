using System.Numerics;
using Haltrun.Engine;
using Haltrun.Game;

namespace Haltrun.Game.Tests.Watcher;

public class FieldOfViewTests
{
    [Theory]
    // full view angle, runner's angle off the forward direction, seen
    [InlineData(180f, 90f, false)]  // exactly at half the angle: not seen
    [InlineData(180f, 89f, true)]
    [InlineData(0f, 0f, false)]     // a closed cone sees nothing, not even straight ahead
    [InlineData(90f, 44f, true)]
    [InlineData(90f, -44f, true)]
    [InlineData(90f, 46f, false)]
    [InlineData(360f, 179f, true)]  // an all-round cone sees behind itself
    public void HalfAngleRuleIsStrict(float viewAngle, float runnerAngle, bool seen)
    {
        CharacterController runner = null!;
        using var rig = new ConeRig(viewAngle, scene: _ => runner = ConeRig.Runner(ConeRig.AtAngle(runnerAngle, 5f)));
        rig.Host.Step();
        Assert.Equal(seen, rig.Cone.characters.Contains(runner));
        Assert.Equal(seen, runner.outline.Enabled);
        Assert.Equal(1, rig.Cone.targetsInViewRadiusCount); // in the radius either way
    }

    [Fact]
    public void RunnerBehindAnObstacle_IsNeitherReportedNorListed()
    {
        CharacterController hidden = null!, open = null!;
        using var rig = new ConeRig(scene: _ =>
        {
            hidden = ConeRig.Runner(new Vector3(0f, 0f, 6f), "hidden");
            open = ConeRig.Runner(ConeRig.AtAngle(30f, 6f), "open");
            ConeRig.Wall(new Vector3(0f, 0f, 3f), new Vector3(1f, 2f, 0.2f));
        });
        rig.Host.Step();
        Assert.Equal(new[] { open }, rig.Cone.characters);
        Assert.False(hidden.outline.Enabled);
        Assert.True(open.outline.Enabled);
    }

    [Theory]
    // runner height above the cone, horizontal distance straight ahead, seen (view angle 60, radius 10)
    [InlineData(2f, 5f, true)]    // tilted 21.8 degrees: inside 30
    [InlineData(4f, 5f, false)]   // tilted 38.7 degrees: outside, though straight ahead on the map
    [InlineData(-4f, 5f, false)]  // below counts the same
    [InlineData(7f, 8f, false)]   // 10.6 away in 3-D: outside the radius
    public void HeightTiltsTheDirection(float height, float distance, bool seen)
    {
        CharacterController runner = null!;
        using var rig = new ConeRig(60f, scene: _ => runner = ConeRig.Runner(new Vector3(0f, height, distance)));
        rig.Host.Step();
        Assert.Equal(seen, rig.Cone.characters.Contains(runner));
        // The fan stays flat at the cone's own height whatever the runners do.
        Assert.All(rig.Cone.viewMesh.VertexSpan.ToArray(), v => Assert.Equal(0f, v.Y, 4));
    }

    [Theory]
    // view angle, rays per degree, triangles
    [InlineData(90f, 0.5f, 45)]
    [InlineData(45f, 0.5f, 22)]   // 22.5 rounds to even
    [InlineData(50f, 0.25f, 12)]  // 12.5 rounds to even
    [InlineData(10f, 0.1f, 1)]
    public void WithoutObstacles_TheMeshIsARegularFan(float viewAngle, float resolution, int triangles)
    {
        using var rig = new ConeRig(viewAngle, viewRadius: 8f, meshResolution: resolution, coneScale: 2f);
        rig.Host.Step();
        var mesh = rig.Cone.viewMesh;
        Assert.Equal("View Mesh", mesh.Name);
        Assert.Same(mesh, rig.Cone.viewMeshFilter.Mesh);
        Assert.Equal(triangles, mesh.TriangleCount);
        Assert.Equal(triangles + 2, mesh.VertexCount);
        Assert.Equal(Vector3.Zero, mesh.Vertices[0]);
        // Local space through the full inverse: the holder's scale 2 halves the radius.
        for (int k = 1; k < mesh.VertexCount; k++) Assert.Equal(4f, mesh.Vertices[k].Length(), 3);
        var tri = mesh.TriangleSpan;
        for (int k = 0; k < triangles; k++) Assert.Equal((0, k + 1, k + 2), (tri[3 * k], tri[3 * k + 1], tri[3 * k + 2]));
    }

    [Theory]
    // halving steps, triangles added by the refined points at the wall's edge
    [InlineData(0, 0)]
    [InlineData(6, 2)]
    public void AnObstacleEdgeInsertsRefinedPoints(int iterations, int extra)
    {
        // A wall covering the right-hand part of the cone: one hit-to-miss change between rays.
        using var rig = new ConeRig(90f, viewRadius: 10f, meshResolution: 0.2f, edgeResolveIterations: iterations,
            scene: _ => ConeRig.Wall(new Vector3(-4f, 0f, 3f), new Vector3(6f, 2f, 0.5f)));
        rig.Host.Step();
        Assert.Equal(18 + extra, rig.Cone.viewMesh.TriangleCount);
        if (iterations == 0) return;
        // The refined points straddle the wall's right end (its back corner at x = -1, z = 3.25, about 17 degrees left).
        var edge = rig.Cone.FindEdge(rig.Cone.ViewCast(-20f), rig.Cone.ViewCast(-15f));
        Assert.InRange(MathF.Atan2(edge.pointA.X, edge.pointA.Z) * Mathf.Rad2Deg, -17.5f, -16.5f);
        Assert.InRange(MathF.Atan2(edge.pointB.X, edge.pointB.Z) * Mathf.Rad2Deg, -17.5f, -16.5f);
        Assert.True(edge.pointA.Z < 3.3f && edge.pointB.Length() > 9.9f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_cone_prepared_before_it_first_wakes_sees_and_draws_as_one_that_was_not(bool prepare)
    {
        // More runners in range than the scan's first buffer holds.
        var runners = new List<CharacterController>();
        using var rig = new ConeRig(90f, viewRadius: 10f, meshResolution: 0.5f, scene: r =>
        {
            for (int i = 0; i < 40; i++) runners.Add(ConeRig.Runner(ConeRig.AtAngle(-40f + 2f * i, 6f), $"Runner {i}"));
            r.Cone.GameObject.SetActive(false);
        });
        if (prepare) rig.Cone.Prepare();

        rig.Cone.GameObject.SetActive(true);
        rig.Host.Step();

        Assert.Equal(runners, rig.Cone.characters);
        Assert.Equal(40, rig.Cone.targetsInViewRadiusCount);
        Assert.Equal("View Mesh", rig.Cone.viewMesh.Name);
        Assert.Same(rig.Cone.viewMesh, rig.Cone.viewMeshFilter.Mesh);
        Assert.Equal(45, rig.Cone.viewMesh.TriangleCount);
    }

    [Fact]
    public void ViewCastAndDirections()
    {
        using var rig = new ConeRig(scene: _ => ConeRig.Wall(new Vector3(0f, 0f, 4f), new Vector3(2f, 2f, 0.5f)));
        rig.Cone.Transform.Parent!.Rotation = Quat.Euler(0f, 90f, 0f);
        Assert.Equal(new Vector3(1f, 0f, 0f), rig.Cone.DirFromAngle(0f, false), new Vec3Comparer());
        Assert.Equal(new Vector3(0f, 0f, 1f), rig.Cone.DirFromAngle(0f, true), new Vec3Comparer());
        var hit = rig.Cone.ViewCast(0f);
        Assert.True(hit.hit);
        Assert.Equal(3.75f, hit.dst, 3);
        var miss = rig.Cone.ViewCast(90f);
        Assert.False(miss.hit);
        Assert.Equal(10f, miss.dst);
        Assert.Equal(new Vector3(10f, 0f, 0f), miss.point, new Vec3Comparer());
    }

    [Fact]
    public void OffTwice_ReportsNotDetectTwice_AndKeepsTheList()
    {
        CharacterController runner = null!;
        using var rig = new ConeRig(scene: _ => runner = ConeRig.Runner(new Vector3(0f, 0f, 5f)));
        rig.Host.Step();
        Assert.True(runner.outline.Enabled);

        rig.Cone.Off();
        Assert.False(rig.Cone.GameObject.ActiveSelf);
        Assert.False(runner.outline.Enabled);
        Assert.Equal(new[] { runner }, rig.Cone.characters);

        runner.outline.Enabled = true; // shows whether the second call reaches the runner
        rig.Cone.Off();
        Assert.False(runner.outline.Enabled);

        rig.Host.Step(5); // inactive: no scan, no drawing
        Assert.Equal(new[] { runner }, rig.Cone.characters);
    }

    private sealed class Vec3Comparer : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-4f;
        public int GetHashCode(Vector3 v) => 0;
    }
}
