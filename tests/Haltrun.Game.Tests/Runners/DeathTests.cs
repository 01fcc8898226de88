/*
 * Exercises how a runner dies, from a shot, from a hazard body or through CollisionDeath, and
 * which racers a finish trigger acts on. Most tests take a runner from RunnerFixture, whose
 * delegates record shots and head counts, start it with Move and Detect, and then advance the
 * headless host. A shot death comes in two stages: Detect starts the animation, and the count, the
 * gun and the fall follow once it has blended. Those tests therefore step until the callbacks
 * arrive before reading velocities, while a hazard death needs no such wait.
 */
using System.Numerics;
using Haltrun.Engine;

namespace Haltrun.Game.Tests.Runners;

public class DeathTests
{
    [Fact]
    public void A_shot_runner_plays_its_death_then_counts_fires_and_falls_together()
    {
        using var f = new RunnerFixture();
        // The effect objects must be in the scene before the death, because the gun callback
        // searches for a playing ParticlesRecycle near the hit.
        f.Host.Build(() => EffectsFactory.Create());
        var r = f.Runner();
        var death = r.GetComponent<CharacterDeath>()!;
        var parts = RunnerFixture.Ragdoll(r);
        var order = new List<string>();
        bool kinematicAtShot = false, outlineOffAtShot = false, bloodAtShot = false;
        var effects = new List<ParticlesRecycle>();
        f.shots.Clear();
        // Takes its readings inside the callback: the bodies come loose and the animator goes off
        // later in the same step, so reading after Step would miss the state at the moment of the
        // shot.
        Action<Vector3> gun = p =>
        {
            order.Add("gun");
            kinematicAtShot = parts.TrueForAll(b => b.IsKinematic);
            outlineOffAtShot = !r.outline.Enabled && r.outline.Width == 0f;
            EngineObject.FindObjectsByType(effects);
            bloodAtShot = effects.Exists(e => e.IsPlaying && Vector3.Distance(e.Transform.Position, p) < 1.5f);
            f.shots.Add(p);
        };
        // Replaces the delegates that Runner() installed, so f.shots is now filled by the local
        // gun alone and must end with exactly one entry.
        r.Initizlie(gun, () => order.Add("count"));
        r.moveSystem.Initialize(r.animator, r.navMeshAgent, r.ChageState, null);

        r.Move();
        r.Detect(new Vector3(0, 0, 5));
        // Detect switches the root collider off at once, while the outline stays lit until the
        // body falls.
        Assert.False(r.GetComponent<Collider>()!.Enabled);
        Assert.True(r.outline.Enabled);

        // armed: the body stands in its death animation until the animator leaves its state
        int frames = 0;
        // The callbacks arrive from inside Step. The cap of 120 frames turns a death that never
        // completes into a failed assertion instead of an endless loop.
        while (order.Count == 0 && frames < 120)
        {
            Assert.True(r.animator.Enabled);
            Assert.True(parts.TrueForAll(b => b.IsKinematic));
            f.Host.Step();
            frames++;
        }
        Assert.InRange(frames * f.Host.FrameTime, RunnerAnimator.DeathBlend - 0.02, RunnerAnimator.DeathBlend + 0.05);
        // The loop ends at the first entry, so finding both here means the count and the shot came
        // in one step, count first.
        Assert.Equal(new[] { "count", "gun" }, order);
        Assert.True(kinematicAtShot);
        Assert.True(outlineOffAtShot);
        Assert.True(bloodAtShot, "the \"Death\" effect plays at the hit before the gun fires");
        Assert.Equal(death.rigidbody.Position, Assert.Single(f.shots));
        Assert.True(parts.TrueForAll(b => !b.IsKinematic && b.UseGravity));
        Assert.False(r.animator.Enabled);

        // no further exit arrives: nothing is counted or fired again
        f.Host.Step(60);
        Assert.Equal(2, order.Count);
    }

