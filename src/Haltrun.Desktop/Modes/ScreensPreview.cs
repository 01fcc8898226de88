using System.Numerics;
using Haltrun.Engine;
using Haltrun.Game;

namespace Haltrun.Desktop;

/// <summary>
/// <c>--preview lobby|shop|clear|fail</c>: the level's canvas over a plain field, with a save
/// keeper holding some gold and owned skins, and the chosen screen brought up through the
/// panels' own operations, so a capture shows exactly what a level would.
/// Scene 0 creates the keeper (which opens scene 1, as at start-up); scene 1 is the preview.
/// </summary>
public static class ScreensPreview
{
    public const int Stage = 12;
    public const int SavedGold = 1250;
    public const int LevelGold = 46;
    /// <summary>Owned at preview start; the equipped one is the first.</summary>
    public static readonly string[] OwnedSkins = { "2", "0", "1", "3" };

    public static void Register(EngineRuntime runtime, HostOptions options)
    {
        string screen = options.Preview ?? "lobby";
        runtime.Scenes.Register(0, "PreviewStartup", () => SaveKeeperFactory.CreateTemplate().SetActive(true));
        runtime.Scenes.Register(1, "Preview-" + screen, () => Build(screen));
    }

    /// <summary>
    /// The preview never writes to the player's saves: without <c>--data-dir</c> it gets a fresh
    /// folder of its own. Call before the host resolves its data folder.
    /// </summary>
    /// <returns>The folder made for this run (delete it at exit), or null when the command line names one.</returns>
    public static string? UsePrivateDataFolder(HostOptions options)
    {
        return options.DataDir is null ? PrivateDataFolder.Use("preview") : null;
    }

    private static void Build(string screen)
    {
        var data = SaveManager.Instance!.playerData;
        data.stage = Stage;
        data.gold = SavedGold;
        foreach (var name in OwnedSkins) data.getedSkins[name] = true;
        data.skin = OwnedSkins[0];
        // Each skin beyond the first was bought, so the price has moved on as often.
        var prices = SaveManager.Instance.purchasePrice.price;
        data.purchaseCount = Math.Min(OwnedSkins.Length - 1, prices.Count - 1);
        data.purchasePrice = prices[data.purchaseCount];

        BuildBackdrop();
        var catalogue = SaveManager.Instance.shopToggleInfo;
        var thumbnails = SkinThumbnailStage.Create(catalogue, RunnerFactory.CreatePreview);
        var ui = LevelCanvasFactory.Create(catalogue, thumbnails: thumbnails);
        var driver = ui.Canvas.GameObject.AddComponent<Driver>();
        driver.screen = screen;
        driver.ui = ui;
    }

    /// <summary>A field running towards +Z with a track, a finish line and a few runners.</summary>
    private static void BuildBackdrop()
    {
        var camera = new GameObject("Main Camera") { Tag = Tags.MainCamera };
        var cam = camera.AddComponent<Camera>();
        cam.FieldOfView = 55f;
        cam.BackgroundColor = new Color(0.55f, 0.78f, 0.95f);
        camera.Transform.Position = new Vector3(0, 9f, -8f);
        camera.Transform.LookAt(new Vector3(0, 0, 10f));

        var field = Primitive(PrimitiveShape.Plane, "Field", new Vector3(0, 0, 20), new Vector3(1.2f, 1, 6f), new Color(0.47f, 0.8f, 0.45f));
        field.Material.Texture = ProceduralTexture.Checker;
        field.Material.TextureScale = new Vector2(6, 30);
        var track = Primitive(PrimitiveShape.Plane, "Track", new Vector3(0, 0.01f, 20), new Vector3(0.7f, 1, 6f), new Color(0.93f, 0.68f, 0.45f));
        track.Material.TextureScale = new Vector2(1, 20);
        var goal = Primitive(PrimitiveShape.Box, "Finish", new Vector3(0, 0.03f, 24f), new Vector3(7f, 0.05f, 1f), Color.White);
        goal.Material.Texture = ProceduralTexture.Stripes;
        goal.Material.TextureScale = new Vector2(8, 1);
        goal.Material.Unlit = true;

        var colours = new[] { Color.Html("#2fa37c"), Color.Html("#f5518f"), Color.Html("#3d7bf5"), Color.Html("#ffb627"), Color.Html("#8e5cf0") };
        for (int i = 0; i < colours.Length; i++)
        {
            var p = new Vector3(-2.4f + 1.2f * i, 0.8f, 4f + 2.5f * ((i * 3) % 5));
            Primitive(PrimitiveShape.Capsule, "Runner" + i, p, new Vector3(0.7f), colours[i]);
            Primitive(PrimitiveShape.Sphere, "Head" + i, p + new Vector3(0, 1.0f, 0), new Vector3(0.55f), Color.Html("#ffd9b8"));
        }
        Primitive(PrimitiveShape.Capsule, "Watcher", new Vector3(0, 2.4f, 30f), new Vector3(2f, 2.4f, 2f), Color.Html("#ff9f1c"));
    }

    private static MeshRenderer Primitive(PrimitiveShape shape, string name, Vector3 position, Vector3 scale, Color color)
        => MeshRenderer.Create(shape, name, position, scale, color);

    /// <summary>Sets the panels up as the session does, then opens the chosen screen through its real operations.</summary>
    private sealed class Driver : Behaviour
    {
        public string screen = "lobby";
        public LevelCanvas ui = null!;

        protected override void Start()
        {
            var panels = ui.PanelController;
            panels.Initialize(static _ => { }, 8);
            switch (screen)
            {
                case "shop":
                    ui.LobbyPanel.ShopButton.OnClick.Invoke();
                    break;
                case "clear":
                    panels.OffLobby();
                    GoldController.Instance!.Reset();
                    GoldController.Instance.PlusGold(LevelGold);
                    SaveManager.Instance!.SaveClearData();
                    panels.OnClear();
                    break;
                case "fail":
                    panels.OffLobby();
                    panels.OnFail();
                    break;
            }
        }
    }
}
