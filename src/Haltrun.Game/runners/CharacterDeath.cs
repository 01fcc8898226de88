using System.Numerics;
using Haltrun.Engine;
using R3;

namespace Haltrun.Game;

/// <summary>
/// How a runner's body dies: shot (the death animation plays, then the gun fires, blood
/// sprays and the body falls as a ragdoll pushed away from the shot) or hit by a hazard (the
/// ragdoll falls at once, pushed by the hazard).
/// </summary>
public sealed class CharacterDeath : Behaviour
{
    public const string DeathEffect = "Death";

    /// <summary>The body part a shot pushes (unless <see cref="RandomHit"/> picks another).</summary>
    public Rigidbody rigidbody = null!;
    public Rigidbody obstacleKillRigidbody = null!;
    public bool RandomHit;
    public Transform ragdollParent = null!;
    public float AddForce = 40f;
    /// <summary>Vertical part of the shot's push direction, 0..1.</summary>
    public float upwardForce = 0.5f;
    public Observable<AnimatorStateInfo>? _stateMachineExample;

    private readonly List<Rigidbody> bodies = new(16);
    private readonly List<Collider> partColliders = new(4);

    // The shot waiting for the end of the death animation, kept here so a death allocates nothing.
    private Action<AnimatorStateInfo>? onDeathAnimationEnd;
    private Vector3 shotDir;
    private Animator? shotAnimator;
    private Action<Vector3>? shotGun;
    private Action<float>? shotOutlineOff;
    private Action? shotUserCount;

    protected override void Awake()
    {
        // Made here, not at the death: a clone must not call back its original.
        onDeathAnimationEnd = _ => Fall(shotDir, shotAnimator!, shotGun!, shotOutlineOff!, shotUserCount!);
    }

    /// <summary>The shot death; the body falls at the animator's first state exit.</summary>
    public void Death(Vector3 dir, Animator animator, Action<Vector3> gunShoot, Action<float> outlineOff, Action userCount)
    {
        if (dir == Vector3.Zero) dir = -Transform.Forward;
        dir = dir.Normalized();
        dir.Y = upwardForce;
        SwitchOffOwnCollider();

        shotDir = dir;
        shotAnimator = animator;
        shotGun = gunShoot;
        shotOutlineOff = outlineOff;
        shotUserCount = userCount;
        var exits = animator.OnStateExitAsObservable();
        _stateMachineExample = exits;
        // Only the first exit completes the death; the animator is off after it anyway.
        exits.Once(onDeathAnimationEnd!);
    }

    private void Fall(Vector3 dir, Animator animator, Action<Vector3> gunShoot, Action<float> outlineOff, Action userCount)
    {
        userCount();
        CollectBodies();
        if (RandomHit && bodies.Count > 0) rigidbody = bodies[Rng.Range(0, bodies.Count)];
        outlineOff(0f);
        var hit = rigidbody.Position;
        var effects = ParticleController.Instance;
        if (effects != null) effects.PlayParticle(DeathEffect, hit, null);
        gunShoot(hit);
        Release();
        animator.Enabled = false;
        rigidbody.AddForce(dir * AddForce, ForceMode.Impulse);
    }

    /// <summary>The hazard's death: the ragdoll falls at once, pushed by <paramref name="dir"/> as given.</summary>
    public void CollisionDeath(Vector3 dir, Animator animator, Action userCount)
    {
        SwitchOffOwnCollider();
        userCount();
        CollectBodies();
        Release();
        animator.Enabled = false;
        obstacleKillRigidbody.AddForce(dir, ForceMode.Impulse);
    }

    private void SwitchOffOwnCollider()
    {
        var own = GetComponent<Collider>();
        if (own != null) own.Enabled = false;
    }

    /// <summary>The ragdoll: active rigid bodies on <see cref="ragdollParent"/> and below.</summary>
    private void CollectBodies()
    {
        bodies.Clear();
        if (ragdollParent == null) return;
        ragdollParent.GetComponentsInChildren(bodies);
        for (int i = bodies.Count - 1; i >= 0; i--)
            if (!bodies[i].Enabled) bodies.RemoveAt(i);
    }

    private void Release()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            bodies[i].IsKinematic = false;
            bodies[i].UseGravity = true;
        }
        RunnerRagdoll.SwitchOnColliders(bodies, partColliders);
    }
}
