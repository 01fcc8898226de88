/*
 * Kills a runner on contact, pushing it away from this object's centre; Die gets false, unlike a
 * death through Detect.
 */
using System.Numerics;
using Haltrun.Engine;

namespace Haltrun.Game;

// stand-in until the real class lands
public sealed class DeathTrigger : Behaviour
{
    public float force = 12f;

    protected override void OnCollisionEnter(Collision collision)
    {
        var runner = collision.GameObject.GetComponent<CharacterComponent>();
        if (runner == null || runner.state.Value == CharacterState.Death) return;
        // Setting Death before Die makes a further collision return at the check above.
        runner.ChageState(CharacterState.Death);
        runner.Die((collision.Point - Transform.Position).Normalized() * force, false);
    }
}
