/*
 * Covers the player's record from first run through clears, purchases and restarts, mostly on the
 * real loop that GameLoopFixture starts. Tests change the keeper's in-memory data or press real
 * buttons, then parse the file at SavePath to see what was stored. Memory and file can differ,
 * because a change reaches the disk only when a saving call follows it. The parser is also tested
 * alone, with broken, sparse and round-tripped records. Tests that prepare a file write it before
 * the fixture starts, since the record is read during start-up.
 */
using System.Text;
using Haltrun.Engine;
using Haltrun.Game;

namespace Haltrun.Game.Tests.Economy;

public class SaveManagerTests
{
    [Fact]
    public void FirstRunPlaysStageOneInSceneOneWithOnlyTheFirstSkinOwned()
    {
        using var f = new GameLoopFixture(levels: 10).Start();

        Assert.Equal(1, f.ActiveScene);
        Assert.Equal(1, f.Keeper.loadSceneNum);
        // Ten levels give eleven scenes because the start-up scene 0 is counted too.
        Assert.Equal(11, f.Keeper.totalScene);
        var d = f.Data;
        Assert.Equal((1, 0, "0", false, 300, 0), (d.stage, d.gold, d.skin, d.AllSkin, d.purchasePrice, d.purchaseCount));
        Assert.Equal(["0", "1", "2", "3", "4", "5"], d.getedSkins.Keys);
        Assert.Equal([true, false, false, false, false, false], d.getedSkins.Values);
        // The first-run record is not stored until something changes.
        Assert.False(File.Exists(f.SavePath));
    }

    /// <summary>
    /// Scene 0 is start-up, so eleven scenes leave ten levels and the scene is (stage - 1) modulo
    /// 10, plus 1. Stage 11 gives 0 + 1 = 1 and stage 20 gives 9 + 1 = 10. For stages 0 and -1 the
    /// remainder has to wrap upwards, to 9 and 8; the plain C# % operator would give a negative one
    /// and a scene below 1.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(9, 9)]
    [InlineData(10, 10)]
    [InlineData(11, 1)]
    [InlineData(20, 10)]
    [InlineData(21, 1)]
    [InlineData(0, 10)]
    [InlineData(-1, 9)]
    public void StageMapsToSceneWithElevenScenes(int stage, int scene)
        => Assert.Equal(scene, SaveManager.SceneOfStage(stage, 11));

    [Fact]
    public void ClearWritesGoldAndStageInOneCompactRecordWithByteOrderMark()
    {
        using var f = new GameLoopFixture().Start();
        // The level's haul lives in GoldController until the clear; SaveClearData adds it to the
        // stored gold and raises the stage in the same write.
        GoldController.Instance.getedGold = 37;

        f.Keeper.SaveClearData();

        var bytes = File.ReadAllBytes(f.SavePath);
        // The mark is compared apart and skipped below, because GetString would keep it as a
        // leading character of the text.
        Assert.Equal(new byte[] { 0xEF, 0xBB, 0xBF }, bytes[..3]);
        Assert.Equal(
            "{\"stage\":2,\"gold\":37,\"skin\":\"0\",\"AllSkin\":false,"
            + "\"getedSkins\":{\"0\":true,\"1\":false,\"2\":false,\"3\":false,\"4\":false,\"5\":false},"
            + "\"purchasePrice\":300,\"purchaseCount\":0}",
            Encoding.UTF8.GetString(bytes, 3, bytes.Length - 3));
        Assert.Equal(2, f.Keeper.loadSceneNum);
    }

    [Fact]
    public void StagesRunThroughEveryLevelAndWrapWhileTheNumberGrows()
    {
        using var f = new GameLoopFixture(levels: 3).Start();
        var scenes = new List<int> { f.ActiveScene };
        // The clear must be saved before the button is pressed, as it moves the stage on and with
        // it the scene to load. With three levels, stage 4 opens scene 1 again and stage 5 opens
        // scene 2.
        for (int i = 0; i < 4; i++)
        {
            f.Keeper.SaveClearData();
            f.Canvas!.ClearPanel.nextButton.OnClick.Invoke();
            f.StepIntoNextScene();
            scenes.Add(f.ActiveScene);
        }
        Assert.Equal([1, 2, 3, 1, 2], scenes);
        Assert.Equal(5, f.Data.stage);
        Assert.Equal(5, PlayerDataFile.Parse(File.ReadAllBytes(f.SavePath)).stage);
    }

