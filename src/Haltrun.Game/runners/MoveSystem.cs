using System.Collections;
using System.Numerics;
using Haltrun.Engine;

namespace Haltrun.Game;

/// <summary>
/// A runner's movement: turns a two-axis input (x to the camera's right, y to its forward)
/// into the runner's facing and its agent's velocity once per physics step, drives the
/// animator's "Stop", "Speed" and "StopAnimation", and switches the body between the agent
/// (kinematic) and a walkway (dynamic).
/// </summary>
[Serializable]
public sealed class MoveSystem
{
    /// <summary>Smooth time of the run's speed, in seconds.</summary>
    public const float SpeedSmoothTime = 0.1f;

    public float speedMultiple = 5f;
    public float turnSpeedMultiplier = 10f;
    public float speed;
    public Vector3 targetDirection;
    public float turnspeed;
    public Quaternion freeRotation = Quaternion.Identity;
    public Animator anim = null!;
    public Vector2 input;
    public float velocity;
    /// <summary>The routine the next <see cref="CharacterComponent.Move"/> starts.</summary>
    public IEnumerator? MoveCoroutine;
    public Vector2 direction;
    public Camera? mainCamera;
    public Action<CharacterState> ChagneState = null!;
    public Transform transform = null!;
    public NavMeshAgent navMeshAgent = null!;
    public Action? CheckObstcle;
    public Rigidbody rigidbody = null!;
    private MoveRoutine? routine;
    // The facing worked out for a course (normalised direction and the runner's up).
    private bool facingKnown;
    private Vector3 facingLook, facingUp;
    private Quaternion facingFree, facingTarget;

    public void Initialize(Animator anim, NavMeshAgent navMeshAgent, Action<CharacterState> ChagneState, Action? CheckObstcle)
    {
        this.navMeshAgent = navMeshAgent;
        this.anim = anim;
        this.ChagneState = ChagneState;
        transform = navMeshAgent.Transform;
        rigidbody = navMeshAgent.GetComponent<Rigidbody>()!;
        turnspeed = 1f;
        mainCamera = Camera.Main;
        routine = new MoveRoutine(this);
        MoveCoroutine = routine;
        this.CheckObstcle = CheckObstcle;
    }

    internal void FirstStep()
    {
        ChagneState(CharacterState.Move);
        anim.SetFloat(RunnerAnimator.Stop, 1f);
    }

    internal void Step(float dt)
    {
        CheckObstcle?.Invoke();
        input = direction;
        float length = input.Length();
        speed = Mathf.Clamp01(length);
        speed = Mathf.SmoothDamp(anim.GetFloat(RunnerAnimator.Speed), speed, ref velocity, SpeedSmoothTime, float.PositiveInfinity, dt);
        anim.SetFloat(RunnerAnimator.Speed, speed);
        UpdateTargetDirection();
        if (input != Vector2.Zero)
        {
            // A camera looking straight down flattens forward input to nothing: keep the facing.
            if (targetDirection.LengthSquared() > 1e-12f)
            {
                var look = Vector3.Normalize(targetDirection);
                var up = transform.Up;
                // The facing is a function of these two alone: a runner holding its course keeps
                // the one worked out last step (bit-equal inputs, so exactly the same answer).
                if (!facingKnown || !Vec.SameBits(look, facingLook) || !Vec.SameBits(up, facingUp))
                {
                    facingFree = Quat.LookRotation(look, up);
                    facingTarget = Quat.Euler(0f, Quat.ToEuler(facingFree).Y, 0f);
                    (facingLook, facingUp, facingKnown) = (look, up, true);
                }
                freeRotation = facingFree;
                transform.Rotation = Quat.Slerp(transform.Rotation, facingTarget, turnSpeedMultiplier * turnspeed * dt);
            }
            navMeshAgent.Velocity = transform.Forward.Normalized() * length * speed * speedMultiple;
        }
        else
        {
            navMeshAgent.Velocity = Vector3.Zero;
        }
    }

    /// <summary>The wanted world direction: input x along the camera's right, y along its flattened forward.</summary>
    public void UpdateTargetDirection()
    {
        Vector3 forward, right;
        if (mainCamera != null)
        {
            var cam = mainCamera.Transform;
            forward = cam.Forward;
            forward.Y = 0f;
            right = cam.Right;
        }
        else
        {
            // No camera (a preview or a test scene): the world's own axes.
            forward = Vector3.UnitZ;
            right = Vector3.UnitX;
        }
        targetDirection = input.X * right + input.Y * forward;
    }

    public void Stop()
    {
        ChagneState(CharacterState.Stop);
        rigidbody.IsKinematic = true;
        navMeshAgent.Velocity = Vector3.Zero;
        anim.SetInteger(RunnerAnimator.StopAnimation, Rng.Range(0, RunnerAnimator.StandingPoseCount));
        anim.SetFloat(RunnerAnimator.Stop, 0f);
        // The caller has stopped the running routine: the same object, rewound, is the fresh one.
        routine!.Rewind();
        MoveCoroutine = routine;
    }

    public void Die()
    {
        anim.SetInteger(RunnerAnimator.StopAnimation, -1);
        anim.SetFloat(RunnerAnimator.Stop, 0f);
        rigidbody.IsKinematic = true;
        navMeshAgent.Velocity = Vector3.Zero;
        navMeshAgent.Enabled = false;
    }

    public void GetForwardValue(Vector2 direction) => this.direction = direction;

    /// <summary>A walkway carries the runner: its body stops being kinematic.</summary>
    public void MovingWalkOn() => rigidbody.IsKinematic = false;

    public void MovingWalk(Vector3 dir) => rigidbody.Velocity = dir;

    public void MovingWalkOff()
    {
        rigidbody.Velocity = Vector3.Zero;
        rigidbody.IsKinematic = true;
    }
}
