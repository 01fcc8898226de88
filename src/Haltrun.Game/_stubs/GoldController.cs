namespace Haltrun.Game;

// stand-in until the real class lands
public sealed class GoldController : SingletonComponent<GoldController>
{
    public int getedGold;
}
