using System.Numerics;
using Haltrun.Engine;

namespace Haltrun.Game;

/// <summary>A hazard's solid volume: a runner that touches it dies, pushed away from the hazard.</summary>
public sealed class DeathTrigger : Behaviour
{
    public float force = 12f;

    protected override void OnCollisionEnter(Collision collision)
    {
        var runner = collision.GameObject.GetComponent<CharacterComponent>();
        if (runner == null) return;
        // Two hazards touching one runner in the same step kill it once.
        if (runner.state.Value == CharacterState.Death) return;
        // Before the level starts a runner has no death wiring yet; the hazard waits for it.
        if (runner.userCount is null) return;
        var point = collision.Point;
        var dir = (point - Transform.Position).Normalized() * force;
        runner.ChageState(CharacterState.Death);
        runner.Die(dir, false);
    }
}
