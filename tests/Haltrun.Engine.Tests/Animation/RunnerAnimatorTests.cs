/*
 * Checks the runner's state machine through its parameters, current state name and recorded state
 * exits. MakeRunner wires a runner and collects exits with their times; the tests then set
 * parameters, step simulated time and compare. Exit times matter as much as states, since a death
 * must finish its blend before any state reports leaving.
 */
using System.Numerics;
using R3;

namespace Haltrun.Engine.Tests.Animation;

public class RunnerAnimatorTests
{
    /// <summary>
    /// The returned list stays live: the subscription keeps appending while the host steps, so a
    /// test can clear it and watch a later stretch alone.
    /// </summary>
    private static (Animator Animator, ProceduralRig Rig, List<(string State, float At)> Exits) MakeRunner(HeadlessHost host)
    {
        Animator animator = null!;
        ProceduralRig rig = null!;
        host.Build(() =>
        {
            var go = new GameObject("runner");
            HumanoidModel.Build(go);
            animator = go.AddComponent<Animator>();
            animator.Controller = RunnerAnimator.CreateController();
            rig = go.AddComponent<ProceduralRig>();
        });
        var exits = new List<(string, float)>();
        // Subscribing after Build means that exits raised during the build itself would not be in
        // the list.
        animator.OnStateExitAsObservable().Subscribe(s => exits.Add((s.Name, Time.TimeSinceStart)));
        return (animator, rig, exits);
    }

    [Fact]
    public void StopParameterMovesBetweenStandingAndRunning()
    {
        using var host = new HeadlessHost(frameTime: 0.02);
        var (animator, _, exits) = MakeRunner(host);
        host.Step();
        Assert.Equal(RunnerAnimator.IdleState, animator.GetCurrentAnimatorStateInfo().Name);

        animator.SetFloat(RunnerAnimator.Stop, 1f);
        host.StepSeconds(0.3);
        Assert.Equal(RunnerAnimator.RunState, animator.GetCurrentAnimatorStateInfo().Name);

        animator.SetFloat(RunnerAnimator.Stop, 0f);
        animator.SetInteger(RunnerAnimator.StopAnimation, 3);
        host.StepSeconds(0.3);
        Assert.Equal(RunnerAnimator.IdleState, animator.GetCurrentAnimatorStateInfo().Name);
        // The whole list is compared, so a repeated or additional exit fails the test as well as a
        // wrong order.
        Assert.Equal(new[] { RunnerAnimator.IdleState, RunnerAnimator.RunState }, exits.ConvertAll(e => e.State));
    }

    [Theory]
    [InlineData("while running", 0.5)]
    [InlineData("just after starting to run, mid-blend", 0.04)]
    [InlineData("while standing", -1)]
    public void ShotRunnerPlaysTheDeathBlendBeforeTheFirstExit(string name, double runFor)
    {
        using var host = new HeadlessHost(frameTime: 0.02);
        var (animator, _, exits) = MakeRunner(host);
        host.Step();
        if (runFor >= 0)
        {
            animator.SetFloat(RunnerAnimator.Stop, 1f);
            host.StepSeconds(runFor);
        }
        // Drops exits from getting into the run; otherwise leaving the idle state would count as
        // the first exit after the shot.
        exits.Clear();

        // What a detected runner's death does to its animator.
        animator.SetTrigger(RunnerAnimator.Death);
        // The value -1 lies outside the range from 0 to StandingPoseCount - 1 that the rig tests
        // use for standing poses.
        animator.SetInteger(RunnerAnimator.StopAnimation, -1);
        animator.SetFloat(RunnerAnimator.Stop, 0f);
        float shotAt = Time.TimeSinceStart;
        host.StepSeconds(1.0);

        Assert.NotEmpty(exits);
        // The small allowance absorbs float rounding in the time difference; an exit a whole frame
        // early still fails.
        Assert.True(exits[0].At - shotAt >= RunnerAnimator.DeathBlend - 1e-4f, $"{name}: first exit after {exits[0].At - shotAt} s");
        // A shot during a blend may involve more than one state being left, so several exits are
        // accepted provided they share one moment.
        Assert.All(exits, e => Assert.Equal(exits[0].At, e.At));
        Assert.Equal(RunnerAnimator.DeathState, animator.GetCurrentAnimatorStateInfo().Name);
        Assert.DoesNotContain(exits, e => e.State == RunnerAnimator.DeathState);
    }

    [Fact]
    public void GoalInTriggerLeadsToTheCheerFromAnyState()
    {
        using var host = new HeadlessHost(frameTime: 0.02);
        var (animator, _, _) = MakeRunner(host);
        animator.SetFloat(RunnerAnimator.Stop, 1f);
        host.StepSeconds(0.5);
        animator.SetTrigger(RunnerAnimator.GoalIn);
        host.StepSeconds(0.5);
        Assert.Equal(RunnerAnimator.GoalInState, animator.GetCurrentAnimatorStateInfo().Name);
        // Reaching the cheer must use the trigger up, since one left set could start the
        // transition again.
        Assert.False(animator.IsTriggerSet(RunnerAnimator.GoalIn));
    }
}
