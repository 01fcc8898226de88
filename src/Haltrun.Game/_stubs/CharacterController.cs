/*
 * A runner that hands its callbacks to the shared base setup first, then gives its move system
 * ChageState to report states through.
 */
using System.Numerics;

namespace Haltrun.Game;

// stand-in until the real class lands
public sealed class CharacterController : CharacterComponent
{
    public void Initialize(Action<Vector3> gunShoot, Action userCount)
    {
        Initizlie(gunShoot, userCount);
        moveSystem.Initialize(animator, navMeshAgent, ChageState, null);
    }

    public void Cycle(float movingDuraion, float stopduration) { }
}
