using System.Numerics;

namespace Haltrun.Game;

// stand-in until the real class lands
[Serializable]
public sealed class MoveSystem
{
    public Vector2 direction;
    public float speedMultiple = 5;
}
