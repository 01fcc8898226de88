/*
 * Plays the shop through its own buttons and toggles on a started game loop. A purchase touches
 * several places at once: gold, owned and equipped skin, next price, the runner's skin callback,
 * analytics and the stored file, and the tests compare these with each other. Gold is set directly
 * in the keeper's data, so a test does so before opening the shop or steps the host for the lobby
 * to show it.
 */
using Haltrun.Engine;
using Haltrun.Game;

namespace Haltrun.Game.Tests.Economy;

public class ShopTests
{
    [Fact]
    public void A300PurchaseFrom350LeavesFiftyShowsTheNextPriceAndCountsDown()
    {
        using var f = new GameLoopFixture(prices: new PurchasePrice { price = [300, 500] }).Start();
        f.Data.gold = 350;
        var shop = f.Canvas!.ShopPanel;
        shop.On();
        Assert.Equal(350, shop.goldTextCounter.ViewingNumber);
        var sent = new List<(string, object)>();
        // The handler is attached after the shop opens and before the click, so the list holds
        // just what the purchase sends.
        Zorlet.EventSent += (name, p) => sent.Add((name, p["level_id"]));

        shop.purchaseSkinButton.OnClick.Invoke();

        Assert.Equal(50, f.Data.gold);
        Assert.Equal("500", shop.priceText.Text);
        // The gold text counts towards its target: the target is 50 at once, while the shown
        // number is checked only after 2.1 seconds.
        Assert.Equal(50, shop.goldTextCounter.TargetNumber);
        string bought = f.Data.skin;
        Assert.NotEqual("0", bought);
        Assert.True(f.Data.getedSkins[bought]);
        // Two owned skins are the free first one and the one just bought, so a purchase unlocks
        // exactly one.
        Assert.Equal(2, f.Data.getedSkins.Count(e => e.Value));
        Assert.Equal(bought, f.Equipped[^1]);
        Assert.Equal([("skin_unlocked_01", (object)1)], sent);
        var stored = PlayerDataFile.Parse(File.ReadAllBytes(f.SavePath));
        Assert.Equal((50, bought, 500, 1), (stored.gold, stored.skin, stored.purchasePrice, stored.purchaseCount));
        f.Host.StepSeconds(2.1);
        Assert.Equal(50, shop.goldTextCounter.ViewingNumber);
    }

    [Fact]
    public void TheLobbyShowsTheGoldLeftAfterAPurchaseOnceTheShopCloses()
    {
        using var f = new GameLoopFixture(prices: new PurchasePrice { price = [300, 500] }).Start();
        var lobby = f.Canvas!.LobbyPanel;
        f.Data.gold = 350;
        // The lobby picks up a changed balance during a step, so one is needed after setting the
        // gold and another after closing the shop.
        f.Host.Step();
        Assert.Equal(350, lobby.goldTextCounter.ViewingNumber);
        var shop = f.Canvas.ShopPanel;
        lobby.ShopButton.OnClick.Invoke();
        shop.purchaseSkinButton.OnClick.Invoke();
        shop.exit.OnClick.Invoke();
        f.Host.Step();
        Assert.Equal(50, lobby.goldTextCounter.ViewingNumber);
    }

    [Fact]
    public void NotEnoughGoldChangesNothing()
    {
        using var f = new GameLoopFixture().Start();
        // One gold short of the first price of 300, the closest balance that must still be
        // refused.
        f.Data.gold = 299;
        var shop = f.Canvas!.ShopPanel;
        shop.On();
        shop.purchaseSkinButton.OnClick.Invoke();
        Assert.Equal((299, 300, "0"), (f.Data.gold, f.Data.purchasePrice, f.Data.skin));
        Assert.Equal("300", shop.priceText.Text);
        // Opening the shop stored the equipped skin again; the failed purchase stored nothing more.
        Assert.Equal((299, 300), (PlayerDataFile.Parse(File.ReadAllBytes(f.SavePath)).gold, PlayerDataFile.Parse(File.ReadAllBytes(f.SavePath)).purchasePrice));
    }

    [Fact]
    public void BuyingTheLastSkinSetsAllSkinAndSwitchesThePurchaseOffForGood()
    {
        using var f = new GameLoopFixture().Start();
        f.Data.gold = 100_000;
        var shop = f.Canvas!.ShopPanel;
        shop.On();
        // Six skins with the first already owned leave five to buy. AllSkin must stay false up to
        // the last click, or the button would go off with skins still missing.
        for (int i = 0; i < 5; i++)
        {
            Assert.False(f.Data.AllSkin);
            Assert.True(shop.purchaseSkinButton.Interactable);
            shop.purchaseSkinButton.OnClick.Invoke();
        }
        Assert.True(f.Data.AllSkin);
        Assert.False(shop.purchaseSkinButton.Interactable);
        int gold = f.Data.gold;
        // Even when the click handlers are invoked directly, a finished collection must cost no
        // more gold.
        shop.purchaseSkinButton.OnClick.Invoke();
        Assert.Equal(gold, f.Data.gold);

        // The next level's shop opens with the button already off.
        f.Canvas.ClearPanel.nextButton.OnClick.Invoke();
        f.StepIntoNextScene();
        // The canvas is read again because the scene load built a new one; the switched-off state
        // has to come from the player's data.
        Assert.False(f.Canvas!.ShopPanel.purchaseSkinButton.Interactable);
    }

    [Fact]
    public void OwnedCellsEquipAndStoreAtOnceUnownedOnesCannotBeSwitchedOn()
    {
        using var f = new GameLoopFixture().Start();
        var shop = f.Canvas!.ShopPanel;
        f.Data.gold = 300;
        shop.On();
        shop.purchaseSkinButton.OnClick.Invoke();
        string bought = f.Data.skin;
        var cells = shop.shopGrid.shopToggles;
        var first = cells[0];
        // Two of the six skins are owned by now, so a locked cell is certain to be found.
        var locked = Array.Find(cells, c => !c.CheckGeted())!;
        f.Host.Step(3);

        // The player taps a locked cell: nothing happens.
        f.Host.Press(locked.toggle.GetComponent<Image>()!.RectTransform.ScreenPosition);
        f.Host.Step();
        f.Host.Release();
        f.Host.Step();
        Assert.False(locked.toggle.IsOn);
        Assert.Equal(bought, f.Data.skin);

        // ...and an owned one: equipped on runner and preview, stored at once.
        f.Host.Press(first.toggle.GetComponent<Image>()!.RectTransform.ScreenPosition);
        f.Host.Step();
        f.Host.Release();
        f.Host.Step();
        Assert.True(first.toggle.IsOn);
        // The bought skin was equipped before, so "0" in the data, the callback and the file shows
        // that the tap changed all three.
        Assert.Equal(("0", "0"), (f.Data.skin, f.Equipped[^1]));
        Assert.Equal("0", PlayerDataFile.Parse(File.ReadAllBytes(f.SavePath)).skin);
    }

    [Fact]
    public void ShopStartsHiddenAndExitClosesIt()
    {
        using var f = new GameLoopFixture().Start();
        var shop = f.Canvas!.ShopPanel;
        Assert.False(shop.GameObject.ActiveSelf);
        shop.On();
        Assert.True(shop.GameObject.ActiveSelf);
        // The first cell is on because a first run has skin "0" equipped.
        Assert.True(shop.shopGrid.shopToggles[0].toggle.IsOn);
        shop.exit.OnClick.Invoke();
        Assert.False(shop.GameObject.ActiveSelf);
    }
}
