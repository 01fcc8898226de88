/*
 * Exercises KeyValueStore on files and folders it cannot use normally: a path it cannot open, a
 * table with other columns, rows of the wrong type and a read-only folder. The test framework
 * makes a new instance for each test, so each one works in its own temp folder, made by the
 * constructor and removed by Dispose. A test first spoils the path, the file or the folder's
 * permissions, then uses the store directly or through a HeadlessHost and checks which values
 * survive. The host must be alive when the log is inspected, since the store's messages are read
 * from it.
 */
using Haltrun.Engine;
using Microsoft.Data.Sqlite;

namespace Haltrun.Engine.Tests.Storage;

/// <summary>Stores that cannot be written or are of another shape: the session goes on with what it can keep.</summary>
public sealed class UnwritableStoreTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "haltrun-kv-" + Guid.NewGuid().ToString("N"));

    public UnwritableStoreTests() => Directory.CreateDirectory(folder);

    public void Dispose()
    {
        // The read-only test takes away write permission, and nothing can be deleted from such a
        // folder, so the permission comes back first.
        File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    private string StoreFile => Path.Combine(folder, KeyValueStore.FileName);

    /// <summary>Runs SQL on the store's file past the store, as another program would.</summary>
    private void RawSql(string sql)
    {
        // With pooling on, the provider could keep the file open after Dispose, which would
        // disturb the store that opens it next.
        using var conn = new SqliteConnection($"Data Source={StoreFile};Pooling=False");
        conn.Open();
        using var cmd = conn.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    /// <summary>
    /// Each row holds a label for the failure message and a function that turns the test's folder
    /// into the data folder. It is a function because this static member cannot see the instance's
    /// folder.
    /// </summary>
    public static TheoryData<string, Func<string, string>> Unwritable => new()
    {
        // The store's path taken by a folder: SQLite cannot open it, and it is nobody's file to move.
        { "a folder in the store's place", f => { Directory.CreateDirectory(Path.Combine(f, KeyValueStore.FileName)); return f; } },
        // A data folder that cannot hold files (a kernel folder stands in for a read-only disk, even for root).
        { "a folder no file can be made in", _ => "/proc/self/haltrun-data" },
    };

    [Theory]
    [MemberData(nameof(Unwritable))]
    public void A_store_that_cannot_be_written_keeps_the_sessions_values_in_memory_and_logs_once(string what, Func<string, string> dataFolder)
    {
        var store = new KeyValueStore(Path.Combine(dataFolder(folder), KeyValueStore.FileName));
        using var host = new HeadlessHost(folder);
        using (store)
        {
            Assert.False(store.HasKey("first_session"));
            store.SetInt("first_session", 1);
            store.SetString("consent", "yes");
            store.DeleteKey("consent");
            Assert.Equal(1, store.GetInt("first_session"));
            Assert.False(store.HasKey("consent"));
        }
        // Six calls reached the store, but only one error may be logged, so a failed open must not
        // be reported again on each call.
        var error = Assert.Single(host.Log.Entries, e => e.Type == LogType.Error);
        Assert.True(error.Message.StartsWith("KeyValueStore :: Open :: cannot write the store"), what + ": " + error.Message);
    }

    [Fact]
    public void A_store_file_with_another_table_layout_is_moved_aside_like_a_corrupt_one()
    {
        RawSql("CREATE TABLE prefs (name TEXT, data BLOB); INSERT INTO prefs VALUES ('a', x'00');");
        using var host = new HeadlessHost(folder);

        Assert.False(Prefs.HasKey("a"));
        Prefs.SetInt("stage", 3);

        // SQLite's -wal and -shm side files may be moved along with the database, so they are left
        // out of the count.
        Assert.Single(Directory.GetFiles(folder, KeyValueStore.FileName + ".corrupt-*"), f => !f.EndsWith("-wal") && !f.EndsWith("-shm"));
        Assert.Contains(host.Log.Entries, e => e.Type == LogType.Warning && e.Message.Contains("(name, data)"));
        using var again = new KeyValueStore(StoreFile);
        Assert.Equal(3, again.GetInt("stage"));
    }

    [Fact]
    public void Rows_whose_values_are_not_of_their_kind_are_skipped()
    {
        using (var store = new KeyValueStore(StoreFile)) store.SetInt("kept", 4);
        // Each row breaks one rule: text where kind 0 is claimed, a kind that is not a number, and
        // a blob value. Only the row written by SetInt is left to count.
        RawSql("INSERT INTO prefs VALUES ('text as int', 0, 'abc'), ('kind as text', 'x', 1), ('blob', 2, x'00ff');");
        using var host = new HeadlessHost(folder);
        using var reopened = new KeyValueStore(StoreFile);
        Assert.Equal(1, reopened.Count);
        Assert.Equal(4, reopened.GetInt("kept"));
    }

    /// <summary>
    /// Root ignores permission bits, so the folder would still be writable and the test would prove
    /// nothing.
    /// </summary>
    [NotRootFact]
    public void A_read_only_data_folder_still_gives_the_stored_values()
    {
        using (var store = new KeyValueStore(StoreFile)) store.SetInt("first_session", 1);
        File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        // The host gets a folder of its own, so only the store under test meets the read-only one.
        using var host = new HeadlessHost(Path.Combine(Path.GetTempPath(), "haltrun-kv-host-" + Guid.NewGuid().ToString("N")));
        using var readOnly = new KeyValueStore(StoreFile);
        Assert.Equal(1, readOnly.GetInt("first_session"));
        readOnly.SetInt("first_session", 2);
        Assert.Equal(2, readOnly.GetInt("first_session"));
    }
}
