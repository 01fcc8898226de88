/*
 * Supplies the SQLite side of a SQL-backed impression store: the table and index definitions, and
 * connections that come back already open and configured. The constructor prepares the folder and
 * one connection string, which every later open reuses.
 */
using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Haltrun.Collector;

/// <summary>
/// The embedded store: one SQLite file in the data folder. WAL with synchronous FULL, so a
/// committed batch survives the process or the machine going down.
/// </summary>
public sealed class SqliteImpressionStore : SqlImpressionStore
{
    private readonly string connectionString;

    public SqliteImpressionStore(string path)
    {
        // SQLite can create a missing database file but not a missing folder. GetFullPath comes
        // first so that a bare file name still yields a directory.
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!);
        Path = path;
        connectionString = new SqliteConnectionStringBuilder { DataSource = path, Pooling = true, DefaultTimeout = 30 }.ToString();
    }

    public string Path { get; }

    public override string Kind => "sqlite";

    protected override IReadOnlyList<string> SchemaSql { get; } =
    [
        "CREATE TABLE IF NOT EXISTS impressions (seq INTEGER PRIMARY KEY AUTOINCREMENT, mediation TEXT NOT NULL, impression_id TEXT NOT NULL, " +
        "route TEXT NOT NULL, day TEXT NOT NULL, event_ts INTEGER NOT NULL, request_ts INTEGER NOT NULL, received_at INTEGER NOT NULL, " +
        "network TEXT, format TEXT, revenue REAL, currency TEXT, country TEXT, body TEXT NOT NULL)",
        "CREATE UNIQUE INDEX IF NOT EXISTS impressions_identity ON impressions (mediation, impression_id)",
        "CREATE INDEX IF NOT EXISTS impressions_day ON impressions (day)",
    ];

    protected override DbConnection OpenConnection()
    {
        var connection = new SqliteConnection(connectionString);
        connection.Open();
        using var pragma = connection.CreateCommand();
        // WAL mode is recorded in the database file, but synchronous and busy_timeout belong to
        // the connection, so they are set on each open. The 30000 ms wait matches DefaultTimeout's
        // 30 seconds.
        pragma.CommandText = "PRAGMA journal_mode=WAL; PRAGMA synchronous=FULL; PRAGMA busy_timeout=30000;";
        pragma.ExecuteNonQuery();
        return connection;
    }
}
