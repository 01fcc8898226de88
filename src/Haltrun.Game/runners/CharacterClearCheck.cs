using Haltrun.Engine;

namespace Haltrun.Game;

/// <summary>The finish line's trigger volume: rivals finish here; the player finishes by the run gauge.</summary>
public sealed class CharacterClearCheck : Behaviour
{
    public const string RivalTag = "Character";

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(RivalTag)) return;
        var rival = other.GetComponent<CharacterController>();
        if (rival != null) rival.ChageState(CharacterState.GoalIn);
    }
}
