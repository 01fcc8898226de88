/*
 * Tests what every runner shares: its states, its outline, being seen, finishing and the movement
 * loop. RunnerFixture supplies the host and a runner that is ready to use, and TestRunner keeps
 * counts of its steps, goals and deaths for the tests to read. State is changed through Move,
 * Stop, Detect and ChageState, and a runner must be initialised before Move is called.
 */
using System.Numerics;
using Haltrun.Engine;

namespace Haltrun.Game.Tests.Runners;

public class CharacterComponentTests
{
    [Fact]
    public void New_runner_stands_with_its_highlight_off_and_subscribing_does_not_finish_it()
    {
        using var f = new RunnerFixture();
        var r = f.Runner();
        Assert.Equal(CharacterState.Stop, r.state.Value);
        // Counts calls of the goal handler, which must not run for the state a subscriber is given
        // at the start.
        Assert.Equal(0, r.goalInCalls);
        Assert.False(r.outline.Enabled);
        Assert.Equal(0f, r.outline.Width);
        Assert.Equal(Layers.Character, r.GameObject.Layer);
    }

    [Fact]
    public void Seen_standing_gets_the_not_detected_outline_and_lives_until_not_seen()
    {
        using var f = new RunnerFixture();
        var r = f.Runner(new RunnerOptions { CharacterOutlineWidth = 5f });
        r.Detect(new Vector3(0, 0, 3));
        Assert.True(r.outline.Enabled);
        Assert.Equal(5f, r.outline.Width);
        Assert.Equal(r.outline.notDetectedColor, r.outline.Color);
        Assert.Equal(CharacterState.Stop, r.state.Value);
        // Being seen is fatal only while moving, so a standing runner gets the outline and no
        // death.
        Assert.Empty(r.dies);

        r.NotDetect();
        Assert.False(r.outline.Enabled);
        Assert.Equal(0f, r.outline.Width);
    }

    [Fact]
    public void Seen_moving_dies_once_by_a_shot_with_the_death_trigger_and_the_detected_outline()
    {
        using var f = new RunnerFixture();
        var r = f.Runner();
        // Detect decides by the current state, so the runner has to be moving before it is seen.
        r.Move();
        var dir = new Vector3(1, 0, 4);
        r.Detect(dir);
        Assert.Equal(CharacterState.Death, r.state.Value);
        Assert.True(r.animator.IsTriggerSet(RunnerAnimator.Death));
        Assert.Equal(r.outline.detectedColor, r.outline.Color);
        var die = Assert.Single(r.dies);
        Assert.Equal(dir, die.dir);
        Assert.True(die.detect);
        Assert.False(r.IsMoving);
        Assert.False(r.Enabled);

        // the cone keeps reporting a visible body every step: nothing more happens
        r.Detect(dir);
        Assert.Single(r.dies);
    }

    [Theory]
    [InlineData(CharacterState.GoalIn)]
    [InlineData(CharacterState.Death)]
    [InlineData(CharacterState.MovingWalk)]
    public void Seen_in_a_final_state_only_lights_up(CharacterState final)
    {
        using var f = new RunnerFixture();
        var r = f.Runner();
        r.ChageState(final);
        // Read after the state change, so the comparison covers only what Detect does to the
        // colour.
        var colour = r.outline.Color;
        r.Detect(Vector3.UnitZ);
        Assert.Equal(final, r.state.Value);
        Assert.Empty(r.dies);
        Assert.True(r.outline.Enabled);
        Assert.Equal(colour, r.outline.Color);
    }

    [Fact]
    public void Reaching_the_goal_twice_finishes_once_and_stops_everything()
    {
        using var f = new RunnerFixture();
        var r = f.Runner();
        // Without a direction the velocity would stay zero, and the check that finishing clears it
        // would prove nothing.
        r.moveSystem.direction = new Vector2(0, 1);
        r.Move();
        f.Host.Step(5);
        Assert.NotEqual(Vector3.Zero, r.navMeshAgent.Velocity);

        r.ChageState(CharacterState.GoalIn);
        r.ChageState(CharacterState.GoalIn);
        Assert.Equal(1, r.goalInCalls);
        Assert.Equal(Vector3.Zero, r.navMeshAgent.Velocity);
        Assert.False(r.IsMoving);
        Assert.False(r.GetComponent<Collider>()!.Enabled);
        Assert.True(r.animator.IsTriggerSet(RunnerAnimator.GoalIn));
        Assert.False(r.Enabled);

        // The count must stand still over further frames, which shows that the movement loop has
        // ended and not just that the speed is zero.
        int steps = r.steps;
        f.Host.Step(5);
        Assert.Equal(steps, r.steps);
    }

    [Fact]
    public void A_second_start_in_the_same_frame_keeps_one_step_per_physics_step()
    {
        using var f = new RunnerFixture();
        var r = f.Runner();
        r.Move();
        r.Move();
        // The first step is taken inside Move itself, before the host advances. The second Move
        // must not add another.
        Assert.Equal(1, r.steps);
        long before = f.Host.Runtime.Clock.FixedStepCount;
        f.Host.Step(6);
        // A frame need not hold exactly one physics step, so the expected number is measured from
        // the clock.
        long fixedSteps = f.Host.Runtime.Clock.FixedStepCount - before;
        // One step from Move plus one for each physics step. A second loop running alongside would
        // count about twice as many.
        Assert.Equal(1 + fixedSteps, r.steps);

        // after a release the next press starts afresh
        r.Stop();
        r.Move();
        Assert.Equal(CharacterState.Move, r.state.Value);
        Assert.Equal(1f, r.animator.GetFloat(RunnerAnimator.Stop));
    }

    [Fact]
    public void Move_before_initialisation_names_the_runner()
    {
        // A bare host and not the fixture, because the fixture's runner would already be
        // initialised.
        using var host = new HeadlessHost();
        TestRunner r = null!;
        host.Build(() => r = RunnerFactory.CreateRival<TestRunner>(Vector3.Zero, Quaternion.Identity));
        var e = Assert.Throws<InvalidOperationException>(() => r.Move());
        Assert.Contains("Rival", e.Message);
    }

    [Fact]
    public void A_cloned_runner_has_its_own_state()
    {
        using var f = new RunnerFixture();
        var r = f.Runner();
        var copy = EngineObject.Instantiate(r.GameObject).GetComponent<TestRunner>()!;
        copy.Initialize(f.GunShoot, f.UserCount);
        // With a shared state object, the copy reaching the goal would finish the first runner as
        // well.
        Assert.NotSame(r.state, copy.state);
        copy.ChageState(CharacterState.GoalIn);
        Assert.Equal(CharacterState.Stop, r.state.Value);
        Assert.Equal(0, r.goalInCalls);
        Assert.Equal(1, copy.goalInCalls);
    }
}
