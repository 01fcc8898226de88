/*
 * Steps a headless engine at 0.02 s a step and checks when two touching solid colliders raise a
 * collision enter, which side hears it and what the report holds. The shapes and bodies come from
 * PhysicsFixture, and a ContactRecorder on one or both sides stores the callbacks for the asserts.
 * Shapes are moved by writing their transforms or left to fall, and the recorders are read after a
 * Step, when the contacts of that step have been reported. The last two tests cover kinematic
 * pairs nobody listens to, which gain an enter once a recorder is added.
 */
using System.Numerics;
using static Haltrun.Engine.Tests.Physics.PhysicsFixture;

namespace Haltrun.Engine.Tests.Physics;

public class CollisionTests
{
    [Fact]
    public void KinematicRunnerMovedIntoAHazardGetsOneCollisionEnterWithTheContactPoint()
    {
        using var host = new HeadlessHost(frameTime: 0.02);
        var hazard = Box(new Vector3(0, 1, 5), new Vector3(2, 2, 1), name: "hazard");
        var hazardLog = hazard.GameObject.AddComponent<ContactRecorder>();
        var runner = Capsule(new Vector3(0, 1, 0), 0.3f, 1.8f, name: "runner");
        var body = Body(runner, kinematic: true);
        var runnerLog = runner.GameObject.AddComponent<ContactRecorder>();

        // Each pass moves the kinematic runner 0.2 m and then steps 0.02 s, so the 10 m/s expected
        // below comes from the change in position alone; no velocity is set.
        for (float z = 3; z <= 4.4f; z += 0.2f)
        {
            runner.Transform.Position = new Vector3(0, 1, z);
            host.Step();
        }
        // hazard face at z = 4.5: touching from z = 4.2 on, and only the first step reports
        Assert.Equal(new[] { "Collision" }, hazardLog.Kinds());
        Assert.Equal(new[] { "Collision" }, runnerLog.Kinds());
        var c = hazardLog.Collisions[0];
        Assert.Same(runner, c.Collider);
        Assert.Same(body, c.Rigidbody);
        Assert.InRange(c.Point.Z, 4.45f, 4.55f);
        // The 1.8 m capsule centred at y = 1 spans y 0.1 to 1.9, and a contact anywhere along its
        // upright side is accepted, with 0.01 to spare.
        Assert.InRange(c.Point.Y, 0.09f, 1.91f);
        AssertNear(new Vector3(0, 0, 1), c.Normal, 0.01f); // from the runner towards the hazard
        var seen = runnerLog.Collisions[0];
        Assert.Same(hazard, seen.Collider);
        Assert.Null(seen.Rigidbody);
        AssertNear(new Vector3(0, 0, -1), seen.Normal, 0.01f);
        Assert.True(seen.RelativeVelocity.Z > 5f, "the runner was moving 10 m/s towards the hazard");

        // leaving and touching again reports again
        runner.Transform.Position = new Vector3(0, 1, 0);
        // This step must run while the shapes are apart: it ends the old contact, so that the move
        // back to z = 4.3 counts as a new one.
        host.Step();
        runner.Transform.Position = new Vector3(0, 1, 4.3f);
        host.Step();
        Assert.Equal(2, hazardLog.Collisions.Count);
    }

    [Fact]
    public void SwingingStaticHazardHitsAStandingKinematicRunner()
    {
        using var host = new HeadlessHost(frameTime: 0.02);
        var pivot = new GameObject("pivot");
        pivot.Transform.Position = new Vector3(0, 4, 0);
        var bob = Sphere(new Vector3(0, 1, 0), 0.5f, name: "bob");
        // Passing true keeps the bob's world position, so it hangs 3 m below the pivot and swings
        // on that radius.
        bob.Transform.SetParent(pivot.Transform, true);
        var log = bob.GameObject.AddComponent<ContactRecorder>();
        var runner = Capsule(new Vector3(2.2f, 1, 0), 0.3f, 1.8f, name: "runner");
        Body(runner, kinematic: true);

        // The value -1 means no hit yet and keeps the loop going. The bob needs its centre at x =
        // 1.4 to touch the runner's near side at x = 1.9; 3 * sin(angle) = 1.4 gives about 28
        // degrees, near i = 19.
        var hitAt = -1;
        for (int i = 0; i < 60 && hitAt < 0; i++)
        {
            pivot.Transform.Rotation = Quat.Euler(0, 0, i * 1.5f); // swings the bob towards +x
            host.Step();
            if (log.Collisions.Count > 0) hitAt = i;
        }
        Assert.True(hitAt > 0, "the bob reaches the runner");
        Assert.InRange(log.Collisions[0].Point.X, 1.8f, 2.0f);
    }

    [Fact]
    public void FallingBodyReportsLandingOnceAndNotWhileResting()
    {
        using var host = new HeadlessHost(frameTime: 0.02);
        var floor = Floor();
        var floorLog = floor.GameObject.AddComponent<ContactRecorder>();
        var ball = Body(Sphere(new Vector3(1, 2, 0), 0.5f, name: "ball"));
        host.StepSeconds(3);
        Assert.Equal(new[] { "Collision" }, floorLog.Kinds());
        var c = floorLog.Collisions[0];
        AssertNear(new Vector3(1, 0, 0), c.Point, 0.05f);
        // The velocity is the listener's own minus the other's, so a ball falling onto the still
        // floor reads as positive y here.
        Assert.True(c.RelativeVelocity.Y > 4f, $"landed at speed {c.RelativeVelocity}");
    }

    [Fact]
    public void ListenerAddedToAnUnheardKinematicPairGetsItsCollisionEnterOnTheNextStep()
    {
        using var host = new HeadlessHost(frameTime: 0.02);
        var floor = Floor();
        // The sphere's lowest point is y = -0.05, so the foot touches the floor from the first
        // step, before anyone listens.
        var foot = Sphere(new Vector3(0, 0.2f, 0), 0.25f, name: "foot");
        Body(foot, kinematic: true);
        host.Step();
        host.Step();

        var log = foot.GameObject.AddComponent<ContactRecorder>();
        host.Step();
        Assert.Single(log.Collisions);
        Assert.Same(floor, log.Collisions[0].Collider);
        AssertNear(new Vector3(0, 1, 0), log.Collisions[0].Normal, 0.01f);
        host.Step();
        Assert.Single(log.Collisions); // still touching: no second enter
    }

    [Fact]
    public void UnheardKinematicPairCostsNoShapeTestUntilSomeoneListens()
    {
        using var host = new HeadlessHost(frameTime: 0.02);
        var world = EngineRuntime.Current.Service<PhysicsWorld>();
        var floor = Floor();
        var leg = Capsule(new Vector3(0, 0.9f, 0), 0.2f, 1.8f, name: "leg");
        Body(leg, kinematic: true);
        var arm = Capsule(new Vector3(0.3f, 0.9f, 0), 0.2f, 1.8f, name: "arm");
        Body(arm, kinematic: true);
        host.Step();
        // Read after one step, so the tests of the first meeting do not count. Three pairs are
        // close: leg-floor, arm-floor and leg-arm, whose sides overlap by 0.1 m.
        long before = world.narrowPhaseTests;
        for (int i = 0; i < 5; i++) host.Step();
        Assert.Equal(before, world.narrowPhaseTests);

        // a listener on the floor makes its pairs count again; the leg-arm pair stays free
        var floorLog = floor.GameObject.AddComponent<ContactRecorder>();
        host.Step();
        Assert.Equal(before + 2, world.narrowPhaseTests);
        Assert.Equal(2, floorLog.Collisions.Count);
    }
}
