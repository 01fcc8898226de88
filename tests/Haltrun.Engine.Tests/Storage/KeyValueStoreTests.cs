/*
 * Checks the preference store, mostly through Prefs on a HeadlessHost opened over a temporary
 * folder. The usual pattern is to write under one host, dispose it, and read under a second host
 * on the same folder, so the values must have come from disk. Other tests open KeyValueStore or
 * SQLite directly to see what is on disk while the store is still open. The damage test overwrites
 * the database file between two hosts and expects a fresh store, a moved-aside file and a warning.
 */
using Haltrun.Engine;
using Microsoft.Data.Sqlite;

namespace Haltrun.Engine.Tests.Storage;

public sealed class KeyValueStoreTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "haltrun-kv-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // If a test never created the folder, Delete throws DirectoryNotFoundException, which is
        // an IOException and is swallowed too.
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// The file that a host on this folder opens; the tests use it to damage or copy the database
    /// from outside.
    /// </summary>
    private string StoreFile => Path.Combine(folder, KeyValueStore.FileName);

    [Fact]
    public void Values_survive_a_new_host_on_the_same_folder()
    {
        using (new HeadlessHost(folder))
        {
            Prefs.SetInt("stage", 7);
            Prefs.SetFloat("volume", 0.35f);
            Prefs.SetString("skin", "Robot");
            Prefs.SetInt("stage", 8); // overwrite keeps one row
        }
        using (new HeadlessHost(folder))
        {
            Assert.Equal(8, Prefs.GetInt("stage"));
            Assert.Equal(0.35f, Prefs.GetFloat("volume"));
            Assert.Equal("Robot", Prefs.GetString("skin"));
            // "stage" was set twice but counts once, so three keys make three rows.
            Assert.Equal(3, EngineRuntime.Current.Service<KeyValueStore>().Count);
        }
    }

    [Fact]
    public void Getters_give_the_default_for_a_missing_key_or_another_type()
    {
        using var host = new HeadlessHost(folder);
        // The text looks like a number on purpose: GetInt must give the default and not parse it
        // to 12.
        Prefs.SetString("name", "12");
        Prefs.SetInt("count", 3);
        Prefs.SetFloat("ratio", 2.5f);

        Assert.False(Prefs.HasKey("absent"));
        Assert.Equal(-1, Prefs.GetInt("absent", -1));
        Assert.Equal("none", Prefs.GetString("absent", "none"));
        Assert.Equal(0f, Prefs.GetFloat("absent"));

        Assert.Equal(5, Prefs.GetInt("name", 5));
        Assert.Equal(9f, Prefs.GetFloat("count", 9f));
        Assert.Equal("x", Prefs.GetString("ratio", "x"));
        // The stored 2.5 is not rounded to 2; another type counts as missing, so the result is 0.
        Assert.Equal(0, Prefs.GetInt("ratio"));

        // a set of another type replaces the value and its type
        Prefs.SetFloat("count", 1.5f);
        Assert.Equal(1.5f, Prefs.GetFloat("count"));
        Assert.Equal(0, Prefs.GetInt("count"));
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    [InlineData(float.MaxValue)]
    [InlineData(float.Epsilon)]
    [InlineData(-0f)]
    [InlineData(0.1f)]
    public void Floats_come_back_bit_for_bit_after_reopening(float value)
    {
        using (new HeadlessHost(folder)) Prefs.SetFloat("f", value);
        using (new HeadlessHost(folder))
        {
            Assert.True(Prefs.HasKey("f"));
            // The unusual default makes a lost value visible, as 123 is not among the test values.
            float got = Prefs.GetFloat("f", 123f);
            // NaN is checked only for being NaN. The others are compared by their bits, because
            // -0f == 0f is true and would hide a lost sign.
            if (float.IsNaN(value)) Assert.True(float.IsNaN(got), $"got {got}");
            else Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(got));
        }
    }

    [Theory]
    [InlineData(int.MinValue)]
    [InlineData(int.MaxValue)]
    [InlineData(0)]
    public void Int_extremes_survive(int value)
    {
        using (new HeadlessHost(folder)) Prefs.SetInt("i", value);
        // With 42 as default, a stored 0 cannot be confused with a missing key.
        using (new HeadlessHost(folder)) Assert.Equal(value, Prefs.GetInt("i", 42));
    }

    [Fact]
    public void Deletes_are_persisted()
    {
        using (new HeadlessHost(folder))
        {
            Prefs.SetInt("a", 1);
            Prefs.SetInt("b", 2);
            Prefs.SetString("c", "three");
            Prefs.DeleteKey("a");
            // Deleting a key that was never set does nothing and does not throw.
            Prefs.DeleteKey("never-set");
            Assert.False(Prefs.HasKey("a"));
        }
        using (new HeadlessHost(folder))
        {
            Assert.False(Prefs.HasKey("a"));
            Assert.Equal(2, Prefs.GetInt("b"));
            Prefs.DeleteAll();
            Assert.False(Prefs.HasKey("b"));
            // A set that follows DeleteAll in the same session must outlive it, which the third
            // host confirms.
            Prefs.SetInt("after", 1);
        }
        using (new HeadlessHost(folder))
        {
            Assert.False(Prefs.HasKey("b"));
            Assert.False(Prefs.HasKey("c"));
            Assert.Equal(1, Prefs.GetInt("after"));
        }
    }

    [Theory]
    [InlineData("it's")]
    [InlineData("\"quoted\"")]
    [InlineData("x'); DROP TABLE prefs; --")]
    [InlineData("' OR '1'='1")]
    [InlineData("$key")]
    [InlineData("")]
    [InlineData("ключ ✓ 🎮")]
    [InlineData("tab\there\nnewline\0nul")]
    public void Keys_and_texts_are_stored_verbatim(string key)
    {
        // The keys hold quotes, SQL fragments, a parameter name, no text at all, emoji and a NUL
        // character. The same string serves as key and value, so both columns are tested.
        using (new HeadlessHost(folder))
        {
            Prefs.SetString("neighbour", "kept");
            Prefs.SetString(key, key);
        }
        using (new HeadlessHost(folder))
        {
            Assert.Equal(key, Prefs.GetString(key, "missing"));
            Assert.Equal("kept", Prefs.GetString("neighbour"));
            // Exactly two rows: the odd key neither hit its neighbour nor added anything else.
            Assert.Equal(2, EngineRuntime.Current.Service<KeyValueStore>().Count);
            Prefs.DeleteKey(key);
        }
        using (new HeadlessHost(folder))
        {
            Assert.False(Prefs.HasKey(key));
            Assert.Equal("kept", Prefs.GetString("neighbour"));
        }
    }

    [Fact]
    public void A_set_is_on_disk_before_the_store_is_closed()
    {
        // The store is opened here without a host, so the test makes the folder itself.
        Directory.CreateDirectory(folder);
        // Deliberately without a using: the store has to stay open while its files are copied.
        var store = new KeyValueStore(StoreFile);
        store.SetInt("gold", 150);
        store.SetString("skin", "Ninja");
        store.Save();

        // What a killed process leaves behind is exactly the files as they are now: copy them
        // while the store is still open and never disposed, and read the copy.
        var crashFolder = Path.Combine(folder, "after-kill");
        Directory.CreateDirectory(crashFolder);
        // The wildcard also takes the -wal and -shm files beside the database, since committed
        // rows may still be only in the write-ahead log.
        foreach (var file in Directory.GetFiles(folder, KeyValueStore.FileName + "*"))
            File.Copy(file, Path.Combine(crashFolder, Path.GetFileName(file)));
        using (var reopened = new KeyValueStore(Path.Combine(crashFolder, KeyValueStore.FileName)))
        {
            Assert.Equal(150, reopened.GetInt("gold"));
            Assert.Equal("Ninja", reopened.GetString("skin"));
        }

        // A second, independent connection sees the committed rows too.
        using (var conn = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = StoreFile, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString()))
        {
            // With pooling off, disposing the connection really closes the file, so the folder can
            // be deleted afterwards.
            conn.Open();
            using var cmd = conn.CreateCommand();
            cmd.CommandText = "SELECT value FROM prefs WHERE key = $k;";
            cmd.Parameters.AddWithValue("$k", "gold");
            // SQLite returns integers as long, so the expected value must be 150L; a boxed int
            // would not be equal.
            Assert.Equal(150L, cmd.ExecuteScalar());
        }
        // Keeps the garbage collector from finalizing the store early, which could close it before
        // the checks above have run.
        GC.KeepAlive(store);
    }

    /// <summary>
    /// Each entry pairs a label for the failure message with a function from the store's path to
    /// the damaged bytes. It is a function because two of the cases start from the file the test
    /// has just filled.
    /// </summary>
    public static TheoryData<string, Func<string, byte[]>> Damages => new()
    {
        { "text", _ => "this is not a database at all"u8.ToArray() },
        { "random", _ => RandomBytes(8192) },
        { "truncated", path => File.ReadAllBytes(path)[..1500] },
        { "scrambled pages", path => Scramble(File.ReadAllBytes(path)) },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void An_unreadable_file_is_moved_aside_and_a_fresh_store_used(string damage, Func<string, byte[]> damageOf)
    {
        using (new HeadlessHost(folder))
        {
            // 200 values of over 50 characters make more than 10,000 bytes, so the file goes well
            // past the first 4096 that Scramble spares.
            for (int i = 0; i < 200; i++) Prefs.SetString("key" + i, new string('v', 50) + i);
        }
        // The argument is evaluated first, so the old file is read completely before it is
        // overwritten.
        File.WriteAllBytes(StoreFile, damageOf(StoreFile));

        using (var host = new HeadlessHost(folder))
        {
            Prefs.SetInt("fresh", 1);
            Assert.Equal(1, Prefs.GetInt("fresh"));
            // The side files can be moved aside under the same prefix, so they are filtered out to
            // count databases only.
            var aside = Directory.GetFiles(folder, KeyValueStore.FileName + ".corrupt-*").Where(f => !f.EndsWith("-wal") && !f.EndsWith("-shm")).ToArray();
            Assert.True(aside.Length == 1, $"{damage}: expected one moved-aside file, found {aside.Length}");
            // The warning has to name both the damaged file and the place it was moved to.
            Assert.Contains(host.Log.Entries, e => e.Type == LogType.Warning && e.Message.Contains(StoreFile) && e.Message.Contains(aside[0]));
        }
        using (new HeadlessHost(folder))
        {
            Assert.Equal(1, Prefs.GetInt("fresh"));
            // A count of 1 shows that the fresh store was kept and that no old key came back.
            Assert.Equal(1, EngineRuntime.Current.Service<KeyValueStore>().Count);
        }
    }

    [Fact]
    public void Null_key_or_text_is_refused_with_the_key_named()
    {
        using var host = new HeadlessHost(folder);
        Assert.Throws<ArgumentNullException>(() => Prefs.SetInt(null!, 1));
        var e = Assert.Throws<ArgumentNullException>(() => Prefs.SetString("title", null!));
        Assert.Contains("'title'", e.Message);
        // The refused set must leave no entry behind.
        Assert.False(Prefs.HasKey("title"));
    }

    private static byte[] RandomBytes(int n)
    {
        var b = new byte[n];
        // The fixed seed gives the same noise on each run, so a failure can be repeated.
        new Random(7).NextBytes(b);
        return b;
    }

    // Keeps the valid header page, overwrites every later page with noise.
    private static byte[] Scramble(byte[] db)
    {
        var noise = RandomBytes(db.Length);
        // A file of 4096 bytes or fewer would come back unchanged. The array is altered in place
        // and returned.
        for (int i = 4096; i < db.Length; i++) db[i] = noise[i];
        return db;
    }
}
