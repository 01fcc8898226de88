/*
 * Checks the engine's ray queries against colliders placed where the hit distance can be worked
 * out by hand. Each test opens a HeadlessHost, builds shapes with the fixture's helpers, then
 * casts rays and compares collider, distance, point or normal. No test here steps the host, so a
 * collider that was moved, scaled, relayered or switched off must be seen by the very next query.
 * The theories share Make, which turns a shape label into a collider centred at z = 5; the facts
 * build their own scenes and change them between queries.
 */
using System.Numerics;
using static Haltrun.Engine.Tests.Physics.PhysicsFixture;

namespace Haltrun.Engine.Tests.Physics;

public class RaycastTests
{
    /// <summary>
    /// Distances run from z = 0 to the near surface of a shape centred at z = 5. On the unit sphere
    /// a ray at y = 0.6 has a half chord of sqrt(1 - 0.36) = 0.8, so it hits at 4.2. On the capsule
    /// cap the cap centre is at y = 2 / 2 - 0.5 = 0.5, so a ray at y = 0.8 is 0.3 off it, the half
    /// chord is 0.4 and the hit is at 4.6. Normals point back from the surface towards the ray's
    /// side.
    /// </summary>
    public static TheoryData<string, Vector3, float, Vector3> Shapes => new()
    {
        // shape, ray origin (ray runs along +z), expected distance, expected normal
        { "sphere", new(0, 0, 0), 4f, new(0, 0, -1) },
        { "sphere scaled x2", new(0, 0, 0), 4f, new(0, 0, -1) },
        { "sphere off centre", new(0, 0.6f, 0), 5f - 0.8f, new(0, 0.6f, -0.8f) },
        { "box", new(0.9f, 0.9f, 0), 4f, new(0, 0, -1) },
        { "box turned 90 about z", new(1.2f, 0, 0), 4.5f, new(0, 0, -1) },
        { "box turned 45 about y", new(0.3f, 0, 0), 5f - MathF.Sqrt(2) + 0.3f, Vector3.Normalize(new(1, 0, -1)) },
        { "capsule side", new(0, 0, 0), 4.5f, new(0, 0, -1) },
        { "capsule cap", new(0, 0.8f, 0), 4.6f, new(0, 0.6f, -0.8f) },
        { "capsule along x, cap", new(1.2f, 0, 0), 5f - MathF.Sqrt(0.25f - 0.04f), Vector3.Normalize(new(0.2f, 0, -MathF.Sqrt(0.21f))) },
        { "capsule stretched by scale", new(0, 1.2f, 0), 4.5f, new(0, 0, -1) },
    };

