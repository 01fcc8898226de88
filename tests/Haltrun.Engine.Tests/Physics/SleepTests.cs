/*
 * Checks when resting bodies fall asleep, what wakes them and that they stay put while asleep. The
 * crate tests start from SleepingCrate, which steps the host until the crate has settled, then
 * bring in one other body and watch the crate for 40 steps. The ragdoll test lets a jointed body
 * land and requires all its parts to sleep in the same step.
 */
using System.Numerics;
using static Haltrun.Engine.Tests.Physics.PhysicsFixture;

namespace Haltrun.Engine.Tests.Physics;

public class SleepTests
{
    /// <summary>A crate asleep on the floor at the origin.</summary>
    private static Rigidbody SleepingCrate(HeadlessHost host)
    {
        Floor();
        var crate = Body(Box(new Vector3(0, 0.5f, 0), Vector3.One, name: "crate"), mass: 5f);
        // The bound of 200 steps ends the wait if the crate never settles; the assert then reports
        // it.
        for (int i = 0; i < 200 && !crate.IsSleeping; i++) host.Step();
        Assert.True(crate.IsSleeping, "the crate settles asleep");
        return crate;
    }

    public static TheoryData<string, bool> Touches => new()
    {
        { "a kinematic pusher moving into it", true },
        { "a kinematic block resting against it", false },
        { "a ball dropped onto it", true },
        { "a ball laid on it", false },
    };

    [Theory]
    [MemberData(nameof(Touches))]
    public void ASleepingBodyWakesOnlyWhenWhatTouchesItMoves(string touch, bool wakes)
    {
        using var host = new HeadlessHost(frameTime: 0.02);
        var crate = SleepingCrate(host);
        var rest = crate.Transform.Position;
        Transform? pusher = null;
        switch (touch)
        {
            case "a kinematic pusher moving into it":
            case "a kinematic block resting against it":
                // Its right face is at x = -0.505, leaving a gap of 0.005 to the crate's face at
                // -0.5.
                var block = Box(new Vector3(-1.005f, 0.5f, 0), Vector3.One, name: "pusher");
                Body(block, kinematic: true);
                if (touch.Contains("moving")) pusher = block.Transform;
                break;
            case "a ball dropped onto it":
                // The ball's underside starts at 1.8, so it falls 0.8 before it meets the crate's
                // top at y = 1.
                Body(Sphere(new Vector3(0, 2f, 0), 0.2f, name: "ball"));
                break;
            default:
                // Centre 1.2 less radius 0.2 puts the ball exactly on the crate's top, with no
                // fall.
                Body(Sphere(new Vector3(0, 1.2f, 0), 0.2f, name: "ball"));
                break;
        }
        bool woke = false;
        for (int i = 0; i < 40; i++)
        {
            if (pusher is not null) pusher.Position += new Vector3(0.04f, 0, 0); // 2 m/s
            host.Step();
            // Collected over all steps, since the crate may fall asleep again before the loop
            // ends.
            woke |= !crate.IsSleeping;
        }
        Assert.Equal(wakes, woke);
        // The pusher travels 40 * 0.04 = 1.6 m, so 0.5 m leaves ample margin.
        if (pusher is not null) Assert.True(crate.Transform.Position.X > rest.X + 0.5f, $"the pusher shoves the crate along: {crate.Transform.Position}");
        if (!wakes) AssertNear(rest, crate.Transform.Position, 1e-5f);
    }

    [Fact]
    public void AFallenRagdollSleepsAsOneSoonAfterItLands()
    {
        using var host = new HeadlessHost(frameTime: 0.02);
        Floor();
        var parts = new List<Rigidbody>();
        host.Build(() => RagdollBuilder.Build(new Vector3(0, 0.3f, 0)).GetComponentsInChildren(parts));
        parts[0].AddForce(new Vector3(0, 0, 20f), ForceMode.Impulse);

        int steps = 0;
        while (steps < 400 && !parts.All(p => p.IsSleeping))
        {
            host.Step();
            steps++;
            // an island sleeps whole or not at all
            Assert.True(parts.All(p => p.IsSleeping) || parts.All(p => !p.IsSleeping), $"step {steps}: part of the body asleep");
        }
        // A body that never sleeps leaves the loop at 400 and fails here, as does one that sleeps
        // within 30 steps.
        Assert.InRange(steps, 31, 150);
        var pose = parts.Select(p => p.Transform.Position).ToArray();
        host.Step(50);
        for (int i = 0; i < parts.Count; i++) AssertNear(pose[i], parts[i].Transform.Position, 1e-5f);
    }
}
