using Haltrun.Engine;

namespace Haltrun.Game;

/// <summary>The camera rig's two closing moves, played by triggers on the rig's animator.</summary>
public sealed class CameraController : SingletonComponent<CameraController>
{
    public const string GoalInMove = "GoalIn";
    public const string DeathMove = "Death";

    public Animator animator = null!;

    protected override void Start() => animator = GetComponent<Animator>()!;

    public void GoalIn() => Rig().SetTrigger(GoalInMove);

    public void Death() => Rig().SetTrigger(DeathMove);

    // A move asked for in the frame the rig was built comes before its Start.
    private Animator Rig() => animator ??= GetComponent<Animator>()!;
}
