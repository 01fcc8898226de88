namespace Haltrun.Game;

// stand-in until the real class lands
public enum CharacterState
{
    Stop = 0,
    Move = 1,
    Death = 2,
    GoalIn = 3,
    MovingWalk = 4,
}
