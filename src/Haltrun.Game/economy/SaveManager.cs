using Haltrun.Engine;

namespace Haltrun.Game;

/// <summary>
/// The save keeper: owns the player's progress for the whole process. Every change of progress
/// goes through it, and each saving operation writes the whole record at once.
/// </summary>
public partial class SaveManager : SingletonComponent<SaveManager>
{
    public GoldController goldController = null!;
    public ShopToggleInfo shopToggleInfo = null!;
    public PurchasePrice purchasePrice = null!;
    public int loadSceneNum;
    public PlayerData playerData = null!;
    public const string datastring = "playerData";
    public int totalScene;
    public SceneController sceneController = null!;

    /// <summary>Where the record is stored: a file named after the storage key in the persistent data folder.</summary>
    public static string StoragePath => Path.Combine(Application.PersistentDataPath, datastring);

    protected override void Awake()
    {
        SetInstance();
        DontDestroyOnLoad(GameObject);
        sceneController = new SceneController();

        var firstSkins = new Dictionary<string, bool>();
        var infos = shopToggleInfo.skinInfos;
        for (int i = 0; i < infos.Length; i++) firstSkins[infos[i].skinName] = i == 0;
        int firstPrice = purchasePrice.price[0];
        var firstRun = new PlayerData(1, 0, "0", firstSkins, firstPrice);

        playerData = PlayerDataFile.Load(StoragePath) ?? firstRun;
        totalScene = SceneManager.SceneCountInBuildSettings;
        loadSceneNum = SceneOfStage(playerData.stage, totalScene);
        sceneController.NextScene();
    }

    /// <summary>
    /// Build index of the level scene for <paramref name="stage"/>: the levels at 1..totalScene-1
    /// repeat in order while the stage number grows.
    /// </summary>
    public static int SceneOfStage(int stage, int totalScene)
    {
        int levels = totalScene - 1;
        int scene = ((stage % levels) + levels) % levels;
        return scene == 0 ? levels : scene;
    }

    public void SaveClearData()
    {
        playerData.gold += goldController.getedGold;
        playerData.stage += 1;
        loadSceneNum = SceneOfStage(playerData.stage, totalScene);
        Save();
    }

    public void SaveRewardClearData()
    {
        playerData.stage += 1;
        loadSceneNum = SceneOfStage(playerData.stage, totalScene);
        Save();
    }

    public void GetRewardGold()
    {
        playerData.gold += goldController.GetRewardGold();
        Save();
    }

    public void ModifyStage() => loadSceneNum = SceneOfStage(playerData.stage, totalScene);

    public bool GoldCheck(int loseGold)
    {
        if (!goldController.goldCheck(playerData.gold - loseGold)) return false;
        subtract(loseGold);
        return true;
    }

    public void subtract(int losegold) => playerData.gold -= losegold;

    public bool SaveGetedSkin(string skinName)
    {
        playerData.getedSkins ??= new Dictionary<string, bool>();
        playerData.getedSkins[skinName] = true;
        int owned = 0;
        foreach (var entry in playerData.getedSkins.Values) if (entry) owned++;
        if (owned == playerData.getedSkins.Count) playerData.AllSkin = true;
        playerData.skin = skinName;
        Save();
        return playerData.AllSkin;
    }

    public void SavePrice()
    {
        var list = purchasePrice.price;
        if (list.Count != playerData.purchaseCount + 1) playerData.purchaseCount += 1;
        // A record stored under a longer price list must not index past this one.
        if (playerData.purchaseCount > list.Count - 1) playerData.purchaseCount = list.Count - 1;
        playerData.purchasePrice = list[playerData.purchaseCount];
    }

    private void Save() => PlayerDataFile.Write(StoragePath, playerData);
}
