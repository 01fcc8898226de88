/*
 * Checks how Rigidbody objects behave under the physics step: falling and coming to rest, force
 * modes, kinematic switching, being pushed out of solids, refused settings and cloning. Each test
 * opens a HeadlessHost with 0.02 s frames, places colliders through the PhysicsFixture helpers and
 * gives some of them a body with Body; most then step the host and read transforms and velocities.
 * Expected heights follow from the sizes of the shapes, and the ranges around them leave room for
 * a little sinking or hovering at contact.
 */
using System.Numerics;
using static Haltrun.Engine.Tests.Physics.PhysicsFixture;

namespace Haltrun.Engine.Tests.Physics;

public class BodyTests
{
    [Fact]
    public void KinematicBodyStaysWhileADynamicOneFallsAndRestsOnTheFloor()
    {
        using var host = new HeadlessHost(frameTime: 0.02);
        Floor();
        var still = Body(Sphere(new Vector3(-2, 3, 0), 0.5f), kinematic: true);
        var ball = Body(Sphere(new Vector3(2, 3, 0), 0.5f));
        var crate = Body(Box(new Vector3(0, 2, 2), new Vector3(0.6f, 0.6f, 0.6f)));
        crate.Transform.Rotation = Quat.Euler(20, 30, 10); // lands on an edge and tips flat
        // Direction 2 lays the capsule on its side, so it should rest at its radius, 0.2; upright
        // it would rest at half its height, 0.6.
        var pill = Body(Capsule(new Vector3(0, 2, -2), 0.2f, 1.2f, direction: 2));

        host.Step(10);
        Assert.Equal(3f, still.Transform.Position.Y);
        Assert.True(ball.Transform.Position.Y < 2.9f && ball.Velocity.Y < -1f, "the dynamic ball falls");

        host.StepSeconds(4);
        Assert.Equal(new Vector3(-2, 3, 0), still.Transform.Position);
        Assert.Equal(0.5f, ball.Transform.Position.Y, 1);
        // Rest height is the radius, 0.5, for the ball and half the side, 0.3, for the crate; a
        // body may sink 0.02 but sit only 0.01 too high.
        Assert.InRange(ball.Transform.Position.Y, 0.48f, 0.51f);
        Assert.InRange(crate.Transform.Position.Y, 0.28f, 0.31f);
        Assert.InRange(pill.Transform.Position.Y, 0.18f, 0.21f);
        foreach (var b in new[] { ball, crate, pill })
        {
            Assert.True(b.IsSleeping || b.Velocity.Length() < 0.05f, $"{b.GameObject.Name} at rest, velocity {b.Velocity}");
        }
        // flat on a face: the crate's up axis is one of its own axes
        var up = Vector3.Transform(Vector3.UnitY, crate.Transform.Rotation);
        var right = Vector3.Transform(Vector3.UnitX, crate.Transform.Rotation);
        var fwd = Vector3.Transform(Vector3.UnitZ, crate.Transform.Rotation);
        // The axis nearest to vertical has a Y close to 1 or -1 when a face is down; balanced on
        // an edge at 45 degrees it would be about 0.71. The limit 0.99 allows a tilt of about 8
        // degrees.
        float flat = MathF.Max(MathF.Abs(up.Y), MathF.Max(MathF.Abs(right.Y), MathF.Abs(fwd.Y)));
        Assert.True(flat > 0.99f, $"crate rests on a face ({flat})");
    }

    [Theory]
    [InlineData(ForceMode.Impulse, 2f, 3f)]        // impulse / mass
    [InlineData(ForceMode.VelocityChange, 2f, 6f)] // mass ignored
    [InlineData(ForceMode.Force, 2f, 3f * 0.02f)]  // force / mass over one step
    [InlineData(ForceMode.Acceleration, 2f, 6f * 0.02f)]
    public void PushesChangeVelocityByTheirMode(ForceMode mode, float mass, float expectedSpeed)
    {
        using var host = new HeadlessHost(frameTime: 0.02);
        var rb = Body(Sphere(new Vector3(0, 5, 0), 0.5f), mass: mass);
        rb.UseGravity = false;
        // The same push of 6 on a mass of 2 gives 6 / 2 = 3 as an impulse, 6 as a velocity change,
        // 3 * 0.02 = 0.06 as a force and 6 * 0.02 = 0.12 as an acceleration.
        rb.AddForce(new Vector3(6, 0, 0), mode);
        host.Step();
        Assert.Equal(expectedSpeed, rb.Velocity.X, 4);
        if (mode is ForceMode.Impulse or ForceMode.VelocityChange) Assert.Equal(expectedSpeed * 0.02f, rb.Transform.Position.X, 4);
        // a force lasts one step only
        host.Step();
        Assert.Equal(expectedSpeed, rb.Velocity.X, 4);
    }

