namespace Haltrun.Game;

// stand-in until the real class lands
public class GoldController : SingletonComponent<GoldController>
{
    public int getedGold;
}
