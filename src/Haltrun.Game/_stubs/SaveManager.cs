namespace Haltrun.Game;

// stand-in until the real class lands
public sealed class SaveManager : SingletonComponent<SaveManager>
{
    public PlayerData playerData = new();
}