    [Fact]
    public void KinematicBodiesIgnorePushesAndSwitchingKeepsTheGameInCharge()
    {
        using var host = new HeadlessHost(frameTime: 0.02);
        Floor();
        var rb = Body(Capsule(new Vector3(0, 0.9f, 0), 0.3f, 1.8f), kinematic: true);
        rb.AddForce(new Vector3(0, 100, 0), ForceMode.Impulse);
        host.Step(5);
        Assert.Equal(new Vector3(0, 0.9f, 0), rb.Transform.Position);

        // carried: dynamic and given a velocity every step, upright
        rb.FreezeRotation = true;
        rb.IsKinematic = false;
        // 50 steps of 0.02 s at speed 3 make 3 units, and the range allows a little loss on the
        // way. Setting the velocity before each step also clears any fall speed left from the step
        // before.
        for (int i = 0; i < 50; i++) { rb.Velocity = new Vector3(0, 0, 3); host.Step(); }
        Assert.InRange(rb.Transform.Position.Z, 2.7f, 3.01f);
        Assert.InRange(rb.Transform.Position.Y, 0.88f, 0.91f);
        Assert.Equal(Quaternion.Identity, rb.Transform.Rotation);

        rb.Velocity = Vector3.Zero;
        rb.IsKinematic = true;
        var at = rb.Transform.Position;
        host.Step(5);
        Assert.Equal(at, rb.Transform.Position);
    }

    [Fact]
    public void DynamicBodyIsPushedOutOfSolidCollidersButNotTriggers()
    {
        using var host = new HeadlessHost(frameTime: 0.02);
        Physics.PhysicsFixture.Box(new Vector3(0, 1, 0), new Vector3(2, 2, 2), name: "block");
        Physics.PhysicsFixture.Box(new Vector3(5, 1, 0), new Vector3(2, 2, 2), trigger: true, name: "volume");
        // The block's nearest face is at x 1, so 0.8 is inside it and the way out ends at 1 + 0.5
        // = 1.5. The other ball sits equally deep in the trigger and must not move.
        var stuck = Body(Sphere(new Vector3(0.8f, 1, 0), 0.5f));
        var ghost = Body(Sphere(new Vector3(5.8f, 1, 0), 0.5f));
        stuck.UseGravity = ghost.UseGravity = false;
        host.Step(10);
        Assert.True(stuck.Transform.Position.X >= 1.49f, $"pushed out of the block: {stuck.Transform.Position}");
        Assert.True(stuck.Velocity.Length() < 1f, $"pushed out, not fired off: {stuck.Velocity}");
        Assert.Equal(5.8f, ghost.Transform.Position.X, 4);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ABodyFallsThroughWhileItsColliderIsATriggerAndLandsOnceItIsSolid(bool startsTrigger)
    {
        // a trigger on a body holds nothing up: the body falls through the floor until it turns solid
        using var host = new HeadlessHost(frameTime: 0.02);
        Floor();
        // The trigger case starts at y 3 so that 5 steps of falling leave the crate above the
        // floor when it turns solid.
        var crate = Box(new Vector3(0, startsTrigger ? 3f : 0.5f, 0), Vector3.One, trigger: startsTrigger, name: "crate");
        var body = Body(crate);
        host.Step(5);
        // The body must still be awake when the collider changes, since a sleeping one might stay
        // put for that reason alone.
        Assert.False(body.IsSleeping);
        crate.IsTrigger = !startsTrigger;
        host.Step(100);
        if (startsTrigger) Assert.InRange(crate.Transform.Position.Y, 0.45f, 0.55f);
        else Assert.True(crate.Transform.Position.Y < -1f, $"the crate falls through: {crate.Transform.Position}");
    }

    [Fact]
    public void BadSettingsAreRefusedWithTheirNames()
    {
        using var host = new HeadlessHost(frameTime: 0.02);
        var rb = Body(Sphere(Vector3.Zero, 0.5f));
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => rb.Mass = 0);
        Assert.Contains("Rigidbody.Mass", e.Message);
        Assert.Throws<ArgumentException>(() => rb.AddForce(new Vector3(float.NaN, 0, 0)));
        Assert.Throws<ArgumentOutOfRangeException>(() => rb.GetComponent<SphereCollider>()!.Radius = -1);
        Assert.Throws<ArgumentOutOfRangeException>(() => Capsule(Vector3.Zero, 0.5f, 2).Direction = 3);
    }

    [Fact]
    public void ClonesRegisterOnTheirOwnAndFollowTheirOwnTransform()
    {
        using var host = new HeadlessHost(frameTime: 0.02);
        var original = Sphere(new Vector3(0, 0, 5), 0.5f, name: "original");
        Body(original, kinematic: true);
        var cloneGo = EngineObject.Instantiate(original.GameObject, new Vector3(3, 0, 5), Quaternion.Identity);
        var clone = cloneGo.GetComponent<SphereCollider>()!;

        Assert.True(Engine.Physics.Raycast(new Vector3(3, 0, 0), Vector3.UnitZ, out var hit, 10f));
        Assert.Same(clone, hit.Collider);
        // The clone's collider has to find the clone's own body, not keep the original's.
        Assert.Same(cloneGo.GetComponent<Rigidbody>(), clone.AttachedRigidbody);
        Assert.Same(original.GetComponent<Rigidbody>(), original.AttachedRigidbody);
        // Switching the original off must leave the clone in the world: the ray at x 3 still hits,
        // the one at x 0 no longer does.
        original.Enabled = false;
        Assert.True(Engine.Physics.Raycast(new Vector3(3, 0, 0), Vector3.UnitZ, 10f));
        Assert.False(Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 10f));
    }
}
