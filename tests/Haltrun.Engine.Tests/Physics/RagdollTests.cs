/*
 * Drops jointed ragdolls onto a floor and checks that they hold together, stay above it and come
 * to rest. Doll collects the bodies and joints under the pelvis and measures joint gaps and the
 * lowest collider point, which the tests compare with limits. It must be made before the first
 * step, because it takes the joined parts' starting distances as rest lengths. The three tests
 * start from a dynamic doll, a kinematic one, and a kinematic one with its colliders off.
 */
using System.Numerics;
using static Haltrun.Engine.Tests.Physics.PhysicsFixture;

namespace Haltrun.Engine.Tests.Physics;

public class RagdollTests
{
    private sealed class Doll
    {
        public readonly List<Rigidbody> Parts = new();
        public readonly List<DistanceJoint> Joints = new();
        public readonly List<float> RestLengths = new(); // centre to centre of each joined pair

        /// <summary>
        /// The tests use Parts[0] as the pelvis, which relies on the search listing the root
        /// object's own body first.
        /// </summary>
        public Doll(GameObject pelvis)
        {
            pelvis.GetComponentsInChildren(Parts);
            pelvis.GetComponentsInChildren(Joints);
            // Entry i belongs to Joints[i], so neither list may be reordered. Each joint needs a
            // connected body here; the ! only silences the compiler.
            foreach (var j in Joints) RestLengths.Add(Vector3.Distance(j.Transform.Position, j.ConnectedBody!.Transform.Position));
        }

        /// <summary>Largest joint gap as a share of the joined parts' distance.</summary>
        public float WorstStretch()
        {
            float worst = 0;
            // Dividing by the rest length makes short and long limbs comparable: a 0.01 m gap
            // between parts 0.25 m apart gives 0.04, the limit used in the tests.
            for (int i = 0; i < Joints.Count; i++) worst = MathF.Max(worst, Joints[i].CurrentDistance / RestLengths[i]);
            return worst;
        }

        public float LowestPoint()
        {
            float low = float.PositiveInfinity;
            foreach (var p in Parts) low = MathF.Min(low, p.GetComponent<Collider>()!.Bounds.Min.Y);
            return low;
        }
    }

    [Fact]
    public void RagdollPushedByAShotStaysInOnePieceAndSettlesOnTheFloor()
    {
        using var host = new HeadlessHost(frameTime: 0.02);
        Floor();
        Doll doll = null!;
        // The lambda assigns doll, so Build has to run it before the next line reads the parts.
        host.Build(() => doll = new Doll(RagdollBuilder.Build(new Vector3(0, 0.5f, 0))));
        Assert.Equal(11, doll.Parts.Count);
        // Eleven parts need ten joints to hang together as one tree without loops.
        Assert.Equal(10, doll.Joints.Count);

        var chest = doll.Parts.First(p => p.GameObject.Name == "Chest");
        // The impulse is (0, 16, 40): mostly forward along z with some lift, which the check on
        // the pelvis's z relies on.
        chest.AddForce(new Vector3(0, 0.4f, 1) * 40f, ForceMode.Impulse);

        float worstStretch = 0, lowest = float.PositiveInfinity;
        // Runs 6 s and measures after every step, since a joint can open or a part dip on landing
        // and recover before the end.
        for (int i = 0; i < 300; i++)
        {
            host.Step();
            worstStretch = MathF.Max(worstStretch, doll.WorstStretch());
            lowest = MathF.Min(lowest, doll.LowestPoint());
        }

        Assert.True(worstStretch < 0.04f, $"joints open by at most a few percent, worst {worstStretch:P1}");
        Assert.True(lowest > -0.06f, $"no part goes through the floor on landing, lowest {lowest}");
        // Stricter than the limit before it: landing may dip up to 0.06 m for a moment, but the
        // resting pose only 0.01 m.
        Assert.True(doll.LowestPoint() > -0.01f, $"at rest no part is sunk into the floor, lowest {doll.LowestPoint()}");
        var pelvis = doll.Parts[0].Transform.Position;
        Assert.True(pelvis.Z > 0.5f, $"the push carried the body forward: {pelvis}");
        Assert.True(pelvis.Y < 0.5f, $"the body lies on the floor: {pelvis}");
        foreach (var p in doll.Parts)
        {
            Assert.True(p.IsSleeping || p.Velocity.Length() < 0.1f, $"{p.GameObject.Name} still moves at {p.Velocity}");
            Assert.True(Vector3.Distance(p.Transform.Position, pelvis) < 1.2f, $"{p.GameObject.Name} stays with the body");
        }
    }

