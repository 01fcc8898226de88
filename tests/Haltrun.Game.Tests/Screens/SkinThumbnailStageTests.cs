/*
 * Tests that the shop pictures its skins by rendering real runner models into textures, and that a
 * painted figure stands in where there is no render. ThumbnailShopFixture registers a start-up
 * scene and a level scene, steps until the level is active, then offers its stage, canvas and
 * screen camera to the tests. Nothing is drawn on a headless host, so a test that needs finished
 * pictures calls DrawTargets and then steps the host for the stage to react. The fallback tests
 * use a bare host instead, once with no stage and once with a stage that knows a single skin.
 */
using System.Numerics;
using Haltrun.Engine;
using Haltrun.Game;

namespace Haltrun.Game.Tests.Screens;

/// <summary>Start-up, then a level with a screen camera, the thumbnail stage of real runner models and the level canvas.</summary>
internal sealed class ThumbnailShopFixture : IDisposable
{
    public HeadlessHost Host { get; } = new();
    /// <summary>
    /// Set by the Level1 builder, as are Stage and Screen, so it is null until that scene has been
    /// built and is replaced when scene 1 is loaded again.
    /// </summary>
    public LevelCanvas Canvas { get; private set; } = null!;
    public SkinThumbnailStage Stage { get; private set; } = null!;
    public Camera Screen { get; private set; } = null!;
    /// <summary>
    /// Skin names in the order the panel controller reported them; the last entry is the outfit
    /// chosen most recently.
    /// </summary>
    public List<string> Equipped { get; } = new();

    public ThumbnailShopFixture()
    {
        Host.RegisterScene(0, "Startup", () => SaveKeeperFactory.BuildStartupScene());
        Host.RegisterScene(1, "Level1", () =>
        {
            Screen = new GameObject("Main Camera") { Tag = Tags.MainCamera }.AddComponent<Camera>();
            // Reads SaveManager.Instance, so the start-up scene has to run before this builder
            // does.
            Stage = SkinThumbnailStage.Create(SaveManager.Instance.shopToggleInfo, RunnerFactory.CreatePreview);
            Canvas = LevelCanvasFactory.Create(thumbnails: Stage);
        });
        Host.LoadScene(0);
        // The fixture never loads scene 1 itself: the start-up scene must move on by its own
        // logic, within 120 steps.
        Assert.True(Host.StepUntil(() => Host.Runtime.Scenes.ActiveScene.BuildIndex == 1, 120), "the level never opened");
        Canvas.PanelController.Initialize(s => Equipped.Add(s), 3);
    }

    public SaveManager.PlayerData Data => SaveManager.Instance.playerData;

    /// <summary>What the desktop drawer does for every camera that needs it.</summary>
    public void DrawTargets()
    {
        var all = new List<Camera>();
        Camera.GetAllCameras(all);
        // NeedsRender is read for each camera, so an on-request camera that is already drawn is
        // passed over and its RenderCount stays as it was.
        foreach (var cam in all)
            if (cam.NeedsRender) cam.NotifyRendered();
    }

    public void Dispose() => Host.Dispose();
}

public class SkinThumbnailStageTests
{
    /// <summary>The outfit a model shows: the one skin set whose parts are on.</summary>
    private static string Worn(SkinController model)
    {
        // A set counts as worn only when all its parts are switched on. Single then fails for a
        // model wearing nothing as well as for one wearing two sets at once.
        var on = model.skins.Where(s => s.skinSet.skinComponents.All(p => p.ActiveSelf)).Select(s => s.skinName).ToArray();
        return Assert.Single(on);
    }

    /// <summary>
    /// Searches switched-off children too, and fails when there are none or several, so a test
    /// cannot pick the wrong one by chance.
    /// </summary>
    internal static T Only<T>(Component c) where T : class
    {
        var found = new List<T>();
        c.GetComponentsInChildren(found, includeInactive: true);
        return Assert.Single(found);
    }

    /// <summary>
    /// Yields the transform itself and then each child's subtree, so a check over it reaches nested
    /// parts and not just direct children.
    /// </summary>
    private static IEnumerable<Transform> Tree(Transform t) => new[] { t }.Concat(Enumerable.Range(0, t.ChildCount).SelectMany(i => Tree(t.GetChild(i))));

