/*
 * Guards the physics world against stale answers after a scene changes. Each test sets up a small
 * scene, steps it, changes one relation or setting, and then checks bodies, positions or contacts
 * again. In the theories a plain sentence names the change and picks the switch branch, and in two
 * of them part of the starting scene too. The text must therefore match exactly wherever it
 * appears, because a sentence without a branch would change nothing.
 */
using System.Numerics;
using static Haltrun.Engine.Tests.Physics.PhysicsFixture;

namespace Haltrun.Engine.Tests.Physics;

/// <summary>
/// The physics world keeps what it worked out (each collider's body, each body's solid colliders,
/// the bodies and joints a step visits, which bodies nest in which) until a change it depends on.
/// Each case makes one such change after the cache was filled and checks the world saw it.
/// </summary>
public class CacheContractTests
{
    [Theory]
    [InlineData("put a body on the parent")]
    [InlineData("move the part under another body")]
    [InlineData("switch the body off")]
    [InlineData("destroy the body")]
    public void AColliderFindsItsBodyAgain(string change)
    {
        using var host = new HeadlessHost(frameTime: 0.02);
        var holder = new GameObject("holder");
        var part = Sphere(new Vector3(0, 5, 0), 0.5f, name: "part");
        part.Transform.SetParent(holder.Transform, true);
        var carrier = Body(Box(new Vector3(4, 5, 0), Vector3.One, name: "carrier"), kinematic: true);
        // Only the two cases that take a body away start with one; for the others own is null and
        // the first check expects no body.
        var own = change is "switch the body off" or "destroy the body" ? Body(holder.Transform, kinematic: true) : null;
        host.Step();
        Assert.Same(own, part.AttachedRigidbody);

        Rigidbody? expected = null;
        switch (change)
        {
            case "put a body on the parent": expected = Body(holder.Transform, kinematic: true); break;
            case "move the part under another body": part.Transform.SetParent(carrier.Transform, true); expected = carrier; break;
            case "switch the body off": own!.Enabled = false; break;
            case "destroy the body": host.Runtime.DestroyImmediate(own!); break;
        }
        // No step runs between the change and this check, so the lookup has to refresh at once,
        // not on the next step.
        Assert.Same(expected, part.AttachedRigidbody);
    }

    [Theory]
    [InlineData("make its collider a trigger")]
    [InlineData("switch its collider off")]
    [InlineData("move its collider to a still object")]
    public void ABodyRestingOnItsColliderFallsOnceTheColliderIsNoLongerItsSolid(string change)
    {
        using var host = new HeadlessHost(frameTime: 0.02);
        Floor();
        var holder = new GameObject("still");
        var crate = new GameObject("crate");
        crate.Transform.Position = new Vector3(0, 0.5f, 0);
        var body = crate.AddComponent<Rigidbody>();
        var shape = new GameObject("crate shape");
        // The collider sits on a child so that it can be moved to another object while the body
        // stays behind.
        shape.Transform.SetParent(crate.Transform, false);
        shape.AddComponent<BoxCollider>().Size = Vector3.One;
        var collider = shape.GetComponent<BoxCollider>()!;
        host.Step(30);
        Assert.InRange(crate.Transform.Position.Y, 0.45f, 0.55f);

        switch (change)
        {
            case "make its collider a trigger": collider.IsTrigger = true; break;
            case "switch its collider off": collider.Enabled = false; break;
            case "move its collider to a still object": shape.Transform.SetParent(holder.Transform, true); break;
        }
        // The resting body may be asleep by now. Waking it makes sure that a failure to fall comes
        // from a stale collider list, not from sleep.
        body.WakeUp();
        host.Step(60);
        Assert.True(crate.Transform.Position.Y < -1f, $"the crate should fall through the floor, it is at {crate.Transform.Position.Y}");
    }

    [Theory]
    [InlineData("make the body dynamic")]
    [InlineData("add the joint")]
    [InlineData("give the joint's object a body")]
    public void AJointHoldsOnceItHasADynamicSide(string change)
    {
        using var host = new HeadlessHost(frameTime: 0.02);
        // Something else moves all along, so the step works out its joints before the change too.
        Floor();
        Body(Sphere(new Vector3(10, 0.5f, 10), 0.5f, name: "bystander"));
        var weight = new GameObject("weight");
        weight.Transform.Position = new Vector3(0, 4, 0);
        weight.AddComponent<SphereCollider>().Radius = 0.2f;
        var pin = new Vector3(0, 5, 0);
        Rigidbody? body = change == "give the joint's object a body" ? null : weight.AddComponent<Rigidbody>();
        // Two of the three cases start without a dynamic side: a kinematic body, or no body at
        // all. In the third the body is dynamic and falls freely for 5 steps until its joint is
        // added.
        if (body is not null) body.IsKinematic = change == "make the body dynamic";
        if (change != "add the joint") Hang(weight, pin);
        host.Step(5);

        switch (change)
        {
            case "make the body dynamic": body!.IsKinematic = false; break;
            case "add the joint": Hang(weight, pin); break;
            case "give the joint's object a body": weight.AddComponent<Rigidbody>(); break;
        }
        host.Step(100);
        // The weight starts 1 below the pin, which is the joint's length. Unheld, it would drop to
        // the floor and lie about 4.8 below the pin.
        Assert.InRange(Vector3.Distance(pin, weight.Transform.Position), 0.9f, 1.1f);
    }

    private static void Hang(GameObject weight, Vector3 pin)
    {
        // No connected body is set, so ConnectedAnchor stands for a fixed point in the world.
        var joint = weight.AddComponent<DistanceJoint>();
        joint.ConnectedAnchor = pin;
        joint.Distance = 1f;
    }

    [Fact]
    public void ABodyTakenOutOfAnotherMeetsIt()
    {
        using var host = new HeadlessHost(frameTime: 0.02);
        var outer = Body(Box(Vector3.Zero, new Vector3(2, 2, 2), name: "outer"), kinematic: true);
        var inner = Sphere(Vector3.Zero, 0.5f, name: "inner");
        inner.Transform.SetParent(outer.Transform, true);
        Body(inner).UseGravity = false;
        var recorder = inner.GameObject.AddComponent<ContactRecorder>();
        host.Step(5);
        Assert.Empty(recorder.Events); // the parts of one object never touch

        // The two shapes already overlap at the origin, so contact must start as soon as they
        // belong to separate objects.
        inner.Transform.SetParent(null, true);
        host.Step(2);
        Assert.Contains(recorder.Kinds(), k => k == "Collision");
    }

    [Fact]
    public void ABodyPutIntoAnotherNoLongerMeetsIt()
    {
        using var host = new HeadlessHost(frameTime: 0.02);
        var outer = Body(Box(Vector3.Zero, new Vector3(2, 2, 2), name: "outer"), kinematic: true);
        var inner = Sphere(new Vector3(5, 0, 0), 0.5f, name: "inner");
        Body(inner).UseGravity = false;
        host.Step(5);

        inner.Transform.SetParent(outer.Transform, true);
        // The inner ball now sits in the middle of the 2 wide box. If the world still took them
        // for separate objects, it would push the ball out.
        inner.Transform.Position = Vector3.Zero;
        host.Step(10);
        AssertNear(Vector3.Zero, inner.Transform.Position); // not pushed out of its own object
    }
}
