/*
 * Measures the interface of a level on windows from very wide to very tall, working from the list
 * of graphics the canvas would draw. The tests bring up the lobby, the run, the shop and the
 * result screens in turn and hand the canvas to Check, which holds each visible widget against the
 * window edges, the watcher's face and a smallest text size. Two more tests compare buttons with
 * the banner's rectangle and count where the brand is drawn. Order matters: a panel must have
 * finished opening before it is measured.
 */
using System.Numerics;
using Haltrun.Engine;
using Haltrun.Game;
using Haltrun.Game.Tests.Economy;

namespace Haltrun.Game.Tests.Screens;

/// <summary>
/// A shipped level on windows of every shape: the interface stays on the screen, its text stays
/// readable, and the top centre is left to the watcher, whose face no gauge may cover.
/// </summary>
public class WindowShapeTests
{
    /// <summary>
    /// Width, then height, in pixels: from 3.2 times as wide as high (1280 x 400) to about 2.6
    /// times as high as wide (540 x 1400).
    /// </summary>
    public static TheoryData<int, int> Shapes => new()
    {
        { 540, 960 }, { 1600, 900 }, { 800, 600 }, { 1280, 400 }, { 540, 1400 }, { 1080, 1080 },
    };

    /// <summary>Smallest text a player can read at arm's length, in pixels.</summary>
    private const float ReadablePixels = 11f;

    [Theory]
    [MemberData(nameof(Shapes))]
    public void TheLobbyAndTheRunningInterfaceFitTheWindowReadablyAndLeaveTheWatchersFaceClear(int width, int height)
    {
        using var host = new HeadlessHost(width: width, height: height);
        GameScenes.RegisterAll(host.Runtime);
        host.LoadScene(1);
        host.Step(2);
        var canvas = GameObject.Find("LevelCanvas")!.GetComponent<Canvas>()!;
        var face = WatcherFace();
        var screen = new Rect(0, 0, width, height);
        Check(canvas, screen, face, "lobby");

        // The first touch, low on the screen, starts the run and brings the top bar up.
        host.Press(new Vector2(width / 2f, height * 0.12f));
        host.Step(30);
        host.Release();
        host.Step();
        // Without this the "running" check could measure the lobby a second time and still pass.
        Assert.True(EngineObject.FindFirstObjectByType<LevelInfo>()!.gameManager.GameStart);
        // The face is worked out afresh, as its place on the screen may differ once the run has
        // begun.
        Check(canvas, screen, WatcherFace(), "running");
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void TheShopAndTheResultScreensFitTheWindowReadably(int width, int height)
    {
        using var f = new GameLoopFixture(width: width, height: height).Start();
        var screen = new Rect(0, 0, width, height);
        var canvas = f.Canvas!;
        // A point far outside the window, which no widget inside it can contain. It turns the face
        // rule off for screens that may cover the watcher.
        var nowhere = new Vector2(-1000, -1000);
        canvas.LobbyPanel.ShopButton.OnClick.Invoke();
        f.Host.Step();
        Check(canvas.Canvas, screen, nowhere, "shop");
        canvas.ShopPanel.Off();

        canvas.PanelController.OffLobby();
        GoldController.Instance!.PlusGold(12);
        f.Keeper.SaveClearData();
        canvas.PanelController.OnClear();
        // The panel waits panelOnDelay and then opens over onDuration; the extra 0.1 s makes sure
        // it is measured at its final size and place.
        f.Host.StepSeconds(canvas.PanelController.panelOnDelay + canvas.ClearPanel.onDuration + 0.1);
        Check(canvas.Canvas, screen, nowhere, "clear");
        // Switched off so that its widgets do not get into the fail screen's draw list.
        canvas.ClearPanel.GameObject.SetActive(false);

        canvas.PanelController.OnFail();
        f.Host.StepSeconds(canvas.PanelController.panelOnDelay + canvas.FailPanel.onDuration + 0.1);
        Check(canvas.Canvas, screen, nowhere, "fail");
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1600, 900)]
    [InlineData(800, 600)]
    public void NoButtonSitsUnderTheBannerAd(int width, int height)
    {
        using var f = new GameLoopFixture(width: width, height: height).Start();
        // The banner is up before anything is measured, so the steps before each check give the
        // layout time to make room for it.
        f.Host.Runtime.Service<Haltrun.Platform.AdOverlay>().AddBanner(new Haltrun.Platform.BannerAd { Visible = true });
        var banner = Haltrun.Platform.AdOverlay.BannerRect(width, height);
        var canvas = f.Canvas!;
        f.Host.Step(2);
        Clear(canvas.LobbyPanel.ShopButton, banner, "SKINS");
        canvas.LobbyPanel.ShopButton.OnClick.Invoke();
        f.Host.Step(2);
        Clear(canvas.ShopPanel.purchaseSkinButton, banner, "UNLOCK");
        canvas.ShopPanel.Off();
        canvas.PanelController.OffLobby();
        f.Keeper.SaveClearData();
        canvas.PanelController.OnClear();
        f.Host.StepSeconds(canvas.PanelController.panelOnDelay + canvas.ClearPanel.onDuration + 0.1);
        Clear(canvas.ClearPanel.nextButton, banner, "NEXT");
    }

