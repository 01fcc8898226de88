/*
 * Puts damaged, impossible or blocked records on disk and checks what loading and saving make of
 * them. A record that cannot be read is renamed to a "broken" copy and play starts afresh; one
 * that reads but holds impossible values is repaired after a "before-repair" copy is made. When
 * the bad record cannot be moved, PlayerDataFile.Load reports through canSave that the path must
 * not be written. Some tests call Load alone, others start the whole game on the same folder,
 * which has to be prepared first.
 */
using System.Text;
using Haltrun.Engine;
using Haltrun.Game;
using Haltrun.Game.Tests.Session;

namespace Haltrun.Game.Tests.Economy;

/// <summary>Records that cannot be taken as they are, and saves that cannot be written: the game starts and goes on.</summary>
public class StoredRecordFaultTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so each one gets its own folder and kept
    /// copies can be counted with Single.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "haltrun-record-" + Guid.NewGuid().ToString("N"));

    public StoredRecordFaultTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        // Attributes are reset first because a folder left read-only could stop the recursive
        // delete.
        foreach (var d in Directory.GetDirectories(dir, "*", SearchOption.AllDirectories)) File.SetAttributes(d, FileAttributes.Normal);
        Directory.Delete(dir, true);
    }

    private string RecordPath => Path.Combine(dir, SaveManager.datastring);

    /// <summary>"&lt;FF&gt;" in a row stands for a byte that is not UTF-8.</summary>
    private static byte[] Bytes(string text)
    {
        // The marker splits the text and a raw 0xFF goes in before each part but the first:
        // "a<FF>b" becomes 61 FF 62. That byte cannot be written in a C# string and encoded, as
        // UTF-8 never produces it.
        var parts = text.Split("<FF>");
        var bytes = new List<byte>();
        for (int i = 0; i < parts.Length; i++)
        {
            if (i > 0) bytes.Add(0xFF);
            bytes.AddRange(Encoding.UTF8.GetBytes(parts[i]));
        }
        return bytes.ToArray();
    }

    /// <summary>
    /// The first three rows are plain ASCII whose escapes name half a surrogate pair, the last two
    /// hold an invalid byte. Both kinds appear in values and in keys, since either may be decoded
    /// at a different point.
    /// </summary>
    [Theory]
    [InlineData("{\"stage\":4,\"skin\":\"\\udc00\"}")]
    [InlineData("{\"stage\":4,\"\\ud800x\":1}")]
    [InlineData("{\"stage\":4,\"getedSkins\":{\"\\udfff\":true}}")]
    [InlineData("{\"stage\":4,\"skin\":\"a<FF>b\"}")]
    [InlineData("{\"stage\":4,\"getedSkins\":{\"<FF>\":true}}")]
    public void A_record_that_is_not_readable_text_is_kept_aside_and_every_start_works(string text)
    {
        var original = Bytes(text);
        File.WriteAllBytes(RecordPath, original);

        // The first start falls back to stage 1 and saves 2; the second must read that 2 and saves
        // 3. One kept copy at the end shows that the good record was not set aside as well.
        for (int start = 0; start < 2; start++)
        {
            using var f = new GameLoopFixture(dataPath: dir).Start();
            Assert.Equal((start + 1, 0, "0"), (f.Data.stage, f.Data.gold, f.Data.skin));
            f.Keeper.SaveRewardClearData();
        }
        var kept = Assert.Single(Directory.GetFiles(dir, "playerData.broken-*"));
        Assert.Equal(original, File.ReadAllBytes(kept));
        Assert.Equal(3, PlayerDataFile.Parse(File.ReadAllBytes(RecordPath)).stage);
    }

    [Fact]
    public void A_folder_named_like_the_record_is_moved_aside_before_the_first_save()
    {
        Directory.CreateDirectory(RecordPath);
        File.WriteAllText(Path.Combine(RecordPath, "inside"), "keep me");
        using var f = new GameLoopFixture(dataPath: dir).Start();

        Assert.Equal(1, f.Data.stage);
        var kept = Assert.Single(Directory.GetDirectories(dir, "playerData.broken-*"));
        Assert.Equal("keep me", File.ReadAllText(Path.Combine(kept, "inside")));
        Assert.Contains(f.Host.Log.Entries, e => e.Type == LogType.Error && e.Message.Contains("is a folder") && e.Message.Contains(kept));

        // This save needs the record's name to be free, so it would fail if the folder were still
        // there.
        f.Keeper.SaveRewardClearData();
        Assert.Equal(2, PlayerDataFile.Parse(File.ReadAllBytes(RecordPath)).stage);
    }

    [Fact]
    public void A_record_larger_than_any_real_one_is_not_read_but_kept_aside()
    {
        // SetLength reaches the size without writing content; one byte over the limit is the
        // smallest file that must be refused.
        using (var s = File.Create(RecordPath)) s.SetLength(PlayerDataFile.MaxBytes + 1L);

        var data = PlayerDataFile.Load(RecordPath, out bool canSave);

        Assert.Null(data);
        // Saving stays allowed because the rename has freed the path.
        Assert.True(canSave);
        var kept = Assert.Single(Directory.GetFiles(dir, "playerData.broken-*"));
        Assert.Equal(PlayerDataFile.MaxBytes + 1L, new FileInfo(kept).Length);
    }

    [Fact]
    public void A_record_that_cannot_be_moved_aside_is_left_alone_and_not_saved_over()
    {
        // The kept name would exceed the file system's name limit, so the rename fails.
        var path = Path.Combine(dir, new string('p', 250));
        // The 250 characters still fit the usual limit of 255, but ".broken-" alone adds eight
        // more.
        File.WriteAllText(path, "{\"stage\":");

        var data = PlayerDataFile.Load(path, out bool canSave);

        Assert.Null(data);
        // False tells the caller to leave the path alone: a save would destroy the only copy of
        // the player's record.
        Assert.False(canSave);
        Assert.Equal("{\"stage\":", File.ReadAllText(path));
    }

    /// <summary>
    /// The file's mode blocks reading and the folder's mode blocks renaming, so neither loading nor
    /// moving aside can work. Root ignores such permission bits, hence the special attribute.
    /// </summary>
    [NotRootFact]
    public void An_unreadable_record_in_a_folder_that_cannot_change_is_never_saved_over()
    {
        var folder = Path.Combine(dir, "locked");
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, SaveManager.datastring);
        File.WriteAllText(path, "{\"stage\":40}");
        File.SetUnixFileMode(path, UnixFileMode.None);
        File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        try
        {
            Assert.Null(PlayerDataFile.Load(path, out bool canSave));
            Assert.False(canSave);
        }
        finally
        {
            // Permissions come back even when an assertion fails, as the check below and the
            // clean-up in Dispose need them.
            File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        }
        Assert.Equal("{\"stage\":40}", File.ReadAllText(path));
    }

    /// <summary>
    /// An empty object gets the first-run values. In the third row skin "4" is not owned, so "0" is
    /// equipped; in the last "0" is not owned either, so the owned "3" is taken. A count of 99
    /// drops to 4 and the price of 0 becomes 1500. A positive price is kept even beside a count of
    /// 0, as the third row shows with 500.
    /// </summary>
    [Theory]
    [InlineData("{}", 1, 0, "0", 300, 0, "stage,getedSkins,skin,purchasePrice")]
    [InlineData("{\"stage\":-3,\"gold\":-50,\"skin\":\"0\",\"getedSkins\":{\"0\":true},\"purchasePrice\":500,\"purchaseCount\":1}", 1, 0, "0", 500, 1, "stage,gold")]
    [InlineData("{\"stage\":5,\"gold\":9,\"skin\":\"4\",\"getedSkins\":{\"0\":true,\"3\":true,\"4\":false},\"purchasePrice\":500,\"purchaseCount\":-2}", 5, 9, "0", 500, 0, "skin,purchaseCount")]
    [InlineData("{\"stage\":5,\"gold\":9,\"skin\":\"\",\"getedSkins\":{\"0\":false,\"3\":true},\"purchasePrice\":0,\"purchaseCount\":99}", 5, 9, "3", 1500, 4, "skin,purchaseCount,purchasePrice")]
    public void Impossible_members_are_repaired_named_in_the_log_and_the_original_kept(
        string json, int stage, int gold, string skin, int price, int count, string fields)
    {
        File.WriteAllText(RecordPath, json);
        using var f = new GameLoopFixture(dataPath: dir).Start();

        var d = f.Data;
        Assert.Equal((stage, gold, skin, price, count), (d.stage, d.gold, d.skin, d.purchasePrice, d.purchaseCount));
        // Whatever was repaired, the equipped skin must be one the player owns.
        Assert.True(d.getedSkins[d.skin]);
        var warning = Assert.Single(f.Host.Log.Entries, e => e.Message.StartsWith("SaveManager :: Awake ::"));
        foreach (var field in fields.Split(',')) Assert.Contains(field + ":", warning.Message);
        var kept = Assert.Single(Directory.GetFiles(dir, "playerData.before-repair-*"));
        Assert.Equal(json, File.ReadAllText(kept));

        // The repaired record plays on: a purchase and a clear work from it.
        f.Data.gold = 2000;
        f.Canvas!.ShopPanel.On();
        f.Canvas.ShopPanel.purchaseSkinButton.OnClick.Invoke();
        f.Keeper.SaveClearData();
        Assert.Equal(stage + 1, PlayerDataFile.Parse(File.ReadAllBytes(RecordPath)).stage);
    }

    [Fact]
    public void A_sound_record_is_taken_as_it_is_and_no_copy_is_made()
    {
        File.WriteAllText(RecordPath, "{\"stage\":3,\"gold\":10,\"skin\":\"0\",\"getedSkins\":{\"0\":true},\"purchasePrice\":300,\"purchaseCount\":0}");
        using var f = new GameLoopFixture(dataPath: dir).Start();
        Assert.Equal(3, f.Data.stage);
        // The pattern would also match "broken" and "before-repair" copies, so finding the record
        // alone proves that neither was made.
        Assert.Equal([RecordPath], Directory.GetFileSystemEntries(dir, "playerData*"));
        Assert.DoesNotContain(f.Host.Log.Entries, e => e.Message.StartsWith("SaveManager"));
    }

    [Fact]
    public void Stage_and_gold_at_the_32_bit_limit_stay_there_instead_of_wrapping()
    {
        File.WriteAllText(RecordPath, $"{{\"stage\":{int.MaxValue},\"gold\":{int.MaxValue - 5},\"skin\":\"0\",\"getedSkins\":{{\"0\":true}},\"purchasePrice\":300}}");
        using var f = new GameLoopFixture(dataPath: dir).Start();
        // Gold starts 5 below the limit, so adding 37 would wrap to a negative balance; the reward
        // then tries to add 37 * (3 - 1) = 74 more.
        GoldController.Instance.getedGold = 37;
        GoldController.Instance.rewardMultiple = 3;

        f.Keeper.SaveClearData();
        f.Keeper.GetRewardGold();

        Assert.Equal((int.MaxValue, int.MaxValue), (f.Data.stage, f.Data.gold));
        // Spending -100 would add gold and overflow at this balance, so it is refused and the gold
        // stays as it was.
        Assert.False(f.Keeper.GoldCheck(-100));
        Assert.Equal(int.MaxValue, f.Data.gold);
    }

    [Fact]
    public void A_save_that_cannot_be_written_is_logged_the_clear_screen_opens_and_the_next_save_tries_again()
    {
        using var host = new HeadlessHost(dir);
        var f = SessionFixture.Build(host, saveKeeper: true, stage: 7);
        // The session starts at stage 7 and this save stores 8, giving a good file to put back
        // later.
        f.Save!.SaveRewardClearData();
        var before = File.ReadAllBytes(RecordPath);
        // A folder in the way of the temporary file makes the write itself fail, as a full disk would.
        File.Delete(RecordPath);
        Directory.CreateDirectory(RecordPath);

        host.Press(f.ScreenCentre);
        host.Step();
        // One unit past the goal line makes the next step count as a clear.
        f.Player.Transform.Position = new System.Numerics.Vector3(0, 0, SessionFixture.GoalZ + 1f);
        host.Step();

        Assert.True(f.ClearShown);
        // The stage moves from 8 to 9 in memory although nothing reached the disk, so the player
        // keeps the progress.
        Assert.Equal(9, f.Save.playerData.stage);
        Assert.Contains(host.Log.Entries, e => e.Type == LogType.Error && e.Message.StartsWith("SaveManager :: Save :: could not write " + RecordPath));

        Directory.Delete(RecordPath);
        // The file is back at stage 8 while memory holds 9. The save below must write 10, which
        // shows that it works from memory and not from the older file.
        File.WriteAllBytes(RecordPath, before);
        f.Save.SaveRewardClearData();
        Assert.Equal(10, PlayerDataFile.Parse(File.ReadAllBytes(RecordPath)).stage);
    }
}
