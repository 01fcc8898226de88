/*
 * Checks sphere overlap queries against distances worked out by hand, then the layer, trigger and
 * buffer rules, the refusal of bad input and the release of grid cells. Each test creates a
 * HeadlessHost before its colliders but never steps it, so the queries themselves must take in
 * colliders that were just made, moved, turned or switched. Results are compared as exact
 * sequences, which makes their order part of what is tested.
 */
using System.Numerics;
using static Haltrun.Engine.Tests.Physics.PhysicsFixture;

namespace Haltrun.Engine.Tests.Physics;

public class OverlapSphereTests
{
    /// <summary>
    /// Most distances sit 0.01 either side of contact. A target reaching x = 0.5 and a query of
    /// radius 1 meet at x = 1.5, so 1.49 hits and 1.51 misses; the lying capsule's tip at 1.5 moves
    /// that limit to 2.5, and the turned box's corner moves it to 1.707.
    /// </summary>
    [Theory]
    // query centre x, radius, expected: target shapes sit at the origin
    [InlineData("sphere", 1.49f, 1f, true)]   // sphere r 0.5
    [InlineData("sphere", 1.51f, 1f, false)]
    [InlineData("box", 1.49f, 1f, true)]      // box 1 x 1 x 1: face at x = 0.5
    [InlineData("box", 1.51f, 1f, false)]
    [InlineData("box corner", 1.2f, 1f, true)] // box turned 45 about y: corner at x = 0.707
    [InlineData("box corner", 1.75f, 1f, false)]
    [InlineData("capsule", 1.49f, 1f, true)]  // capsule r 0.5 along y
    [InlineData("capsule lying", 2.49f, 1f, true)] // along x, height 3: cap tip at x = 1.5
    [InlineData("capsule lying", 2.51f, 1f, false)]
    [InlineData("sphere", 0f, 0.01f, true)]   // query inside the shape
    public void SphereTouchesEachShape(string shape, float x, float radius, bool expected)
    {
        using var host = new HeadlessHost(frameTime: 0.02);
        Collider target = shape switch
        {
            "sphere" => Sphere(Vector3.Zero, 0.5f),
            "box" => Box(Vector3.Zero, Vector3.One),
            "box corner" => Box(Vector3.Zero, Vector3.One),
            "capsule" => Capsule(Vector3.Zero, 0.5f, 2),
            _ => Capsule(Vector3.Zero, 0.5f, 3, direction: 0),
        };
        // The turn comes after the collider is made, so the query has to use the new rotation.
        if (shape == "box corner") target.Transform.Rotation = Quat.Euler(0, 45, 0);
        var results = new Collider[4];
        int n = Engine.Physics.OverlapSphere(new Vector3(x, 0, 0), radius, results, LayerMask.Everything);
        // The buffer has room for four, so a target reported twice would show as a count of 2.
        Assert.Equal(expected ? 1 : 0, n);
        if (expected) Assert.Same(target, results[0]);
    }

    [Fact]
    public void MasksTriggersBufferAndSwitchesFilterTheResults()
    {
        using var host = new HeadlessHost(frameTime: 0.02);
        var a = Sphere(new Vector3(1, 0, 0), 0.5f, Layers.Character, name: "a");
        var b = Capsule(new Vector3(-1, 0, 0), 0.4f, 1.8f, layer: Layers.Character, name: "b");
        var wall = Box(new Vector3(0, 0, 1), Vector3.One, Layers.Obstacle, name: "wall");
        var volume = Box(new Vector3(0, 0, -1), Vector3.One, Layers.Character, trigger: true, name: "volume");
        var outside = Sphere(new Vector3(10, 0, 0), 0.5f, Layers.Character, name: "outside");
        var characters = LayerMask.FromLayer(Layers.Character);
        var buffer = new Collider[8];

        int n = Engine.Physics.OverlapSphere(Vector3.Zero, 3, buffer, characters);
        // Only the first n slots belong to this query; later calls reuse the buffer, and slots
        // past n may still hold earlier results.
        Assert.Equal(new Collider[] { a, b, volume }, buffer.Take(n));
        n = Engine.Physics.OverlapSphere(Vector3.Zero, 3, buffer, characters, QueryTriggerInteraction.Ignore);
        Assert.Equal(new Collider[] { a, b }, buffer.Take(n));
        // The overload without mask or buffer also returns the wall and the trigger volume; only
        // the sphere at x = 10 is left out, by distance.
        Assert.Equal(new Collider[] { a, b, wall, volume }, Engine.Physics.OverlapSphere(Vector3.Zero, 3));

        var small = new Collider[2];
        // Four colliders are in reach but only two fit: the query fills the buffer and returns 2,
        // the number written, not the number in reach.
        Assert.Equal(2, Engine.Physics.OverlapSphere(Vector3.Zero, 3, small, LayerMask.Everything));
        Assert.Equal(new Collider[] { a, b }, small);

        // One collider is switched off by its own flag and the other through its object; either
        // way it must drop out of the next query.
        a.Enabled = false;
        b.GameObject.SetActive(false);
        n = Engine.Physics.OverlapSphere(Vector3.Zero, 3, buffer, characters);
        Assert.Equal(new Collider[] { volume }, buffer.Take(n));

        // switched back on, a collider is found again, now after the others
        a.Enabled = true;
        n = Engine.Physics.OverlapSphere(Vector3.Zero, 3, buffer, characters);
        Assert.Equal(new Collider[] { volume, a }, buffer.Take(n));
        Assert.DoesNotContain(outside, buffer.Take(n));
    }

    [Fact]
    public void BadQueryInputIsRefusedWithItsName()
    {
        using var host = new HeadlessHost(frameTime: 0.02);
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => Engine.Physics.OverlapSphere(Vector3.Zero, -1, new Collider[1], LayerMask.Everything));
        Assert.Equal("radius", e.ParamName);
        // Assert.Throws accepts only the exact exception type, so a NaN origin must give a plain
        // ArgumentException and not a type derived from it.
        Assert.Throws<ArgumentException>(() => Engine.Physics.Raycast(new Vector3(float.NaN, 0, 0), Vector3.UnitZ));
        Assert.Throws<ArgumentOutOfRangeException>(() => Engine.Physics.IgnoreLayerCollision(32, 0));
    }

    [Fact]
    public void GridCellsAreFreedWhenCollidersLeaveThem()
    {
        using var host = new HeadlessHost(frameTime: 0.02);
        var world = host.Runtime.Service<PhysicsWorld>();
        var s = Sphere(Vector3.Zero, 0.5f);
        // The count for one sphere is measured, not written down, so the test does not depend on
        // the cell size.
        int oneSphere = world.OccupiedCellCount;
        Assert.True(oneSphere > 0);
        for (int i = 1; i <= 20; i++)
        {
            s.Transform.Position = new Vector3(i * 3.1f, 0, 0);
            Engine.Physics.CheckSphere(Vector3.Zero, 0.1f, LayerMask.Everything); // any query syncs
        }
        // The sphere has moved in 20 hops to x = 62. Cells kept after it left them would add up,
        // so a count equal to the first shows they were released.
        Assert.Equal(oneSphere, world.OccupiedCellCount);
        // No query follows the switch, so both counts must fall to zero by the time they are read.
        s.Enabled = false;
        Assert.Equal(0, world.OccupiedCellCount);
        Assert.Equal(0, world.ColliderCount);
    }
}
