using System.Numerics;
using Haltrun.Engine;
using R3;

namespace Haltrun.Game;

/// <summary>
/// Base of every runner: its state, its movement, and what the level does to it (start and stop,
/// be seen, die, finish). The player's and the rivals' runners derive from it.
/// </summary>
public class CharacterComponent : Behaviour
{
    public const string CharacterLayerName = "Character";

    public MoveSystem moveSystem = new();
    public Animator animator = null!;
    public RunnerOutline outline = null!;
    public ReactiveProperty<CharacterState> state = new(CharacterState.Stop);
    public Action<Vector3> gunShoot = null!;
    public NavMeshAgent navMeshAgent = null!;
    /// <summary>Rivals refill it when they steer round an obstacle; kept so no step allocates one.</summary>
    public NavMeshPath path = new();
    public Action userCount = null!;

    private Coroutine? moving;
    private IDisposable? stateSubscription;
    private Action<CharacterState>? onState;
    private Action<float>? outlineOff;
    private int stateOwner;

    /// <summary>The movement routine, while one started by <see cref="Move"/> is running.</summary>
    public bool IsMoving => moving is { IsDone: false };

    protected override void Awake()
    {
        // A clone copies this object field by field: give it its own state and handlers.
        if (stateOwner != 0 && stateOwner != InstanceId)
        {
            state = new ReactiveProperty<CharacterState>(CharacterState.Stop);
            stateSubscription = null;
            moving = null;
        }
        stateOwner = InstanceId;
        onState = OnStateChanged;
        outlineOff = OutlineOff;

        outline = GetComponent<RunnerOutline>()!;
        if (outline != null)
        {
            outline.Width = 0f;
            outline.Enabled = false;
        }
    }

    protected override void OnDestroy()
    {
        stateSubscription?.Dispose();
        stateSubscription = null;
    }

    public virtual void Initizlie(Action<Vector3> gunShoot, Action userCount)
    {
        this.gunShoot = gunShoot;
        this.userCount = userCount;
        GameObject.Layer = Layers.NameToLayer(CharacterLayerName);
        animator = GetComponent<Animator>()!;
        // A repeated initialisation must not leave two handlers on the state.
        stateSubscription?.Dispose();
        stateSubscription = state.DistinctUntilChanged().Subscribe(onState ??= OnStateChanged);
        navMeshAgent = GetComponent<NavMeshAgent>()!;
    }

    public void ChageState(CharacterState characterState) => state.Value = characterState;

    /// <summary>
    /// Starts the movement routine. A start while it already runs is ignored: in the frame of
    /// the first touch both the session start and the press call this, and a second routine
    /// would take two movement steps per physics step.
    /// </summary>
    public virtual void Move()
    {
        if (IsMoving) return;
        var routine = moveSystem.MoveCoroutine
            ?? throw new InvalidOperationException($"{GetType().Name} on '{Name}': Move before its movement system was initialised.");
        moving = StartCoroutine(routine);
    }

    public void Stop()
    {
        StopMoving();
        moveSystem.Stop();
    }

    /// <summary>The watcher sees this runner (or the level timed out); <paramref name="dir"/> points from the watcher to it.</summary>
    public void Detect(Vector3 dir)
    {
        outline.Enabled = true;
        outline.CharacterOutline();
        var now = state.Value;
        if (now == CharacterState.Move)
        {
            ChageState(CharacterState.Death);
            animator.SetTrigger(RunnerAnimator.Death);
            Die(dir, true);
        }
        else if (now == CharacterState.Stop)
        {
            outline.NotDetect();
        }
    }

    public void NotDetect()
    {
        outline.Width = 0f;
        outline.Enabled = false;
    }

    /// <param name="detect">True for a shot, false for a hazard.</param>
    public virtual void Die(Vector3 dir, bool detect)
    {
        StopMoving();
        var death = GetComponent<CharacterDeath>()!;
        if (detect) death.Death(dir, animator, gunShoot, outlineOff ??= OutlineOff, userCount);
        else death.CollisionDeath(dir, animator, userCount);
        moveSystem.Die();
        Enabled = false;
    }

    public void CollisionDeath(Vector3 dir) => Die(dir, false);

    /// <summary>Reached through the state handler when the state becomes <see cref="CharacterState.GoalIn"/>.</summary>
    public virtual void GoalIn()
    {
        navMeshAgent.Velocity = Vector3.Zero;
        StopMoving();
        var own = GetComponent<Collider>();
        if (own != null) own.Enabled = false;
        animator.SetTrigger(RunnerAnimator.GoalIn);
        Enabled = false;
    }

    private void OnStateChanged(CharacterState s)
    {
        if (s == CharacterState.GoalIn) GoalIn();
        else if (s == CharacterState.Death) outline.Detect();
    }

    private void OutlineOff(float width)
    {
        outline.Width = width;
        outline.Enabled = false;
    }

    private void StopMoving()
    {
        StopCoroutine(moving);
        moving = null;
    }
}
