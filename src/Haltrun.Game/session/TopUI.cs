using Haltrun.Engine;

namespace Haltrun.Game;

/// <summary>The top bar: run gauge and time label. The level session hides it when the level ends.</summary>
public sealed class TopUI : Behaviour
{
    public BarUI barUI = null!;
    public TimeUI timeUI = null!;

    public void Initialize(Transform playerPosition, Action<CharacterState> GoalIn)
    {
        barUI.Initialize(playerPosition, GoalIn);
        // Shows the starting position at once; a runner placed on the finish finishes here.
        barUI.ChargeGauge();
    }
}