    [Fact]
    public void KinematicRagdollHoldsItsPoseUntilSwitchedToDynamic()
    {
        using var host = new HeadlessHost(frameTime: 0.02);
        Floor();
        Doll doll = null!;
        host.Build(() => doll = new Doll(RagdollBuilder.Build(Vector3.Zero, kinematic: true)));
        var head = doll.Parts.First(p => p.GameObject.Name == "Head");
        var headAt = head.Transform.Position;
        host.Step(25);
        // Compared without a tolerance: half a second of steps may not shift a kinematic part at
        // all.
        Assert.Equal(headAt, head.Transform.Position);

        // Sets gravity as well as the kinematic flag, so the fall does not depend on the gravity
        // setting the doll was built with.
        foreach (var p in doll.Parts) { p.IsKinematic = false; p.UseGravity = true; }
        // VelocityChange ignores mass, so the pelvis gains 3 m/s along -z whatever it weighs. The
        // push follows the switch because it is meant for a dynamic body.
        doll.Parts[0].AddForce(new Vector3(0, 0, -3), ForceMode.VelocityChange);
        host.StepSeconds(5);
        Assert.True(head.Transform.Position.Y < 0.5f, $"the head came down: {head.Transform.Position}");
        Assert.True(doll.WorstStretch() < 0.04f);
        Assert.True(doll.LowestPoint() > -0.03f);
    }

    [Fact]
    public void ARagdollKeptWithoutCollidersFallsOnceItsPartsAreSwitchedOn()
    {
        // the game's way: parts kinematic with colliders off while the runner lives, both switched at its death
        using var host = new HeadlessHost(frameTime: 0.02);
        Floor();
        Body(Box(new Vector3(5, 0.5f, 0), Vector3.One, name: "crate")); // keeps the solver stepping meanwhile
        Doll doll = null!;
        host.Build(() => doll = new Doll(RagdollBuilder.Build(new Vector3(0, 0.3f, 0), kinematic: true)));
        var colliders = doll.Parts.Select(p => p.GetComponent<Collider>()!).ToList();
        foreach (var c in colliders) c.Enabled = false;
        host.Step(10);
        var head = doll.Parts.First(p => p.GameObject.Name == "Head");
        var headAt = head.Transform.Position;

        // Bodies and colliders are all switched with no step between, so the solver does not meet
        // a half-switched doll.
        foreach (var p in doll.Parts) { p.IsKinematic = false; p.UseGravity = true; }
        foreach (var c in colliders) c.Enabled = true;
        doll.Parts[0].AddForce(new Vector3(0, 0, -3), ForceMode.VelocityChange);
        host.StepSeconds(4);
        // Measured from the head's height before the switch, so the doll must really fall by over
        // 0.5 m.
        Assert.True(head.Transform.Position.Y < headAt.Y - 0.5f, $"the head came down from {headAt}: {head.Transform.Position}");
        Assert.True(doll.WorstStretch() < 0.04f, $"joints hold, worst {doll.WorstStretch():P1}");
        Assert.True(doll.LowestPoint() > -0.03f, $"no part sunk into the floor, lowest {doll.LowestPoint()}");
    }
}
