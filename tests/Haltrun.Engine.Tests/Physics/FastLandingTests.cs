using System.Numerics;
using static Haltrun.Engine.Tests.Physics.PhysicsFixture;

namespace Haltrun.Engine.Tests.Physics;

/// <summary>
/// A step looks for contacts as far out as its bodies can close in one step: a round body falling
/// fast, still well clear of the floor at the start of the step, must stop on it within the step.
/// </summary>
public class FastLandingTests
{
    [Theory]
    [InlineData("sphere", 0.15f)]
    [InlineData("sphere", 0.2f)]
    [InlineData("lying capsule", 0.15f)]
    [InlineData("upright capsule", 0.2f)]
    public void LandsWithinTheStepItReachesTheFloor(string shape, float gap)
    {
        using var host = new HeadlessHost(frameTime: 0.02);
        Floor();
        Collider c = shape switch
        {
            "sphere" => Sphere(new Vector3(0, 0.25f + gap, 0), 0.25f),
            "lying capsule" => Capsule(new Vector3(0, 0.25f + gap, 0), 0.25f, 1.5f, direction: 0),
            _ => Capsule(new Vector3(0, 0.75f + gap, 0), 0.25f, 1.5f),
        };
        var rb = Body(c);
        rb.Velocity = new Vector3(0, -12, 0); // 0.24 m in the step: past the floor without a contact
        host.Step();
        Assert.InRange(c.bounds.Min.Y, -2e-3f, 2e-3f);
    }
}
