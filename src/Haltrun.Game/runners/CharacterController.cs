using System.Collections;
using System.Numerics;
using Haltrun.Engine;

namespace Haltrun.Game;

/// <summary>
/// A rival runner, driven by the watcher: each call of <see cref="Cycle"/> waits a random delay,
/// runs at a random speed for the watcher's run length plus a random extra, and stops, the three
/// ranges coming from its current pattern. While running it heads straight up the field and
/// steers round an obstacle right ahead along a path to the finish line.
/// </summary>
public sealed class CharacterController : CharacterComponent
{
    /// <summary>One cycle's random ranges, each (minimum, maximum), both ends included.</summary>
    [Serializable]
    public struct Patten
    {
        /// <summary>Seconds to wait after the watcher's call before running.</summary>
        public Vector2 intervalMinMax;
        /// <summary>Length of the steering input; 1 is the player's full input.</summary>
        public Vector2 speedMinMax;
        /// <summary>Seconds added to the watcher's run length; negative stops early.</summary>
        public Vector2 stopTimeMinMax;
    }

    public LayerMask goalInLayer;
    public LayerMask obstacleLayer;
    public float movingDuration;
    /// <summary>Handed over by the watcher (always 0); kept, not used.</summary>
    public float stopduration;
    /// <summary>Steering direction in the input plane: x to the camera's right, y forward.</summary>
    public Vector3 direction;
    public Patten[] pattens = Array.Empty<Patten>();
    public int pattenCount;
    /// <summary>The most recently started cycle routine.</summary>
    public Coroutine? CharacterMoveCoroutine;
    /// <summary>Where the forward ray met the finish line; its point is the steering target.</summary>
    public RaycastHit hit;
    public float speed;

    private Action<CharacterState>? chageState;
    private Action? checkObstacle;
    /// <summary>Reusable cycle runs; a clone copies the field, so the list is tied to its owner.</summary>
    private List<RivalCycle>? cycles;
    private CharacterController? cyclesOwner;

    public void Initialize(Action<Vector3> gunShoot, Action userCount)
    {
        Initizlie(gunShoot, userCount);
        moveSystem.Initialize(animator, navMeshAgent, chageState ??= ChageState, checkObstacle ??= CheckObstacle);
        Physics.Raycast(Transform.Position, Transform.Forward, out hit, 1000f, goalInLayer);
        navMeshAgent.UpdateRotation = false;
    }

    /// <summary>The watcher's call: run for about <paramref name="movingDuraion"/> seconds. Ignored once dead or finished.</summary>
    public void Cycle(float movingDuraion, float stopduration)
    {
        var now = state.Value;
        if (now == CharacterState.GoalIn || now == CharacterState.Death) return;
        movingDuration = movingDuraion;
        this.stopduration = stopduration;
        // An older routine still running is left to finish on its own.
        var cycle = MoveStart();
        cycle.Handle = StartCoroutine(cycle);
        CharacterMoveCoroutine = cycle.Handle;
    }

    /// <summary>
    /// A cycle routine ready to start: one of the rival's runs whose last start has ended,
    /// rewound, or a new one when all still run. Only <see cref="Cycle"/> uses it.
    /// </summary>
    public RivalCycle MoveStart()
    {
        var cycle = FreeCycle();
        cycle.Rewind();
        return cycle;
    }

    internal float DrawInterval() => Draw(pattens[pattenCount].intervalMinMax);

    internal float DrawStopTime() => Draw(pattens[pattenCount].stopTimeMinMax);

    internal void StartRun()
    {
        speed = Draw(pattens[pattenCount].speedMinMax);
        Move();
    }

    internal void EndRun()
    {
        Stop();
        pattenCount = pattenCount == pattens.Length - 1 ? 0 : pattenCount + 1;
    }

    private RivalCycle FreeCycle()
    {
        if (cycles is null || !ReferenceEquals(cyclesOwner, this))
        {
            cycles = new List<RivalCycle>(2);
            cyclesOwner = this;
        }
        foreach (var c in cycles)
            if (c.Handle.IsDone) return c;
        var added = new RivalCycle(this);
        cycles.Add(added);
        return added;
    }

    /// <summary>
    /// Refreshes the steering input before each movement step: straight ahead, or towards the
    /// next corner of a path to the finish when an obstacle is within a unit along +z. A path
    /// of fewer than two corners (finish unreachable, or reached) keeps straight ahead.
    /// </summary>
    public void CheckObstacle()
    {
        direction = new Vector3(0f, 1f, 0f);
        var position = Transform.Position;
        if (Physics.Raycast(position, Vector3.UnitZ, 1f, obstacleLayer))
        {
            NavMesh.CalculatePath(position, hit.Point, path);
            if (path.CornerCount >= 2)
            {
                var v = (path.Corners[1] - position).Normalized();
                direction = new Vector3(v.X, v.Z, 0f);
            }
        }
        moveSystem.direction = new Vector2(direction.X * speed, direction.Y * speed);
    }

    public override void Die(Vector3 dir, bool detect)
    {
        StopCoroutine(CharacterMoveCoroutine);
        base.Die(dir, detect);
    }

    public override void GoalIn()
    {
        base.GoalIn();
        StopCoroutine(CharacterMoveCoroutine);
    }

    private static float Draw(Vector2 minMax) => Rng.Range(minMax.X, minMax.Y);
}