    [Fact]
    public void A_copied_runner_falls_its_own_body_and_leaves_the_original_standing()
    {
        using var f = new RunnerFixture();
        var original = f.Runner();
        TestRunner copy = null!;
        // Instantiate clones the whole hierarchy; references inside the clone must lead to its own
        // bones, or its death would drop the original.
        f.Host.Build(() => copy = EngineObject.Instantiate(original.GameObject).GetComponent<TestRunner>()!);
        var counted = new List<string>();
        // Separate labels show whose delegates ran, so a callback shared between the two runners
        // would appear under the wrong name.
        original.Initizlie(_ => counted.Add("original shot"), () => counted.Add("original"));
        copy.Initizlie(_ => counted.Add("copy shot"), () => counted.Add("copy"));
        copy.moveSystem.Initialize(copy.animator, copy.navMeshAgent, copy.ChageState, null);

        copy.Move();
        copy.Detect(new Vector3(0, 0, 5));
        f.Host.StepSeconds(1);
        Assert.Equal(new[] { "copy", "copy shot" }, counted);
        Assert.True(RunnerFixture.Ragdoll(copy).TrueForAll(b => !b.IsKinematic));
        // Fails if the copy's CharacterDeath still pointed at the original's ragdoll, since those
        // bodies would then have been released.
        Assert.True(RunnerFixture.Ragdoll(original).TrueForAll(b => b.IsKinematic));
        Assert.True(original.animator.Enabled);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(1f)]
    public void The_shot_pushes_along_the_shot_and_rises_by_the_upward_force(float upward)
    {
        using var f = new RunnerFixture();
        var r = f.Runner(new RunnerOptions { upwardForce = upward, AddForce = 30f });
        var death = r.GetComponent<CharacterDeath>()!;
        r.Move();
        r.Detect(new Vector3(4, 0, 0));
        // The velocity has to be read in the frame of the shot, because later physics steps add
        // gravity to Y.
        Assert.True(f.Host.StepUntil(() => f.shots.Count == 1, 120));
        var v = death.rigidbody.Velocity;
        // For upward 0.5 the impulse is (1, 0.5, 0) x 30 = (30, 15, 0), divided by the mass. The
        // (4, 0, 0) given to Detect counts only as a direction; kept at its length, X would be 120
        // / mass. The lift does not shrink the forward part, so X is the same in all three cases.
        var expected = new Vector3(1, upward, 0) * 30f / death.rigidbody.Mass;
        Assert.Equal(expected.X, v.X, 3);
        Assert.Equal(expected.Y, v.Y, 3);
        Assert.Equal(0f, v.Z, 3);
    }

    [Fact]
    public void A_shot_from_nowhere_pushes_the_body_backwards_and_up()
    {
        using var f = new RunnerFixture();
        var facing = Quat.Euler(0, 90, 0); // facing +X
        var r = f.Runner(new RunnerOptions { upwardForce = 0.5f }, rotation: facing);
        var death = r.GetComponent<CharacterDeath>()!;
        r.ChageState(CharacterState.Move);
        // A zero vector has no direction to normalise, so the push must come from the facing
        // instead: the runner looks along +X and is expected to go towards -X.
        r.Detect(Vector3.Zero);
        Assert.True(f.Host.StepUntil(() => f.shots.Count == 1, 120));
        var v = death.rigidbody.Velocity;
        Assert.True(v.X < 0, $"pushed along {v}");
        Assert.Equal(0f, v.Z, 3);
        Assert.True(v.Y > 0);
    }

    [Fact]
    public void The_ragdoll_falls_as_one_body()
    {
        using var f = new RunnerFixture();
        var r = f.Runner();
        var parts = RunnerFixture.Ragdoll(r);
        var joints = new List<DistanceJoint>();
        r.GetComponentsInChildren(joints);
        Assert.Equal(6, parts.Count);
        // Five joints are the fewest that can hold six bodies together as one piece.
        Assert.Equal(5, joints.Count);
        float headStart = parts.Max(b => b.Position.Y);
        var partColliders = parts.Select(b => b.GetComponent<Collider>()!).ToList();
        Assert.All(partColliders, c => Assert.False(c.Enabled, $"{c.Name} is on while the runner lives"));

        // Dies without Detect, so there is no animation to wait for: the part colliders must be on
        // as soon as the call returns.
        r.CollisionDeath(new Vector3(0, 0, 8));
        Assert.All(partColliders, c => Assert.True(c.Enabled, $"{c.Name} stayed off as the body fell"));
        f.Host.StepSeconds(2);
        foreach (var j in joints)
            Assert.True(j.CurrentDistance < 0.05f, $"{j.Name} pulled {j.CurrentDistance} apart");
        // The highest part has to drop by more than half a unit, which rules out a body that stays
        // upright on its joints.
        Assert.True(parts.Max(b => b.Position.Y) < headStart - 0.5f);
        // The floor's top is at y = 0; the margin of 0.3 lets a part's position dip slightly below
        // it without counting as a fall through.
        Assert.True(parts.TrueForAll(b => b.Position.Y > -0.3f), "a part fell through the floor");
    }

    private static (TestRunner runner, GameObject hazard) RunnerAndHazard(RunnerFixture f, float force)
    {
        GameObject hazard = null!;
        var r = f.Runner();
        f.Host.Build(() =>
        {
            hazard = new GameObject("Hazard");
            // The box spans x 0.2 to 0.8 and y 0.7 to 1.3, so it touches a runner standing at the
            // origin without either of them moving, and lies on its +X side. Away from it
            // therefore means -X.
            hazard.Transform.Position = new Vector3(0.5f, 1f, 0f);
            hazard.AddComponent<BoxCollider>().Size = new Vector3(0.6f, 0.6f, 0.6f);
            hazard.AddComponent<Rigidbody>().IsKinematic = true;
            hazard.AddComponent<DeathTrigger>().force = force;
        });
        return (r, hazard);
    }

