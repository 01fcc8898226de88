using System.Numerics;
using static Haltrun.Engine.Tests.Physics.PhysicsFixture;

namespace Haltrun.Engine.Tests.Physics;

/// <summary>
/// A pair found touching is not tested again while neither shape changes; any change to either
/// side (a move, a size, a trigger switch, the contact offset) must be tested afresh.
/// </summary>
public class ContactReuseTests
{
    private sealed class Scene
    {
        public readonly PhysicsWorld World = EngineRuntime.Current.Service<PhysicsWorld>();
        public readonly BoxCollider Volume;
        public readonly SphereCollider Ball;
        public readonly ContactRecorder Log;

        public Scene()
        {
            Volume = Box(new Vector3(0, 1, 0), new Vector3(2, 2, 2), trigger: true, name: "volume");
            Log = Volume.GameObject.AddComponent<ContactRecorder>();
            Ball = Sphere(new Vector3(0, 1, 0), 0.25f, name: "ball");
            Body(Ball, kinematic: true);
        }
    }

    [Fact]
    public void AStillPairKeepsReportingWithoutShapeTests()
    {
        using var host = new HeadlessHost(frameTime: 0.02);
        var s = new Scene();
        host.Step();
        host.Step();
        long before = s.World.narrowPhaseTests;
        for (int i = 0; i < 5; i++) host.Step();
        Assert.Equal(before, s.World.narrowPhaseTests);
        Assert.Equal(new[] { "Enter", "Stay", "Stay", "Stay", "Stay", "Stay", "Stay" }, s.Log.Kinds());
    }

    [Theory]
    [InlineData("move the ball out")]
    [InlineData("move the volume away")]
    [InlineData("shrink the volume")]
    [InlineData("make the volume solid")]
    public void AnyChangeToEitherSideIsTestedAgain(string change)
    {
        using var host = new HeadlessHost(frameTime: 0.02);
        var s = new Scene();
        host.Step();
        host.Step();
        switch (change)
        {
            case "move the ball out": s.Ball.Transform.Position = new Vector3(5, 1, 0); break;
            case "move the volume away": s.Volume.Transform.Position = new Vector3(0, 1, 5); break;
            case "shrink the volume": s.Volume.Center = new Vector3(3, 0, 0); s.Volume.Size = new Vector3(0.1f, 0.1f, 0.1f); break;
            case "make the volume solid": s.Volume.IsTrigger = false; break;
        }
        long before = s.World.narrowPhaseTests;
        host.Step();
        // parted shapes drop out before any test; a pair that stays close is tested again
        if (change == "make the volume solid") Assert.True(s.World.narrowPhaseTests > before, "the changed pair is tested again");
        // a pair that turns solid keeps its key: no exit, no enter (as before the reuse)
        var expected = change == "make the volume solid" ? new[] { "Enter", "Stay" } : new[] { "Enter", "Stay", "Exit" };
        Assert.Equal(expected, s.Log.Kinds());
    }

    [Fact]
    public void ASleepingBodyOnTheFloorStaysInContactUntilCodeLiftsIt()
    {
        using var host = new HeadlessHost(frameTime: 0.02);
        var floor = Floor();
        var log = floor.GameObject.AddComponent<ContactRecorder>();
        var crate = Box(new Vector3(0, 0.5f, 0), Vector3.One, name: "crate");
        var body = Body(crate);
        for (int i = 0; i < 120 && !body.IsSleeping; i++) host.Step();
        Assert.True(body.IsSleeping, "a crate resting on the floor falls asleep");
        var rest = crate.Transform.Position;
        for (int i = 0; i < 30; i++) host.Step();
        AssertNear(rest, crate.Transform.Position, 1e-4f);
        Assert.Single(log.Collisions);

        crate.Transform.Position = rest + new Vector3(0, 2, 0);
        for (int i = 0; i < 60; i++) host.Step();
        Assert.Equal(2, log.Collisions.Count); // lifted, it fell and landed again
        Assert.InRange(crate.Transform.Position.Y, 0.4f, 0.6f);
    }
}
