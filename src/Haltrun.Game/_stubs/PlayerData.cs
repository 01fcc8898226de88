namespace Haltrun.Game;

// stand-in until the real class lands
[Serializable]
public sealed class PlayerData
{
    public string skin = "0";
}