    [Fact]
    public void StoredRecordIsLoadedAtStartAndOpensItsStage()
    {
        var dir = Path.Combine(Path.GetTempPath(), "haltrun-save-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(dir);
            // Another order, an unknown key, no purchaseCount: an earlier version's record.
            File.WriteAllText(Path.Combine(dir, "playerData"),
                "{\"gold\":120,\"extra\":{\"a\":[1,2]},\"stage\":6,\"skin\":\"2\",\"AllSkin\":false,"
                + "\"getedSkins\":{\"0\":true,\"2\":true},\"purchasePrice\":500}",
                new UTF8Encoding(false));
            // Stage 6 with four levels opens scene (6 - 1) % 4 + 1 = 2. The missing purchaseCount
            // reads as 0, and the two stored skins are not filled up to six.
            using var f = new GameLoopFixture(levels: 4, dataPath: dir).Start();

            Assert.Equal((6, 120, "2", 500, 0), (f.Data.stage, f.Data.gold, f.Data.skin, f.Data.purchasePrice, f.Data.purchaseCount));
            Assert.Equal(2, f.ActiveScene);
            Assert.Equal([true, true], f.Data.getedSkins.Values);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void BrokenRecordIsKeptAsideLoggedAndTheGameStartsAfresh()
    {
        var dir = Path.Combine(Path.GetTempPath(), "haltrun-save-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(dir);
            var path = Path.Combine(dir, "playerData");
            // The text stops before the gold value, like a write that was cut short, so even the
            // readable stage 4 is given up.
            File.WriteAllText(path, "{\"stage\":4,\"gold\":");
            using var f = new GameLoopFixture(dataPath: dir).Start();

            Assert.Equal(1, f.ActiveScene);
            Assert.Equal((1, 0), (f.Data.stage, f.Data.gold));
            Assert.False(File.Exists(path));
            var kept = Assert.Single(Directory.GetFiles(dir, "playerData.broken-*"));
            Assert.Equal("{\"stage\":4,\"gold\":", File.ReadAllText(kept));
            Assert.Contains(f.Host.Log.Entries, e => e.Type == LogType.Error && e.Message.Contains(path) && e.Message.Contains(kept));

            // The next save writes a good record beside the kept one.
            f.Keeper.SaveRewardClearData();
            // The fresh record began at stage 1, so one clear stores 2; a stage of 5 would mean
            // the broken record had been used.
            Assert.Equal(2, PlayerDataFile.Parse(File.ReadAllBytes(path)).stage);
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// The message must lead to the fault: the member's name for a wrong type, a fraction or a
    /// number beyond 32 bits, a dotted path for a nested entry, and a general text when the whole
    /// input is no single JSON object.
    /// </summary>
    [Theory]
    [InlineData("[1,2]", "not a JSON object")]
    [InlineData("{\"stage\":\"4\"}", "\"stage\"")]
    [InlineData("{\"gold\":1.5}", "\"gold\"")]
    [InlineData("{\"stage\":99999999999}", "\"stage\"")]
    [InlineData("{\"getedSkins\":{\"0\":1}}", "getedSkins.0")]
    [InlineData("{\"stage\":1} {}", "not valid JSON")]
    [InlineData("", "not valid JSON")]
    public void UnreadableRecordsNameTheirFault(string text, string fault)
    {
        var e = Assert.Throws<FormatException>(() => PlayerDataFile.Parse(Encoding.UTF8.GetBytes(text)));
        Assert.Contains(fault, e.Message);
    }

    [Fact]
    public void MissingMembersReadAsZeroAndTheRecordRoundTrips()
    {
        // U+FEFF encodes to the same three bytes that a save writes first, so the parser has to
        // skip them. A missing skin becomes an empty string and missing skins an empty collection,
        // not null.
        var empty = PlayerDataFile.Parse(Encoding.UTF8.GetBytes("\uFEFF{}"));
        Assert.Equal((0, 0, "", false, 0, 0, 0), (empty.stage, empty.gold, empty.skin, empty.AllSkin, empty.getedSkins.Count, empty.purchasePrice, empty.purchaseCount));

        // The key with an accent and a quotation mark shows that escaping survives writing and
        // reading.
        var data = new SaveManager.PlayerData(7, 42, "3", new() { ["0"] = true, ["é\"x"] = false }, 800) { AllSkin = true, purchaseCount = 2 };
        var back = PlayerDataFile.Parse(PlayerDataFile.Serialize(data));
        Assert.Equal((7, 42, "3", true, 800, 2), (back.stage, back.gold, back.skin, back.AllSkin, back.purchasePrice, back.purchaseCount));
        Assert.Equal(data.getedSkins, back.getedSkins);
    }

    [Fact]
    public void PricesFollowTheListAndTheLastOneRepeats()
    {
        using var f = new GameLoopFixture(prices: new PurchasePrice { price = [300, 500, 800] }).Start();
        f.Data.gold = 10_000;
        var shop = f.Canvas!.ShopPanel;
        shop.On();

        var paid = new List<int>();
        var counts = new List<int>();
        for (int i = 0; i < 4; i++)
        {
            // The price paid is measured as the drop in gold, because purchasePrice already holds
            // the next price after the click.
            int before = f.Data.gold;
            shop.purchaseSkinButton.OnClick.Invoke();
            paid.Add(before - f.Data.gold);
            counts.Add(f.Data.purchaseCount);
        }
        Assert.Equal([300, 500, 800, 800], paid);
        // purchaseCount serves as an index into the price list, so it stops at 2, the last index
        // of three prices, and the fourth purchase costs 800 again.
        Assert.Equal([1, 2, 2, 2], counts);
        Assert.Equal("800", shop.priceText.Text);
        Assert.Equal(800, PlayerDataFile.Parse(File.ReadAllBytes(f.SavePath)).purchasePrice);
    }

    [Fact]
    public void SavePriceNeverIndexesPastAShorterList()
    {
        using var f = new GameLoopFixture(prices: new PurchasePrice { price = [300, 500] }).Start();
        // Index 4 lies outside a list of two prices; SavePrice pulls it back to 1 and takes the
        // price found there, 500.
        f.Data.purchaseCount = 4;
        f.Keeper.SavePrice();
        Assert.Equal((1, 500), (f.Data.purchaseCount, f.Data.purchasePrice));
    }

    [Fact]
    public void GoldCheckSpendsOnlyWhatIsThere()
    {
        using var f = new GameLoopFixture().Start();
        f.Data.gold = 300;
        // One more than the balance is refused and takes nothing; the exact balance is accepted
        // and leaves 0.
        Assert.False(f.Keeper.GoldCheck(301));
        Assert.Equal(300, f.Data.gold);
        Assert.True(f.Keeper.GoldCheck(300));
        Assert.Equal(0, f.Data.gold);
        // Spending is written by the purchase that follows it, not here.
        Assert.False(File.Exists(f.SavePath));
    }
}
