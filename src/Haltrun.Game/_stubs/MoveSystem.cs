namespace Haltrun.Game;

// stand-in until the real class lands
[Serializable]
public sealed class MoveSystem
{
    public float speedMultiple = 5;
}
