namespace Haltrun.Game;

// stand-in until the real class lands
[Serializable]
public sealed class PlayerData
{
    public int stage = 1;
    public int gold;
}
