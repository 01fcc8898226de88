namespace Haltrun.Game;

// stand-in until the real class lands
public sealed class SaveManager : SingletonComponent<SaveManager>
{
    public PlayerData playerData = new();
    public int loadSceneNum = 1;

    public void SaveClearData()
    {
        playerData.gold += GoldController.Instance.getedGold;
        playerData.stage++;
    }
}