    [Fact]
    public void EachCatalogueSkinGetsItsOwnModelCameraAndTextureOnThePreviewLayer()
    {
        using var f = new ThumbnailShopFixture();
        var stage = f.Stage;
        var names = SaveManager.Instance.shopToggleInfo.skinInfos.Select(i => i.skinName).ToArray();
        // Names, models, cameras and textures run in parallel in catalogue order; the loop below
        // relies on index i meaning the same skin in each.
        Assert.Equal(names, stage.skinNames);
        int layer = Layers.NameToLayer(SkinThumbnailStage.LayerName);
        Assert.True(layer >= 0);
        for (int i = 0; i < names.Length; i++)
        {
            Assert.Equal(names[i], Worn(stage.models[i]));
            var cam = stage.cameras[i];
            Assert.Same(stage.textures[i], cam.TargetTexture);
            Assert.Same(stage.textures[i], stage.TextureOf(names[i]));
            Assert.Equal(CameraRenderMode.OnRequest, cam.RenderMode);
            Assert.Equal(LayerMask.FromLayer(layer), cam.CullingMask);
        }
        // The checks in the loop would also pass if two skins shared one texture; the distinct
        // count rules that out.
        Assert.Equal(names.Length, stage.textures.Distinct().Count());
        Assert.Null(stage.TextureOf("no such skin"));
        // The stage cameras see this layer alone, so a part left on another layer would be missing
        // from its picture.
        Assert.All(Tree(stage.Transform), t => Assert.Equal(layer, t.GameObject.Layer));
        // The screen camera sees the level but not the stage.
        Assert.False(f.Screen.CullingMask.Contains(layer));
        Assert.True(f.Screen.CullingMask.Contains(Layers.Default));
        // Nothing of the stage sits where the level's camera looks.
        Assert.True(Vector3.Distance(stage.Transform.Position, f.Screen.Transform.Position) > 100f);
    }

    [Fact]
    public void RowSleepsOnceEveryThumbnailIsDrawnAndWakesOnRefresh()
    {
        using var f = new ThumbnailShopFixture();
        var stage = f.Stage;
        // Several steps without a draw show that passing time alone does not put the row to sleep.
        f.Host.Step(3);
        Assert.False(stage.IsAsleep); // headless: nobody has drawn yet, the models wait
        Assert.All(stage.cameras, c => Assert.True(c.NeedsRender));

        f.DrawTargets();
        // Drawing only marks the cameras as done; the stage goes to sleep on the following step.
        f.Host.Step();
        Assert.True(stage.IsAsleep);
        Assert.All(stage.sleepers, s => Assert.False(s.ActiveInHierarchy));
        Assert.All(stage.cameras, c => Assert.False(c.NeedsRender));
        Assert.All(stage.textures, t => Assert.False(t.IsDestroyed)); // the pictures stay

        // Refresh works at once: the models are awake and the cameras ask for a render before any
        // step is made.
        stage.Refresh();
        Assert.All(stage.sleepers, s => Assert.True(s.ActiveInHierarchy));
        Assert.All(stage.cameras, c => Assert.True(c.NeedsRender));
        f.DrawTargets();
        f.Host.Step();
        Assert.True(stage.IsAsleep);
        // One draw before the first sleep and one after Refresh make two.
        Assert.All(stage.cameras, c => Assert.Equal(2, c.RenderCount));
    }

    [Fact]
    public void CellsShowTheRendersGreyedUntilOwned()
    {
        using var f = new ThumbnailShopFixture();
        f.Data.gold = 100_000;
        var shop = f.Canvas.ShopPanel;
        shop.On();
        f.Host.Step();
        foreach (var cell in shop.shopGrid.shopToggles)
        {
            var view = cell.image;
            Assert.True(view.ShowsRender);
            Assert.Same(f.Stage.TextureOf(cell.skinName), view.render!.Texture);
            Assert.False(view.figure!.ActiveSelf);
            var expected = f.Data.getedSkins[cell.skinName] ? Color.White : SkinThumbnailView.LockedRenderTint;
            Assert.Equal(expected, view.render.Color);
        }

        // Buying also equips, so the saved skin name tells below which cell was bought without the
        // test knowing the shop's choice.
        shop.purchaseSkinButton.OnClick.Invoke();
        f.Host.Step();
        var bought = shop.shopGrid.shopToggles.Single(c => c.skinName == f.Data.skin);
        // "0" is the skin worn at the start. Without this line the colour check could pass on that
        // cell though nothing had been bought.
        Assert.NotEqual("0", bought.skinName);
        Assert.Equal(Color.White, bought.image.render!.Color);
    }

    [Fact]
    public void PreviewTurnsAndRendersEveryFrameOnlyWhileTheShopIsOpen()
    {
        using var f = new ThumbnailShopFixture();
        var stage = f.Stage;
        var shop = f.Canvas.ShopPanel;
        // The shop dresses the very model the preview camera looks at, so no copying between the
        // two is needed.
        Assert.Same(stage.preview, shop.skinController);
        Assert.False(stage.previewStand!.ActiveSelf);
        Assert.False(stage.previewCamera!.NeedsRender);

        shop.On();
        f.Host.Step();
        Assert.True(stage.previewStand.ActiveInHierarchy);
        Assert.Equal(CameraRenderMode.EveryFrame, stage.previewCamera.RenderMode);
        Assert.True(stage.previewCamera.NeedsRender);
        var card = Only<EquippedSkinPreview>(f.Canvas.ShopPanel);
        Assert.True(card.IsLive);
        Assert.Same(stage.previewTexture, card.view.render!.Texture);
        // A draw satisfies an on-request camera, but this one must still ask for a render
        // afterwards.
        f.DrawTargets();
        Assert.True(stage.previewCamera.NeedsRender); // every frame

        var turntable = Only<SkinTurntable>(stage.previewStand.Transform);
        float before = turntable.angle;
        f.Host.StepSeconds(1.0);
        // The angle wraps at 360: at 90 degrees per second, a start of 300 would give 390 % 360 =
        // 30. Comparing to one decimal place absorbs the rounding of many small frame steps.
        Assert.Equal((before + turntable.degreesPerSecond) % 360f, turntable.angle, 1);

        shop.exit.OnClick.Invoke();
        // No step follows the click, so closing the shop has to switch the stand off within the
        // same call.
        Assert.False(stage.previewStand.ActiveInHierarchy);
        Assert.False(stage.previewCamera.NeedsRender);
    }