    private static void Clear(Button button, Rect banner, string what)
    {
        var r = button.TargetGraphic!.GetScreenQuad().Bounds;
        // Rectangles overlap only when they do so on both axes. The strict signs let edges touch:
        // a button starting at y = 90 passes above a banner that ends at 90.
        bool overlaps = r.X < banner.XMax && banner.X < r.XMax && r.Y < banner.YMax && banner.Y < r.YMax;
        Assert.False(overlaps, $"{what} at {r} is under the banner at {banner}");
    }

    [Fact]
    public void TheBrandShowsInTheLobbyAloneNeverBehindAResult()
    {
        using var f = new GameLoopFixture().Start();
        var canvas = f.Canvas!;
        f.Host.Step();
        Assert.Equal(2, Brands(canvas.Canvas)); // the title and its shadow
        canvas.PanelController.OffLobby();
        f.Host.Step();
        Assert.Equal(0, Brands(canvas.Canvas));
        canvas.PanelController.OnFail();
        // Long enough for the result panel to come up, so the count is taken with the result
        // showing.
        f.Host.StepSeconds(3);
        Assert.Equal(0, Brands(canvas.Canvas));
        canvas.FailPanel.GameObject.SetActive(false);
        f.Keeper.SaveClearData();
        canvas.PanelController.OnClear();
        f.Host.StepSeconds(3);
        Assert.Equal(0, Brands(canvas.Canvas));
    }

    private static int Brands(Canvas canvas)
    {
        var drawn = new List<Graphic>();
        canvas.GetDrawList(drawn);
        // Counts labels by the text they show, in capitals, and leaves out those faded to an alpha
        // of 0.02 or less, which may still be in the draw list.
        return drawn.Count(g => g is Label l && l.DisplayText.Contains("HALT", StringComparison.Ordinal) && g.DrawColor.A > 0.02f);
    }

    private static void Check(Canvas canvas, Rect screen, Vector2 face, string moment)
    {
        var drawn = new List<Graphic>();
        canvas.GetDrawList(drawn);
        int seen = 0;
        foreach (var g in drawn)
        {
            // A graphic this faint cannot be seen, so its place and size do not matter.
            if (g.DrawColor.A < 0.02f) continue;
            var r = g.GetScreenQuad().Bounds;
            // Backdrops and dims cover the screen on purpose.
            if (r.Width >= screen.Width * 0.95f && r.Height >= screen.Height * 0.95f) continue;
            // Counted after both skips, so hidden and full-screen graphics do not help to reach
            // the minimum below.
            seen++;
            string what = $"{moment}: '{Path(g.Transform)}' at {r}";
            // Half a pixel of slack on each side absorbs rounding: in a 540 pixel wide window a
            // right edge at 540.4 passes and one at 541 fails.
            Assert.True(r.X >= -0.5f && r.Y >= -0.5f && r.XMax <= screen.Width + 0.5f && r.YMax <= screen.Height + 0.5f, what + $" is not inside the {screen.Width}x{screen.Height} window");
            Assert.False(r.Contains(face), what + $" covers the watcher's face at {face}");
            // Words must read; a lone symbol (the video button's play mark) is an icon.
            if (g is Label label && label.DisplayText.Any(char.IsLetterOrDigit))
                Assert.True(label.ScreenFontSize >= ReadablePixels, what + $" has {label.ScreenFontSize:F1} px text");
        }
        // An empty draw list would pass the whole loop unchecked, so at least six measured widgets
        // are required.
        Assert.True(seen > 5, $"{moment}: only {seen} widgets drawn");
    }

    /// <summary>The watcher's head as the main camera shows it.</summary>
    private static Vector2 WatcherFace()
    {
        var watcher = EngineObject.FindFirstObjectByType<LevelInfo>()!.gameManager.detector.Transform;
        // Throws when the model has no part of that name, since a made-up point would let the face
        // check pass without meaning.
        var head = Find(watcher, "Head") ?? throw new InvalidOperationException("the watcher has no head");
        return RectTransformUtility.WorldToScreenPoint(Camera.Main, head.Position);
    }

    /// <summary>
    /// Searches depth first, starting with the transform itself, and returns the first match or
    /// null.
    /// </summary>
    private static Transform? Find(Transform t, string name)
    {
        if (t.GameObject.Name == name) return t;
        for (int i = 0; i < t.ChildCount; i++)
            if (Find(t.GetChild(i), name) is { } found) return found;
        return null;
    }

    /// <summary>
    /// Joins the names from the root down, such as "Canvas/Panel/Button", so a failure message
    /// tells which widget is at fault.
    /// </summary>
    private static string Path(Transform t) => t.Parent is null ? t.GameObject.Name : Path(t.Parent) + "/" + t.GameObject.Name;
}
