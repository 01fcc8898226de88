namespace Haltrun.Engine;

/// <summary>
/// The standard runner state machine and its vocabulary. "Stop" (1 while the movement routine
/// runs) moves between standing and running, "Speed" sets the run's pace, "StopAnimation"
/// (0..4, −1 after death) picks the standing pose, and the triggers "Death" and "GoalIn" lead
/// from any state to the fall and the cheer. The blend into "Death" is the death animation:
/// the state left is reported exited when it completes, which is what a shot death waits for.
/// </summary>
public static class RunnerAnimator
{
    public const string Speed = "Speed";
    public const string Stop = "Stop";
    public const string StopAnimation = "StopAnimation";
    public const string Death = "Death";
    public const string GoalIn = "GoalIn";

    public const string IdleState = "Idle";
    public const string RunState = "Run";
    public const string DeathState = "Death";
    public const string GoalInState = "GoalIn";

    /// <summary>Seconds of the blend into the death fall (the death animation).</summary>
    public const float DeathBlend = 0.4f;

    /// <summary>Number of standing poses "StopAnimation" chooses from.</summary>
    public const int StandingPoseCount = 5;

    /// <summary>A fresh controller (each call builds its own; one may be shared by many runners).</summary>
    public static AnimatorController CreateController()
    {
        var c = new AnimatorController("Runner")
            .AddFloat(Speed)
            .AddFloat(Stop)
            .AddInteger(StopAnimation)
            .AddTrigger(Death)
            .AddTrigger(GoalIn);
        var idle = c.AddState(IdleState, length: 2f, loop: true);
        var run = c.AddState(RunState, length: 0.6f, loop: true);
        var death = c.AddState(DeathState, length: DeathBlend, loop: false);
        var goal = c.AddState(GoalInState, length: 1f, loop: true);

        idle.AddTransition(run, 0.1f).When(Stop, AnimatorConditionMode.Greater, 0.5f);
        run.AddTransition(idle, 0.15f).When(Stop, AnimatorConditionMode.Less, 0.5f);
        c.AddAnyStateTransition(death, DeathBlend).When(Death);
        c.AddAnyStateTransition(goal, 0.2f).When(GoalIn);
        return c;
    }
}