    [Fact]
    public void A_hazard_kills_a_runner_at_once_pushed_away_from_it()
    {
        using var f = new RunnerFixture();
        var (r, _) = RunnerAndHazard(f, 12f);
        var parts = RunnerFixture.Ragdoll(r);
        var death = r.GetComponent<CharacterDeath>()!;
        // Ten frames are enough because a hazard death skips the blend that a shot has to wait
        // for.
        Assert.True(f.Host.StepUntil(() => r.dies.Count > 0, 10));

        var die = Assert.Single(r.dies);
        Assert.False(die.detect);
        // Die is called after the state has changed, so an override already sees Death.
        Assert.Equal(CharacterState.Death, die.stateAtCall);
        // The hazard's force travels as the length of the direction, unlike the vector given to
        // Detect, whose length is ignored.
        Assert.Equal(12f, die.dir.Length(), 3);
        Assert.True(die.dir.X < 0, "pushed away from the hazard");
        Assert.Equal(1, f.userCounts);
        Assert.Empty(f.shots);
        Assert.False(r.outline.Enabled);
        Assert.False(r.animator.Enabled);
        Assert.True(parts.TrueForAll(b => !b.IsKinematic));
        // The hazard push is checked on obstacleKillRigidbody, whereas the shot tests read
        // death.rigidbody.
        Assert.True(death.obstacleKillRigidbody.Velocity.X < 0);

        // The hazard is still in place, so any further contact during these frames must not kill
        // or count the runner twice.
        f.Host.Step(30);
        Assert.Single(r.dies);
        Assert.Equal(1, f.userCounts);
    }

    [Fact]
    public void A_hazard_ignores_bodies_without_a_runner()
    {
        using var f = new RunnerFixture();
        Rigidbody ball = null!;
        f.Host.Build(() =>
        {
            RunnerFixture.Floor();
            var hazard = new GameObject("Hazard");
            hazard.Transform.Position = new Vector3(0, 1, 0);
            hazard.AddComponent<BoxCollider>().Size = Vector3.One;
            hazard.AddComponent<Rigidbody>().IsKinematic = true;
            hazard.AddComponent<DeathTrigger>();
            var b = new GameObject("Ball");
            // The ball's underside is at 1.9 - 0.5 = 1.4 and the hazard's top at 1.5, so they
            // overlap from the first step.
            b.Transform.Position = new Vector3(0, 1.9f, 0);
            b.AddComponent<SphereCollider>().Radius = 0.5f;
            ball = b.AddComponent<Rigidbody>();
        });
        f.Host.Step(30);
        Assert.DoesNotContain(f.Host.Log.Entries, e => e.Type == LogType.Error);
        Assert.True(ball.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_finish_line_finishes_rivals_only()
    {
        using var f = new RunnerFixture();
        CharacterController rival = null!;
        PlayerController player = null!;
        f.Host.Build(() =>
        {
            RunnerFixture.Floor();
            var line = new GameObject("Finish");
            // With a depth of 1 the trigger covers z 9.5 to 10.5. Both racers start at z = 5,
            // outside it, so nobody finishes during the first five frames.
            line.Transform.Position = new Vector3(0, 1, 10);
            var box = line.AddComponent<BoxCollider>();
            box.Size = new Vector3(20, 2, 1);
            box.IsTrigger = true;
            line.AddComponent<CharacterClearCheck>();
            rival = RunnerFactory.CreateRival<CharacterController>(new Vector3(-2, 0, 5), Quaternion.Identity);
            player = RunnerFactory.CreatePlayer(new Vector3(2, 0, 5), Quaternion.Identity);
        });
        rival.Initizlie(f.GunShoot, f.UserCount);
        player.Initialize(() => { }, () => { }, f.GunShoot, f.UserCount);
        f.Host.Step(5);
        Assert.Equal(CharacterState.Stop, rival.state.Value);

        // Both racers are put inside the same trigger at once, which leaves their type as the
        // difference that decides who finishes.
        rival.Transform.Position = new Vector3(-2, 0, 10);
        player.Transform.Position = new Vector3(2, 0, 10);
        f.Host.Step(5);
        Assert.Equal(CharacterState.GoalIn, rival.state.Value);
        Assert.False(rival.Enabled);
        Assert.Equal(CharacterState.Stop, player.state.Value);
    }
}
