/*
 * The player's runner, which adds level outcomes to the shared endings: dying reports Fail and
 * reaching the goal reports Clear.
 */
using System.Numerics;

namespace Haltrun.Game;

// stand-in until the real class lands
public sealed class PlayerController : CharacterComponent
{
    public SkinController skinController = null!;
    public Action? Clear;
    public Action? Fail;

    public void Initialize(Action Clear, Action Fail, Action<Vector3> gunShoot, Action userCount)
    {
        Initizlie(gunShoot, userCount);
        this.Clear = Clear;
        this.Fail = Fail;
        moveSystem.Initialize(animator, navMeshAgent, ChageState, null);
    }

    public override void Die(Vector3 dir, bool detect)
    {
        // Fail runs before the base lowers the user count and disables the component; GoalIn goes
        // the other way, disabling first and then calling Clear.
        Fail?.Invoke();
        base.Die(dir, detect);
    }

    public override void GoalIn()
    {
        base.GoalIn();
        Clear?.Invoke();
    }
}
