/*
 * Runs the level canvas through its panel changes: lobby to in-game, lobby to shop, and result
 * screen to next scene. Most cases start a GameLoopFixture, act through PanelController or a
 * button's OnClick, and read the panels back. The elastic button case builds a bare canvas instead
 * and sends real pointer presses, because its effect depends on the press and not on the click
 * handler.
 */
using System.Numerics;
using Haltrun.Engine;
using Haltrun.Game;
using Haltrun.Game.Tests.Economy;

namespace Haltrun.Game.Tests.Screens;

public class PanelFlowTests
{
    [Fact]
    public void RunnersLeftCountsDeathsOnly()
    {
        using var f = new GameLoopFixture { UserCount = 5 }.Start();
        var ingame = f.Canvas!.IngamePanel;
        // The count is already filled in while the in-game panel is still hidden behind the lobby.
        Assert.Equal("5", ingame.remainingUsersText.Text);
        Assert.False(ingame.GameObject.ActiveSelf);
        Assert.True(f.Canvas.CommonPanel.ActiveSelf);

        f.Canvas.PanelController.OffLobby();
        Assert.False(f.Canvas.LobbyPanel.GameObject.ActiveSelf);
        Assert.True(ingame.GameObject.ActiveSelf);
        Assert.False(f.Canvas.CommonPanel.ActiveSelf);
        // Each InitUserText call takes one runner off, so three calls bring 5 down to 2.
        for (int i = 0; i < 3; i++) ingame.InitUserText();
        Assert.Equal("2", ingame.remainingUsersText.Text);
    }

    [Fact]
    public void LobbyShowsTheStageInsideTheColouredRunAndTheGold()
    {
        var dir = Path.Combine(Path.GetTempPath(), "haltrun-lobby-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var data = new SaveManager.PlayerData(12, 1234, "0", new() { ["0"] = true }, 300);
            // The save has to be on disk before the fixture starts, as the lobby's texts are
            // filled from it during start-up.
            PlayerDataFile.Write(Path.Combine(dir, "playerData"), data);
            using var f = new GameLoopFixture(dataPath: dir).Start();
            var level = f.Canvas!.LobbyPanel.levelText;
            // Text holds the raw markup, including a closing tag that repeats the colour;
            // DisplayText is what remains once the tags are taken out.
            Assert.Equal("LEVEL <color=#f5518f>12</color=#f5518f>", level.Text);
            Assert.Equal("LEVEL 12", level.DisplayText);
            Assert.Equal(1234, f.Canvas.LobbyPanel.goldTextCounter.ViewingNumber);
            int shopOpened = 0;
            // The shop is hidden first, so finding it active afterwards shows that the button
            // opened it.
            f.Canvas.ShopPanel.GameObject.SetActive(false);
            f.Canvas.LobbyPanel.ShopButton.OnClick.Invoke();
            shopOpened += f.Canvas.ShopPanel.GameObject.ActiveSelf ? 1 : 0;
            Assert.Equal(1, shopOpened);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ReviewModeLabelsFollowTheFlagAsItWasAtSetUp(bool review)
    {
        using var f = new GameLoopFixture();
        f.Host.LoadScene(0);
        // The flag is set after the start scene is loaded and before the level scene becomes
        // active, so the level is set up with the value under test.
        GameContext.IsReviewMode = review;
        f.Host.StepUntil(() => f.ActiveScene > 0, 60);
        f.Canvas!.PanelController.Initialize(_ => { }, 3);
        var labels = f.Canvas.PanelController.reveiwModeText;
        Assert.Equal(2, labels.Length);
        Assert.All(labels, l => Assert.Equal(review, l.ActiveSelf));
        GameContext.IsReviewMode = !review;
        // Flipping the flag afterwards must leave the labels alone: they were switched during
        // set-up and do not follow it live.
        Assert.All(labels, l => Assert.Equal(review, l.ActiveSelf));
    }

    [Fact]
    public void NextButtonLoadsTheNextSceneEvenDuringTheGrowIn()
    {
        using var f = new GameLoopFixture().Start();
        GoldController.Instance.PlusGold(10);
        // Saving the clear comes before opening the panel and moves the stage on, which is why the
        // button leads to scene 2 and not back to 1.
        f.Keeper.SaveClearData();
        f.Canvas!.PanelController.OnClear();
        // Five steps are about 0.08 s, so the button is used before the panel has finished
        // opening.
        f.Host.Step(5);
        f.Canvas.ClearPanel.nextButton.OnClick.Invoke();
        f.StepIntoNextScene();
        Assert.Equal(2, f.ActiveScene);
    }

    [Fact]
    public void ElasticButtonSquashesOnlyInteractableButtons()
    {
        using var host = new HeadlessHost();
        Button live = null!, dead = null!;
        host.Build(() =>
        {
            var canvas = Canvas.Create("C");
            // The centres lie 600 apart and each button is 300 wide, so a press on one cannot land
            // on the other.
            live = UiBuilder.Button(canvas.Transform, "Live", new(300, 200), new(-300, 0), Color.White);
            dead = UiBuilder.Button(canvas.Transform, "Dead", new(300, 200), new(300, 0), Color.White);
            live.GameObject.AddComponent<ElasticButton>();
            dead.GameObject.AddComponent<ElasticButton>();
            dead.Interactable = false;
        });
        host.Step();
        host.Press(live.GetComponent<Image>()!.RectTransform.ScreenPosition);
        host.Step(20);
        Assert.Equal(0.9f, live.Transform.LocalScale.X, 3);
        host.Release();
        host.Step(40);
        // Checked to two decimals, where the pressed scale is checked to three.
        Assert.Equal(1f, live.Transform.LocalScale.X, 2);

        host.Press(dead.GetComponent<Image>()!.RectTransform.ScreenPosition);
        host.Step(20);
        // An exact comparison: the scale must not have been touched at all.
        Assert.Equal(Vector3.One, dead.Transform.LocalScale);
        host.Release();
        host.Step();
    }
}