    [Fact]
    public void SelectingOrBuyingASkinDressesThePreviewModelAfterTheRunner()
    {
        using var f = new ThumbnailShopFixture();
        f.Data.gold = 100_000;
        var shop = f.Canvas.ShopPanel;
        shop.On();
        Assert.Equal("0", Worn(f.Stage.preview!));

        shop.purchaseSkinButton.OnClick.Invoke();
        string bought = f.Data.skin;
        // One purchase must reach the equip callback, the saved data and the preview model alike.
        Assert.Equal(bought, f.Equipped[^1]);
        Assert.Equal(bought, Worn(f.Stage.preview!));

        var first = shop.shopGrid.shopToggles[0];
        // Switching the toggle on in code stands for the player's tap. The first cell is expected
        // to hold skin "0".
        first.toggle.IsOn = true;
        Assert.Equal("0", f.Equipped[^1]);
        Assert.Equal("0", Worn(f.Stage.preview!));
        Assert.Equal("0", f.Data.skin);
    }

    [Fact]
    public void LoadingTheNextSceneReleasesThePictures()
    {
        using var f = new ThumbnailShopFixture();
        var old = f.Stage;
        // Collected before the load, while the old stage still holds its textures; the preview's
        // texture is added because it is kept apart from the row's.
        var textures = old.textures.Append(old.previewTexture!).ToArray();
        f.Host.LoadScene(1);
        Assert.NotSame(old, f.Stage);
        Assert.All(textures, t => Assert.True(t.IsDestroyed));
        Assert.All(f.Stage.textures, t => Assert.False(t.IsDestroyed));
    }
}

public class SkinThumbnailFallbackTests
{
    [Fact]
    public void WithoutAStageTheCellsAndPreviewKeepThePaintedFigure()
    {
        using var host = new HeadlessHost();
        LevelCanvas canvas = null!;
        // Created without the thumbnails argument, so neither the cells nor the preview card have
        // a stage to ask.
        host.Build(() => canvas = LevelCanvasFactory.Create());
        canvas.PanelController.Initialize(_ => { }, 3);
        canvas.ShopPanel.On();
        host.Step();
        var info = ShopToggleInfo.CreateDefault().skinInfos;
        var cells = canvas.ShopPanel.shopGrid.shopToggles;
        // Cells are compared with a fresh default catalogue by index, so they must be laid out in
        // catalogue order.
        for (int i = 0; i < cells.Length; i++)
        {
            Assert.False(cells[i].image.ShowsRender);
            Assert.True(cells[i].image.figure!.ActiveSelf);
            Assert.Equal(info[i].thumbnail.body, cells[i].image.body.Color);
        }
        var card = SkinThumbnailStageTests.Only<EquippedSkinPreview>(canvas.ShopPanel);
        Assert.False(card.IsLive);
        Assert.False(card.view.ShowsRender);
    }

    [Fact]
    public void ASkinMissingFromTheStageIsPainted()
    {
        using var host = new HeadlessHost();
        SkinThumbnailView view = null!;
        SkinThumbnailStage stage = null!;
        host.Build(() =>
        {
            // A catalogue of one entry leaves the second default skin without a texture on the
            // stage.
            var only = new ShopToggleInfo { skinInfos = [ShopToggleInfo.CreateDefault().skinInfos[0]] };
            stage = SkinThumbnailStage.Create(only, RunnerFactory.CreatePreview);
            var canvas = Canvas.Create("C");
            view = SkinThumbnailView.Create(canvas.Transform, "Cell", 200, Vector2.Zero);
            view.stage = stage;
        });
        var second = ShopToggleInfo.CreateDefault().skinInfos[1];
        view.Show(second.skinName, second.thumbnail);
        Assert.False(view.ShowsRender);
        Assert.Equal(second.thumbnail.body, view.body.Color);
        // The same view must switch from paint back to a render. An empty thumbnail will do,
        // because this skin has a texture on the stage.
        view.Show("0", default);
        Assert.True(view.ShowsRender);
    }
}
