/*
 * Drives a runner's move system directly: input, turning, stopping, dying and riding a walkway.
 * Tests set moveSystem.direction, call Move, and then read the animator, the agent's velocity and
 * the transform. Move applies one turning step at once, and further steps follow on the fixed
 * clock, so the turning tests count fixed steps and not frames. Each step covers a fixed share of
 * the angle still left, which makes the expected yaw easy to work out by hand.
 */
using System.Numerics;
using Haltrun.Engine;

namespace Haltrun.Game.Tests.Runners;

public class MoveSystemTests
{
    private static float Yaw(Transform t) => Quat.ToEuler(t.Rotation).Y;

    [Fact]
    public void Holding_a_centred_joystick_stands_still_but_stays_moving()
    {
        using var f = new RunnerFixture();
        var r = f.Runner();
        // Starts the blend at full speed so that its decay can be seen; from 0 the checks below
        // would pass without any damping.
        r.animator.SetFloat(RunnerAnimator.Speed, 1f);
        r.moveSystem.direction = Vector2.Zero;
        r.Move();
        var start = r.Transform.Position;
        float last = r.animator.GetFloat(RunnerAnimator.Speed);
        for (int i = 0; i < 30; i++)
        {
            f.Host.Step();
            float now = r.animator.GetFloat(RunnerAnimator.Speed);
            Assert.True(now <= last);
            last = now;
            Assert.Equal(Vector3.Zero, r.navMeshAgent.Velocity);
        }
        Assert.True(last < 0.01f);
        // A centred stick is not a release: the state stays Move until Stop is called.
        Assert.Equal(CharacterState.Move, r.state.Value);
        Assert.Equal(start, r.Transform.Position);
    }

    [Fact]
    public void Release_stops_with_a_standing_pose_and_the_next_press_runs_again()
    {
        using var f = new RunnerFixture();
        var r = f.Runner();
        var poses = new HashSet<int>();
        // Forty stops leave ample room for more than one standing pose to turn up, which the final
        // check needs.
        for (int i = 0; i < 40; i++)
        {
            r.moveSystem.direction = new Vector2(0, 1);
            r.Move();
            Assert.Equal(CharacterState.Move, r.state.Value);
            // The parameter reads the opposite of its name: 1 while running and 0 while standing.
            Assert.Equal(1f, r.animator.GetFloat(RunnerAnimator.Stop));
            f.Host.Step(3);
            Assert.NotEqual(Vector3.Zero, r.navMeshAgent.Velocity);

            r.Stop();
            Assert.Equal(CharacterState.Stop, r.state.Value);
            Assert.Equal(Vector3.Zero, r.navMeshAgent.Velocity);
            Assert.Equal(0f, r.animator.GetFloat(RunnerAnimator.Stop));
            poses.Add(r.animator.GetInteger(RunnerAnimator.StopAnimation));
            var at = r.Transform.Position;
            f.Host.Step(3);
            Assert.Equal(at, r.Transform.Position);
        }
        // Assert.Subset takes the allowed set first, so each pose seen must be from 0 to 4, but
        // not all five have to appear.
        Assert.Subset(new HashSet<int> { 0, 1, 2, 3, 4 }, poses);
        Assert.True(poses.Count > 1);
    }

    [Fact]
    public void Sideways_input_turns_towards_the_cameras_right_at_the_turning_rate()
    {
        using var f = new RunnerFixture();
        f.Host.Build(() =>
        {
            // looking down the field from behind and above: its right is still world +X
            var cam = new GameObject("Main Camera") { Tag = Tags.MainCamera };
            cam.AddComponent<Camera>();
            cam.Transform.Position = new Vector3(0, 8, -7);
            cam.Transform.Rotation = Quat.Euler(45, 0, 0);
        });
        var r = f.Runner(new RunnerOptions { turnSpeedMultiplier = 10f, speedMultiple = 5f });
        r.moveSystem.direction = new Vector2(1, 0);
        r.Move();
        // first step at once: a fifth of the way (10 x 1 x 0.02) from 0 to 90 degrees
        Assert.Equal(18f, Yaw(r.Transform), 2);
        var v = r.navMeshAgent.Velocity;
        // The cross product of two unit vectors has length 0 when they are parallel, so this tests
        // the direction apart from the speed.
        Assert.Equal(0f, Vector3.Cross(Vector3.Normalize(v), r.Transform.Forward).Length(), 4);
        Assert.Equal(5f * r.moveSystem.speed, v.Length(), 4);

        float previous = Yaw(r.Transform);
        // A frame may hold no fixed step, so frames are run until the counter moves.
        long before = f.Host.Runtime.Clock.FixedStepCount;
        while (f.Host.Runtime.Clock.FixedStepCount == before) f.Host.Step();
        // The second step covers a fifth of what is left: 18 + (90 - 18) x 0.2 = 32.4 degrees.
        Assert.Equal(previous + (90f - previous) * 0.2f, Yaw(r.Transform), 2);
        // it runs along its own facing, not the input
        Assert.Equal(0f, Vector3.Cross(Vector3.Normalize(r.navMeshAgent.Velocity), r.Transform.Forward).Length(), 4);
        Assert.True(r.navMeshAgent.Velocity.Z > 0);
    }

