/*
 * Runs the game without a window once per preview name and checks which panels are up when the run
 * ends. Each case gives HeadlessRun a data folder of its own, and the set-up callback registers
 * the preview and a Render handler. That handler overwrites the captured locals as frames pass, so
 * the assertions after the run see the last reading.
 */
using Haltrun.Desktop;
using Haltrun.Engine;

namespace Haltrun.Desktop.Tests;

public class ScreensPreviewTests
{
    /// <summary>Each preview brings its screen up through the panels' own operations, on the headless host.</summary>
    [Theory]
    [InlineData("lobby", "LobbyPanel", "LobbyPanel")]
    [InlineData("shop", "ShopPanel", "LobbyPanel,ShopPanel")] // the shop opens over the lobby
    [InlineData("clear", "ClearPanel", "ClearPanel")]
    [InlineData("fail", "FailPanel", "FailPanel")]
    public void Preview_opens_its_screen(string screen, string panel, string active)
    {
        var dir = Path.Combine(Path.GetTempPath(), "haltrun-preview-test-" + Guid.NewGuid().ToString("N"));
        try
        {
            // These starting values fail the assertions if the handler never finds the canvas: the
            // list stays empty and the scale and gold stay at -1.
            var shown = new List<string>();
            float scale = -1;
            int gold = -1;
            var options = HostOptions.Parse(new[] { "--headless", "--frames", "150", "--data-dir", dir, "--preview", screen });
            int code = HeadlessRun.Run(options, (rt, o) =>
            {
                ScreensPreview.Register(rt, o);
                rt.AddPhaseHandler(FramePhase.Render, () =>
                {
                    var canvas = GameObject.Find("LevelCanvas");
                    if (canvas is null) return;
                    // Cleared on each reading, so that a panel shown earlier but closed by the
                    // last frame is not counted.
                    shown.Clear();
                    foreach (var name in new[] { "LobbyPanel", "ShopPanel", "ClearPanel", "FailPanel" })
                        if (canvas.Transform.Find(PathOf(name))!.GameObject.ActiveSelf) shown.Add(name);
                    scale = canvas.Transform.Find(PathOf(panel))!.LocalScale.X;
                    gold = Haltrun.Game.SaveManager.Instance!.playerData.gold;
                });
            });
            Assert.Equal(0, code);
            Assert.Equal(active, string.Join(",", shown));
            Assert.Equal(1f, scale, 3);
            // Only the clear preview adds a level's gold to the saved amount; the other three must
            // leave it at SavedGold.
            int expected = ScreensPreview.SavedGold + (screen == "clear" ? ScreensPreview.LevelGold : 0);
            Assert.Equal(expected, gold);
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    // The result panels sit in the boxes that shrink them to fit a short window.
    private static string PathOf(string panel) => panel switch
    {
        "ClearPanel" => "ClearArea/ClearFrame/ClearPanel",
        "FailPanel" => "FailArea/FailFrame/FailPanel",
        _ => panel,
    };
}
