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

    // False while a stored record that was never read still sits at the storage path.
    private bool canSave = true;

    /// <summary>Where the record is stored: a file named after the storage key in the persistent data folder.</summary>
    public static string StoragePath => Path.Combine(Application.PersistentDataPath, datastring);

    protected override void Awake() => StartupFailure.Guard("the saved progress could not be loaded", Create);

    private void Create()
    {
        SetInstance();
        DontDestroyOnLoad(GameObject);
        sceneController = new SceneController();

        var firstSkins = new Dictionary<string, bool>();
        var infos = shopToggleInfo.skinInfos;
        for (int i = 0; i < infos.Length; i++) firstSkins[infos[i].skinName] = i == 0;
        int firstPrice = purchasePrice.price[0];
        var firstRun = new PlayerData(1, 0, "0", firstSkins, firstPrice);

        playerData = LoadRecord(firstRun);
        totalScene = SceneManager.SceneCountInBuildSettings;
        loadSceneNum = SceneOfStage(playerData.stage, totalScene);
        sceneController.NextScene();
    }

    /// <summary>The stored record with every member in range, or the first-run record.</summary>
    private PlayerData LoadRecord(PlayerData firstRun)
    {
        var stored = PlayerDataFile.Load(StoragePath, out canSave);
        if (stored is null) return firstRun;
        var repairs = PlayerDataRepair.Repair(stored, firstRun, purchasePrice.price);
        if (repairs.Count == 0) return stored;
        string? kept = PlayerDataFile.CopyAside(StoragePath, "before-repair");
        // Without a copy, the next save would replace the only original.
        if (kept is null) canSave = false;
        Debug.LogWarning($"SaveManager :: Awake :: the stored record at {StoragePath} held values out of range, repaired ({string.Join("; ", repairs)}); "
            + (kept is null ? "the original could not be copied aside, so it will not be saved over" : $"the original is kept as {kept}"));
        return stored;
    }

    /// <summary><paramref name="value"/> + <paramref name="add"/>, held at the 32-bit limits instead of wrapping.</summary>
    public static int AddClamped(int value, long add) => (int)Math.Clamp(value + add, int.MinValue, int.MaxValue);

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
        playerData.gold = AddClamped(playerData.gold, goldController.getedGold);
        playerData.stage = AddClamped(playerData.stage, 1);
        loadSceneNum = SceneOfStage(playerData.stage, totalScene);
        Save();
    }

    public void SaveRewardClearData()
    {
        playerData.stage = AddClamped(playerData.stage, 1);
        loadSceneNum = SceneOfStage(playerData.stage, totalScene);
        Save();
    }

    public void GetRewardGold()
    {
        playerData.gold = AddClamped(playerData.gold, goldController.GetRewardGold());
        Save();
    }

    public void ModifyStage() => loadSceneNum = SceneOfStage(playerData.stage, totalScene);

    public bool GoldCheck(int loseGold)
    {
        if (loseGold < 0 || !goldController.goldCheck(AddClamped(playerData.gold, -(long)loseGold))) return false;
        subtract(loseGold);
        return true;
    }

    public void subtract(int losegold) => playerData.gold = AddClamped(playerData.gold, -(long)losegold);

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
        playerData.purchaseCount = Math.Clamp(playerData.purchaseCount, 0, list.Count - 1);
        playerData.purchasePrice = list[playerData.purchaseCount];
    }

    /// <summary>
    /// Writes the record. A failed write (disk full, folder read-only, a folder in the way) is
    /// logged and the game goes on: the stored file stays as it was, and the next save tries again.
    /// </summary>
    private void Save()
    {
        string path = StoragePath;
        if (!canSave)
        {
            // Try again to get the unread record out of the way before writing over it.
            string? kept = PlayerDataFile.KeepAside(path, "broken");
            if (kept is null)
            {
                Debug.LogError($"SaveManager :: Save :: not saved: {path} holds a record that could not be read or moved aside; progress is kept for this session only");
                return;
            }
            canSave = true;
            Debug.LogWarning($"SaveManager :: Save :: the unread record at {path} is now kept as {kept}");
        }
        try
        {
            PlayerDataFile.Write(path, playerData);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"SaveManager :: Save :: could not write {path} ({e.Message}); the stored record is unchanged and the next save tries again");
        }
    }
}