    /// <summary>
    /// Runs whole frames until at least this many fixed steps have passed; a frame that holds
    /// several can overshoot, and 0 returns without stepping.
    /// </summary>
    private static void StepFixed(RunnerFixture f, int steps)
    {
        long until = f.Host.Runtime.Clock.FixedStepCount + steps;
        while (f.Host.Runtime.Clock.FixedStepCount < until) f.Host.Step();
    }

    /// <summary>A held course reuses its facing step after step; a new course is turned to all the same.</summary>
    [Fact]
    public void A_new_course_after_a_long_held_one_is_turned_to_at_the_turning_rate()
    {
        using var f = new RunnerFixture(); // no camera: input x is world +X, y is +Z
        var r = f.Runner(new RunnerOptions { turnSpeedMultiplier = 10f, speedMultiple = 5f });
        r.moveSystem.direction = new Vector2(0, 1); // straight ahead: the same facing every step
        r.Move();
        StepFixed(f, 30);
        Assert.Equal(0f, Yaw(r.Transform));

        r.moveSystem.direction = new Vector2(1, 0);
        // Exactly one step is wanted, so that the first turn after the long hold shows up as 90 x
        // 0.2 = 18 degrees and not as a skipped or delayed one.
        StepFixed(f, 1);
        Assert.Equal(18f, Yaw(r.Transform), 2); // a fifth of the way to 90 degrees
        // Each step leaves 0.8 of the angle, so after 60 the remaining 72 degrees have shrunk to
        // about 0.0001.
        StepFixed(f, 60);
        Assert.Equal(90f, Yaw(r.Transform), 2);
        r.moveSystem.direction = new Vector2(0, 1);
        StepFixed(f, 60);
        // Coming back from 90, the yaw may be read just below 360, so 359.999 is taken as -0.001
        // before the comparison.
        Assert.Equal(0f, Yaw(r.Transform) > 180f ? Yaw(r.Transform) - 360f : Yaw(r.Transform), 2);
    }

    [Fact]
    public void Death_leaves_no_pose_no_run_and_no_agent()
    {
        using var f = new RunnerFixture();
        var r = f.Runner();
        r.moveSystem.direction = new Vector2(0, 1);
        r.Move();
        f.Host.Step(3);
        r.moveSystem.Die();
        // -1 lies outside the standing poses 0 to 4, so no pose is selected for a dead runner,
        // although Stop reads 0 just as it does when standing.
        Assert.Equal(-1, r.animator.GetInteger(RunnerAnimator.StopAnimation));
        Assert.Equal(0f, r.animator.GetFloat(RunnerAnimator.Stop));
        Assert.True(r.moveSystem.rigidbody.IsKinematic);
        Assert.Equal(Vector3.Zero, r.navMeshAgent.Velocity);
        Assert.False(r.navMeshAgent.Enabled);
    }

    [Fact]
    public void A_walkway_carries_the_body_until_the_runner_stops_or_steps_off()
    {
        using var f = new RunnerFixture();
        var r = f.Runner();
        var body = r.moveSystem.rigidbody;
        Assert.True(body.IsKinematic);

        r.moveSystem.MovingWalkOn();
        // The body is released from kinematic because only then can a velocity set by MovingWalk
        // carry it.
        Assert.False(body.IsKinematic);
        r.moveSystem.MovingWalk(new Vector3(0, 0, 3));
        Assert.Equal(new Vector3(0, 0, 3), body.Velocity);
        // Stopping ends the ride by itself, with no call to MovingWalkOff.
        r.Stop();
        Assert.True(body.IsKinematic);

        r.moveSystem.MovingWalkOn();
        r.moveSystem.MovingWalkOff();
        Assert.True(body.IsKinematic);
        Assert.Equal(Vector3.Zero, body.Velocity);
    }
}
