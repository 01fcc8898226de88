/*
 * Base for runners, whose shared state drives movement and endings. Reaching GoalIn calls GoalIn()
 * through a subscription made in Initizlie, whereas setting Death alone calls nothing: whoever
 * sets it must call Die as well.
 */
using System.Numerics;
using Haltrun.Engine;
using R3;

namespace Haltrun.Game;

// stand-in until the real class lands
public abstract class CharacterComponent : Behaviour
{
    public MoveSystem moveSystem = new();
    public ReactiveProperty<CharacterState> state = new(CharacterState.Stop);
    public Action<Vector3>? gunShoot;
    public Action? userCount;
    private bool subscribed;

    public virtual void Initizlie(Action<Vector3> gunShoot, Action userCount)
    {
        this.gunShoot = gunShoot;
        this.userCount = userCount;
        GameObject.Layer = Layers.NameToLayer("Character");
        // Subscribing once keeps a repeated Initizlie from running GoalIn twice per finish; the
        // callbacks above are still replaced each time.
        if (!subscribed)
        {
            subscribed = true;
            state.Subscribe(s => { if (s == CharacterState.GoalIn) GoalIn(); });
        }
    }

    public void ChageState(CharacterState characterState) => state.Value = characterState;

    public virtual void Move() => ChageState(CharacterState.Move);

    public void Stop() => ChageState(CharacterState.Stop);

    public void Detect(Vector3 dir)
    {
        // Only a runner in Move is caught, so Stop, GoalIn and MovingWalk pass, and a dead runner
        // cannot die again here.
        if (state.Value != CharacterState.Move) return;
        ChageState(CharacterState.Death);
        Die(dir, true);
    }

    public virtual void Die(Vector3 dir, bool detect)
    {
        userCount?.Invoke();
        Enabled = false;
    }

    public virtual void GoalIn() => Enabled = false;
}
