using Haltrun.Engine;
using Haltrun.Game;

namespace Haltrun.Game.Tests.Economy;

/// <summary>
/// The real loop from start-up to a level: scene 0 holds the loader and the keeper's template,
/// scenes 1..levels hold a level canvas whose panels are initialised as the session does it.
/// </summary>
internal sealed class GameLoopFixture : IDisposable
{
    public HeadlessHost Host { get; }
    public LevelCanvas? Canvas { get; private set; }
    public SkinController? Preview { get; private set; }
    public List<string> Equipped { get; } = new();
    public int UserCount { get; set; } = 5;
    public Func<GameObject, IRewardedAdMediator>? AdMediator { get; set; }

    public GameLoopFixture(int levels = 3, PurchasePrice? prices = null, ShopToggleInfo? catalogue = null, string? dataPath = null,
        int width = 540, int height = 960)
    {
        Host = new HeadlessHost(dataPath, width: width, height: height);
        Host.RegisterScene(0, "Startup", () => SaveKeeperFactory.BuildStartupScene(catalogue, prices));
        for (int i = 1; i <= levels; i++)
        {
            Host.RegisterScene(i, "Level" + i, () =>
            {
                Preview = new GameObject("ShopPreview").AddComponent<SkinController>();
                Canvas = LevelCanvasFactory.Create(shopPreview: Preview, adMediator: AdMediator);
            });
        }
    }

    public string SavePath => Path.Combine(Host.Runtime.DataPath, SaveManager.datastring);

    public SaveManager Keeper => SaveManager.Instance;

    public SaveManager.PlayerData Data => SaveManager.Instance.playerData;

    public int ActiveScene => Host.Runtime.Scenes.ActiveScene.BuildIndex;

    /// <summary>Runs start-up until the first level is on screen and set up.</summary>
    public GameLoopFixture Start()
    {
        Host.LoadScene(0);
        Assert.True(Host.StepUntil(() => ActiveScene > 0, 120), "the start-up scene never opened a level");
        InitializeLevel();
        return this;
    }

    /// <summary>Steps until a requested scene load has happened, then sets the new level up.</summary>
    public void StepIntoNextScene()
    {
        var before = Canvas;
        Assert.True(Host.StepUntil(() => !ReferenceEquals(Canvas, before), 5), "no scene was loaded");
        InitializeLevel();
    }

    private void InitializeLevel() => Canvas!.PanelController.Initialize(s => Equipped.Add(s), UserCount);

    public void Dispose() => Host.Dispose();
}
