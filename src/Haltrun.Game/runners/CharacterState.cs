namespace Haltrun.Game;

/// <summary>What a runner is doing; every runner starts in <see cref="Stop"/>.</summary>
public enum CharacterState
{
    Stop = 0,
    Move = 1,
    Death = 2,
    GoalIn = 3,
    /// <summary>Declared for walkways; nothing enters it, and a detection treats it like a final state.</summary>
    MovingWalk = 4,
}
