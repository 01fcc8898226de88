/*
 * Checks the finished canvas by positions, pointer hits and colours instead of by panel state.
 * Money icons are compared with the coins they leave and reach, overlay layers are tested for
 * whether they let touches through, and shop cells are compared before and after purchase. Every
 * test starts the full game loop fixture, since the layout depends on the built level canvas.
 */
using System.Numerics;
using Haltrun.Engine;
using Haltrun.Game;
using Haltrun.Game.Tests.Economy;

namespace Haltrun.Game.Tests.Screens;

/// <summary>How the built level canvas behaves on screen: where icons fly, what takes the pointer, how cells look.</summary>
public class ScreenLayoutTests
{
    /// <summary>
    /// Drops depth, so distances are measured in the plane of the screen.
    /// </summary>
    private static Vector2 Xy(Vector3 v) => new(v.X, v.Y);

    [Fact]
    public void IconsFlyFromTheRewardCoinIntoTheTotalGoldCoinOfTheGrownPanel()
    {
        using var f = new GameLoopFixture().Start();
        GoldController.Instance.PlusGold(7);
        f.Canvas!.PanelController.OffLobby();
        f.Keeper.SaveClearData();
        f.Canvas.PanelController.OnClear();
        var clear = f.Canvas.ClearPanel;
        // Icons are placed while the panel is still at scale zero.
        var icons = clear.moneyConveyor.moneyIcons.Where(i => i.ActiveSelf).Select(i => Xy(i.Transform.Position)).ToList();
        // ToList has already copied the positions, so the list keeps the starting points while the
        // icons fly on. Three icons come from 7 gold: one counted at once, then two per icon.
        Assert.Equal(3, icons.Count);

        f.Host.StepSeconds(2.0);
        Assert.Equal(1f, clear.Transform.LocalScale.X, 4);
        // The coins are measured only at full scale; while the panel is at scale zero their
        // positions would not be those the player sees.
        var rewardCoin = Xy(clear.rewardUI.Transform.Find("RewardCoin")!.Position);
        var totalCoin = Xy(clear.goldTextCounter.Transform.Parent!.Find("Coin")!.Position);
        foreach (var start in icons)
        {
            // Icons start scattered up to 100 units from the reward coin on either axis; the extra
            // 0.01 allows for float rounding.
            Assert.InRange(MathF.Abs(start.X - rewardCoin.X), 0f, 100.01f);
            Assert.InRange(MathF.Abs(start.Y - rewardCoin.Y), 0f, 100.01f);
        }
        foreach (var icon in clear.moneyConveyor.moneyIcons.Where(i => i.ActiveSelf))
            Assert.True(Vector2.Distance(totalCoin, Xy(icon.Transform.Position)) < 0.5f, $"an icon ended at {icon.Transform.Position}, not on the total's coin at {totalCoin}");
    }

    [Fact]
    public void ResultLayersOutsideThePanelsLeaveTheLobbyItsTouchesAndBlockOnlyWhileTheirPanelIsOpen()
    {
        using var f = new GameLoopFixture().Start();
        f.Host.Step();
        var layers = new[] { "ClearDim", "ClearArea/ClearFrame/MoneyFlight", "FailDim" }
            .Select(n => f.Canvas!.Canvas.Transform.Find(n)!.GetComponent<CanvasGroup>()!).ToArray();
        // Fully transparent is not enough: an invisible layer that still blocked raycasts would
        // swallow the lobby's touches.
        Assert.All(layers, g => Assert.Equal((0f, false), (g.Alpha, g.BlocksRaycasts)));

        var shopButton = f.Canvas!.LobbyPanel.ShopButton;
        var face = shopButton.Transform.Find("Face")!.GetComponent<Image>()!;
        // Pressed through the pointer, not through OnClick, so a layer lying over the lobby would
        // make this fail.
        f.Host.Press(face.RectTransform.ScreenPosition);
        f.Host.Step();
        f.Host.Release();
        f.Host.Step();
        Assert.True(f.Canvas.ShopPanel.GameObject.ActiveSelf);

        f.Canvas.ShopPanel.Off();
        f.Canvas.PanelController.OnFail();
        // Waits out the opening delay and the grow-in, with 0.05 s to spare, so the dim has
        // reached full strength.
        f.Host.StepSeconds(f.Canvas.PanelController.panelOnDelay + f.Canvas.FailPanel.onDuration + 0.05);
        Assert.Equal(1f, layers[2].Alpha, 3);
        // The open result's dim keeps touches off the joystick canvas below; the other stays out of the way.
        Assert.True(layers[2].BlocksRaycasts);
        Assert.Equal((0f, false), (layers[0].Alpha, layers[0].BlocksRaycasts));
    }

    [Fact]
    public void UnownedCellsShowASilhouetteUnderALockUntilBought()
    {
        using var f = new GameLoopFixture().Start();
        // Enough gold for all the purchases below, so price does not get in the way.
        f.Data.gold = 100_000;
        var shop = f.Canvas!.ShopPanel;
        shop.On();
        f.Host.Step();
        var cells = shop.shopGrid.shopToggles;
        var infos = shop.shopGrid.shopToggleInfo.skinInfos;
        // The first skin is owned from the start: its cell shows the real colour and no lock.
        Assert.Equal(infos[0].thumbnail.body, cells[0].image.body.Color);
        Assert.False(cells[0].image.lockOverlay!.ActiveSelf);
        for (int i = 1; i < cells.Length; i++)
        {
            Assert.NotEqual(infos[i].thumbnail.body, cells[i].image.body.Color);
            Assert.True(cells[i].image.lockOverlay!.ActiveSelf);
        }

        // One click per locked cell. For all of them to end up open, each purchase has to unlock a
        // skin that is not owned yet.
        for (int i = 1; i < cells.Length; i++) shop.purchaseSkinButton.OnClick.Invoke();
        f.Host.Step();
        for (int i = 0; i < cells.Length; i++)
        {
            Assert.Equal(infos[i].thumbnail.body, cells[i].image.body.Color);
            Assert.False(cells[i].image.lockOverlay!.ActiveSelf);
        }
    }
}