    /// <summary>
    /// Builds the collider for a label used by Shapes or by the rows of RayMisses. The label is the
    /// only link between the data and the shape, so a renamed label has to change in both places.
    /// </summary>
    private static Collider Make(string shape)
    {
        var at = new Vector3(0, 0, 5);
        switch (shape)
        {
            case "sphere":
            case "sphere off centre": return Sphere(at, 1);
            case "sphere scaled x2":
            {
                var s = Sphere(at, 0.5f);
                // World radius becomes 0.5 * 2 = 1, so the expected hit is the same 4 as for the
                // plain sphere; ignoring the scale would give 4.5.
                s.Transform.LocalScale = new Vector3(2);
                return s;
            }
            case "box": return Box(at, new Vector3(2));
            case "box turned 90 about z":
            {
                var b = Box(at, new Vector3(1, 3, 1));
                // The turn lays the 3 m side along x, so the box reaches x = 1.5 and the ray at x
                // = 1.2 hits it. Unturned it would reach only x = 0.5 and the ray would miss.
                b.Transform.Rotation = Quat.Euler(0, 0, 90);
                return b;
            }
            case "box turned 45 about y":
            {
                var b = Box(at, new Vector3(2));
                // An edge now faces the ray, sqrt(2) in front of the centre. The surface recedes
                // by 1 for each unit of x, so at x = 0.3 the hit is at 5 - 1.414 + 0.3 = 3.886.
                b.Transform.Rotation = Quat.Euler(0, 45, 0);
                return b;
            }
            case "capsule side":
            case "capsule cap": return Capsule(at, 0.5f, 2);
            // The straight part ends at x = 3 / 2 - 0.5 = 1, so a ray at x = 1.2 lands on the
            // round end, 0.2 off the cap's centre.
            case "capsule along x, cap": return Capsule(at, 0.5f, 3, direction: 0);
            case "capsule stretched by scale":
            {
                var c = Capsule(at, 0.5f, 2);
                // Only the length doubles, to 4, while the radius stays 0.5. The ray at y = 1.2
                // then meets the straight side; the unscaled capsule ends at y = 1 and would be
                // missed.
                c.Transform.LocalScale = new Vector3(1, 2, 1);
                return c;
            }
            // Fails the test on a label without a case, so a mistyped row can't pass unnoticed.
            default: throw new ArgumentException(shape);
        }
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void RayMeetsEachShapeAtItsSurface(string shape, Vector3 origin, float distance, Vector3 normal)
    {
        using var host = new HeadlessHost(frameTime: 0.02);
        var target = Make(shape);

        // The shape label is passed as the failure message, which tells which row missed.
        Assert.True(Engine.Physics.Raycast(origin, Vector3.UnitZ, out var hit, 100, LayerMask.Everything), shape);
        Assert.Same(target, hit.Collider);
        Assert.Same(target.Transform, hit.Transform);
        Assert.Equal(distance, hit.Distance, 3);
        AssertNear(origin + Vector3.UnitZ * distance, hit.Point);
        AssertNear(normal, hit.Normal);
    }

    /// <summary>
    /// Rows give the ray's origin, the z part of its direction and its length; the direction's x
    /// and y are zero. The sphere row at x = 1.1 passes 0.1 beside the radius of 1, and the capsule
    /// row stops at 4.4, short of the surface at 4.5.
    /// </summary>
    [Theory]
    [InlineData("sphere", 1.1f, 0f, 0f, 1f, 100f)]   // passes beside
    [InlineData("box", 0f, 0f, 0f, -1f, 100f)]       // points away
    [InlineData("capsule side", 0f, 0f, 0f, 1f, 4.4f)] // too short
    [InlineData("box", 0f, 0f, 5f, 1f, 100f)]        // starts inside
    [InlineData("capsule cap", 0f, 0.8f, 5f, 1f, 100f)]
    [InlineData("sphere", 0f, 0f, 0f, 0f, 100f)]     // no direction
    public void RayMisses(string shape, float ox, float oy, float oz, float dz, float max)
    {
        using var host = new HeadlessHost(frameTime: 0.02);
        Make(shape);
        Assert.False(Engine.Physics.Raycast(new Vector3(ox, oy, oz), new Vector3(0, 0, dz), out var hit, max, LayerMask.Everything));
        // A miss must also leave no collider in the out value, so a caller who reads it finds null
        // and not an earlier answer.
        Assert.Null(hit.Collider);
    }

    [Fact]
    public void MaskTriggersAndSwitchedOffCollidersDecideWhatIsHit()
    {
        using var host = new HeadlessHost(frameTime: 0.02);
        var near = Box(new Vector3(0, 0, 3), Vector3.One, Layers.Obstacle, name: "near");
        var far = Box(new Vector3(0, 0, 6), Vector3.One, Layers.Default, name: "far");
        // Its near face at z = 1 lies before those of near (2.5) and far (5.5), so the trigger
        // wins whenever a query lets it in.
        var trigger = Box(new Vector3(0, 0, 1.5f), Vector3.One, Layers.Default, trigger: true, name: "trigger");
        var obstacles = LayerMask.FromLayer(Layers.Obstacle);

        Assert.True(Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 100, obstacles));
        Assert.Same(near, hit.Collider);
        // The trigger shares the Default layer with far, so only the Ignore argument can keep it
        // out. The result isn't asserted because a miss would leave a null collider and fail the
        // next check.
        Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 100, LayerMask.FromLayer(Layers.Default), QueryTriggerInteraction.Ignore);
        Assert.Same(far, hit.Collider);
        // Without a trigger argument the query does report triggers.
        Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 100, LayerMask.Everything);
        Assert.Same(trigger, hit.Collider);

        // Two ways out of the queries are covered: the component's own switch and the whole
        // object's active state. Both have to work without a step in between.
        trigger.Enabled = false;
        near.GameObject.SetActive(false);
        Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 100, LayerMask.Everything);
        Assert.Same(far, hit.Collider);
        Assert.False(Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100, obstacles));

        near.GameObject.SetActive(true);
        Assert.True(Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 100, obstacles));
        Assert.Same(near, hit.Collider);
    }

    [Fact]
    public void QueriesFollowTheTransformAndForgetWhereAColliderWas()
    {
        using var host = new HeadlessHost(frameTime: 0.02);
        var parent = new GameObject("parent");
        var box = Box(new Vector3(0, 0, 5), Vector3.One);
        // Passing true keeps the box at its world place, which makes its local position (0, 0, 5).
        // Later moves of the parent carry it along from there.
        box.Transform.SetParent(parent.Transform, true);

        parent.Transform.Position = new Vector3(30, 0, 0); // far, several grid cells away
        // The old place must be empty as well as the new one filled; a query structure that only
        // added the new place would still hit here.
        Assert.False(Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100f));
        Assert.True(Engine.Physics.Raycast(new Vector3(30, 0, 0), Vector3.UnitZ, out var hit, 100f));
        Assert.Equal(4.5f, hit.Distance, 3);

        // The scale acts on the child's offset as well as its size: centre 5 * 3 = 15, half depth
        // 1.5, so the near face is at 13.5.
        parent.Transform.LocalScale = new Vector3(1, 1, 3); // box now 3 deep, centre at z = 15
        Assert.True(Engine.Physics.Raycast(new Vector3(30, 0, 0), Vector3.UnitZ, out hit, 100f));
        Assert.Equal(13.5f, hit.Distance, 3);
    }

    [Fact]
    public void LongRaysCrossTheGridAndRaycastAllSortsByDistance()
    {
        using var host = new HeadlessHost(frameTime: 0.02);
        // Created farthest first, so the sorted order expected below can't come from creation
        // order.
        var far = Box(new Vector3(0, 0, 400), Vector3.One, name: "far");
        var mid = Sphere(new Vector3(0, 0, 40), 1, name: "mid");
        var near = Capsule(new Vector3(0, 0, 4), 0.5f, 2, name: "near");
        // Starting at z = 10 leaves near behind the origin, so mid is the first thing ahead.
        Assert.True(Engine.Physics.Raycast(new Vector3(0, 0, 10), Vector3.UnitZ, out var hit, 1000, LayerMask.Everything));
        Assert.Same(mid, hit.Collider);
        Assert.True(Engine.Physics.Raycast(new Vector3(0, 0, 50), Vector3.UnitZ, out hit, 1000, LayerMask.Everything));
        Assert.Same(far, hit.Collider);

        // The buffer is smaller than the number of hits on purpose: the nearest ones have to
        // survive, wherever the search came upon the rest.
        var hits = new RaycastHit[2];
        int n = Engine.Physics.RaycastAll(new Vector3(0, 0, -10), Vector3.UnitZ, hits, 1000, LayerMask.Everything);
        Assert.Equal(2, n); // three on the ray, buffer of two: the nearest two
        Assert.Same(near, hits[0].Collider);
        Assert.Same(mid, hits[1].Collider);
    }

    [Fact]
    public void AQueryOnOneLayerLeavesOthersStaleButNeverAnswersFromAStaleShape()
    {
        using var host = new HeadlessHost();
        var target = Sphere(new Vector3(0, 0, 5), 0.5f, layer: 3);
        var mask3 = LayerMask.FromLayer(3);
        var mask4 = LayerMask.FromLayer(4);
        Assert.True(Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 20f, mask3));
        Assert.Equal(4.5f, hit.Distance, 3);

        target.Transform.Position = new Vector3(0, 0, 8);
        // The query on layer 4 comes between the move and the next query on layer 3. It must not
        // mark the moved sphere as up to date, or the next ray would find it at 4.5 instead of
        // 7.5.
        Assert.False(Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 20f, mask4));
        Assert.True(Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 20f, mask3));
        Assert.Equal(7.5f, hit.Distance, 3);

        // moved while another layer was asked for, then put on that layer: found where it is now
        target.Transform.Position = new Vector3(0, 0, 12);
        Assert.False(Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 20f, mask4));
        target.GameObject.Layer = 4;
        Assert.True(Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 20f, mask4));
        Assert.Equal(11.5f, hit.Distance, 3);
        // Counts exactly one, so the collider is neither missing from its new layer nor listed
        // twice.
        Assert.Equal(1, Engine.Physics.OverlapSphere(new Vector3(0, 0, 12), 1f, new Collider[4], mask4));
        // The old layer must have let go of it.
        Assert.False(Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 20f, mask3));
    }

    /// <summary>
    /// In the slanted rows, x and z grow together. From x = -2, z = 2 the ray reaches z = 4 after 2
    /// units on each axis, 2 * sqrt(2) = 2.828 long. From x = -6 it reaches x = -1 only at z = 7,
    /// behind the box, and misses.
    /// </summary>
    [Theory]
    // A 2 m box centred at z = 5 (faces at x, y = -1 and 1, z = 4 and 6). Rays with zero
    // components (the cone's flat rays, the runners' straight ones) and rays ending at the face.
    // origin, direction, length, distance of the hit (-1: none)
    [InlineData(1f, 0f, 0f, 0f, 0f, 1f, 100f, 4f)]          // along +z on the plane of a side face: touches
    [InlineData(1.0005f, 0f, 0f, 0f, 0f, 1f, 100f, -1f)]    // just outside it, within rounding slack: misses
    [InlineData(1.01f, 0f, 0f, 0f, 0f, 1f, 100f, -1f)]
    [InlineData(-3f, 0.5f, 5f, 1f, 0f, 0f, 100f, 2f)]       // along +x
    [InlineData(-2f, 0f, 2f, 1f, 0f, 1f, 100f, 2.828427f)]  // in a plane, onto the near face
    [InlineData(-4f, 0f, 2f, 1f, 0f, 1f, 100f, 4.242641f)]  // in a plane, onto a side face
    [InlineData(-6f, 0f, 2f, 1f, 0f, 1f, 100f, -1f)]        // in a plane, passing behind the corner
    [InlineData(0f, 0f, 0f, 0f, 0f, 1f, 4f, 4f)]            // ends exactly at the face
    [InlineData(0f, 0f, 0f, 0f, 0f, 1f, 3.99f, -1f)]        // ends short of it
    [InlineData(0f, 0f, 8f, 0f, 0f, 1f, 100f, -1f)]         // starts beyond, moving away
    public void RaysWithZeroComponentsMeetBoxesExactlyAsTheyLie(float ox, float oy, float oz, float dx, float dy, float dz, float max, float distance)
    {
        using var host = new HeadlessHost(frameTime: 0.02);
        var box = Box(new Vector3(0, 0, 5), new Vector3(2), Layers.Obstacle);
        var origin = new Vector3(ox, oy, oz);
        var dir = Vector3.Normalize(new Vector3(dx, dy, dz));
        // A mask of one layer and a mask of all layers must give the same answer for the same ray.
        foreach (var mask in new[] { LayerMask.FromLayer(Layers.Obstacle), LayerMask.Everything })
        {
            bool hit = Engine.Physics.Raycast(origin, dir, out var h, max, mask);
            Assert.Equal(distance >= 0, hit);
            if (hit) Assert.Equal(distance, h.Distance, 4);
            // There is room for two hits, so a box reported twice would show up as a count of 2.
            var all = new RaycastHit[2];
            Assert.Equal(distance >= 0 ? 1 : 0, Engine.Physics.RaycastAll(origin, dir, all, max, mask));
        }
    }

    [Fact]
    public void RaysOnSeveralMasksFollowCollidersComingGoingAndSwitchingLayers()
    {
        using var host = new HeadlessHost(frameTime: 0.02);
        // one box per layer 10..15, the one on layer 10 + k at z = 3 + k
        var boxes = new BoxCollider[6];
        for (int k = 0; k < boxes.Length; k++) boxes[k] = Box(new Vector3(0, 0, 3f + k), Vector3.One, 10 + k, name: $"box {k}");
        // The last mask holds two layers, so its answer must be the nearer of what layers 13 and
        // 15 hold.
        var few = new[] { LayerMask.FromLayer(10), LayerMask.FromLayer(13), LayerMask.FromLayer(15), new LayerMask((1 << 13) | (1 << 15)) };
        var many = new[] { 10, 11, 12, 13, 14, 15 }.Select(LayerMask.FromLayer).ToArray();

        // Names the nearest collider for a mask, or gives "-" on a miss, so that one string
        // compares the answers for a whole row of masks.
        string Nearest(LayerMask m) => Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var h, 50f, m) ? h.Collider!.GameObject.Name : "-";
        string Ask(LayerMask[] masks) => string.Join(", ", masks.Select(Nearest));

        Assert.Equal("box 0, box 3, box 5, box 3", Ask(few));
        // Asked again with nothing changed, so a repeated query has to agree with the first.
        Assert.Equal("box 0, box 3, box 5, box 3", Ask(few));
        // Layer 13 is now empty, so its mask misses and the combined mask falls through to box 5
        // on layer 15.
        boxes[3].GameObject.Layer = 12;
        Assert.Equal("box 0, -, box 5, box 5", Ask(few));
        boxes[5].Enabled = false;
        Assert.Equal("box 0, -, -, -", Ask(few));
        boxes[5].Enabled = true;
        // Placed in front of the whole row, it must replace box 5 as the answer for both masks
        // that contain layer 15.
        Box(new Vector3(0, 0, 1.5f), Vector3.One, 15, name: "new box");
        Assert.Equal("box 0, -, new box, new box", Ask(few));
        // more masks than are kept, then the first ones again
        Assert.Equal("box 0, box 1, box 2, -, box 4, new box", Ask(many));
        // Box 0 leaves layer 10 empty and fills 13. The combined mask still answers with the new
        // box, which at z = 1.5 is nearer than box 0 at z = 3.
        boxes[0].GameObject.Layer = 13;
        Assert.Equal("-, box 0, new box, new box", Ask(few));
    }
}
