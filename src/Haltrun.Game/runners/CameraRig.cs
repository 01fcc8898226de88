using System.Numerics;
using Haltrun.Engine;

namespace Haltrun.Game;

/// <summary>
/// Follows the player's runner from behind and above, and plays the two closing moves that
/// the rig's animator enters on <see cref="CameraController"/>'s triggers: the finish swings
/// round to the runner's front, the death drops close over the body. Blends follow the
/// animator's transitions.
/// </summary>
public sealed class CameraRig : Behaviour
{
    public const string FollowState = "Follow";
    public const string GoalInState = "GoalIn";
    public const string DeathState = "Death";
    public const float GoalInSwingSeconds = 1f;

    /// <summary>What the rig follows (the player's runner).</summary>
    public Transform target = null!;
    /// <summary>The camera the rig places; a child of the rig.</summary>
    public Camera view = null!;
    public Vector3 followOffset = new(0f, 8f, -7.5f);
    public Vector3 followLookAt = new(0f, 0.5f, 3f);
    /// <summary>Where the finish move ends, before its half turn: high enough to look down on the runner, so the field behind it fills the picture instead of the sky.</summary>
    public Vector3 goalInOffset = new(0f, 3.4f, -4.8f);
    public Vector3 goalInLookAt = new(0f, 0.95f, 0f);
    public Vector3 deathOffset = new(0f, 4.5f, -3f);
    /// <summary>How quickly the rig catches up with the target (per second).</summary>
    public float followSharpness = 8f;

    private Animator? animator;

    /// <summary>The rig's state machine: follow, then a finish or a death move on their triggers.</summary>
    public static AnimatorController CreateController()
    {
        var c = new AnimatorController("CameraRig")
            .AddTrigger(CameraController.GoalInMove)
            .AddTrigger(CameraController.DeathMove);
        c.AddState(FollowState, length: 1f, loop: true);
        var goal = c.AddState(GoalInState, length: GoalInSwingSeconds, loop: false);
        var death = c.AddState(DeathState, length: 1.5f, loop: false);
        c.AddAnyStateTransition(goal, 0.3f).When(CameraController.GoalInMove);
        c.AddAnyStateTransition(death, 0.6f).When(CameraController.DeathMove);
        return c;
    }

    /// <summary>Puts the rig on its target at once, as play begins.</summary>
    public void Snap()
    {
        if (target == null) return;
        Transform.Position = Ground(target.Position);
        Place(FollowState, 0f, FollowState, 0f, 0f);
    }

    protected override void Start() => Snap();

    protected override void LateUpdate()
    {
        if (target == null || view == null) return;
        float k = 1f - MathF.Exp(-followSharpness * Time.DeltaTime);
        Transform.Position = Vector3.Lerp(Transform.Position, Ground(target.Position), k);

        animator ??= GetComponent<Animator>();
        if (animator is null || !animator.HasController)
        {
            Place(FollowState, 0f, FollowState, 0f, 0f);
            return;
        }
        var now = animator.GetCurrentAnimatorStateInfo();
        if (animator.IsInTransition)
        {
            var next = animator.GetNextAnimatorStateInfo();
            float t = animator.TransitionProgress;
            Place(now.Name, now.Time, next.Name, next.Time, t * t * (3f - 2f * t));
        }
        else Place(now.Name, now.Time, now.Name, now.Time, 0f);
    }

    private static Vector3 Ground(Vector3 p) => new(p.X, 0f, p.Z);

    private void Place(string from, float fromTime, string to, float toTime, float blend)
    {
        Pose(from, fromTime, out var p0, out var l0);
        Pose(to, toTime, out var p1, out var l1);
        var pos = Vector3.Lerp(p0, p1, blend);
        var look = Vector3.Lerp(l0, l1, blend);
        var t = view.Transform;
        t.LocalPosition = pos;
        t.LocalRotation = Quat.LookRotation(look - pos, Vector3.UnitY);
    }

    private void Pose(string state, float time, out Vector3 position, out Vector3 lookAt)
    {
        switch (state)
        {
            case GoalInState:
            {
                // Swoops down from the follow view and half round, ending in front of the runner
                // looking back down at it: the field fills the picture, the watcher is behind the
                // camera instead of cut by the picture's edge.
                float s = Math.Clamp(time / GoalInSwingSeconds, 0f, 1f);
                s = s * s * (3f - 2f * s);
                position = Quat.Euler(0f, 180f * s, 0f).Rotate(Vector3.Lerp(followOffset, goalInOffset, s));
                lookAt = Vector3.Lerp(followLookAt, goalInLookAt, s);
                break;
            }
            case DeathState:
                position = deathOffset;
                lookAt = new Vector3(0f, 0.3f, 0.5f);
                break;
            default:
                position = followOffset;
                lookAt = followLookAt;
                break;
        }
    }
}
