using System.Data.Common;
using Npgsql;

namespace Haltrun.Collector;

/// <summary>
/// The store for a deployment that outgrows one machine. Commits wait for the server's own
/// durability (synchronous_commit as the server is set up, "on" by default).
/// </summary>
public sealed class PostgresImpressionStore : SqlImpressionStore
{
    private readonly NpgsqlDataSource source;

    public PostgresImpressionStore(string connectionString)
    {
        source = NpgsqlDataSource.Create(connectionString);
    }

    public override string Kind => "postgresql";

    // While one batch waits for its commit to reach the disk, the next ones are already on their way.
    public override int MaxWriters => 4;

    protected override IReadOnlyList<string> SchemaSql { get; } =
    [
        "CREATE TABLE IF NOT EXISTS impressions (seq BIGINT GENERATED ALWAYS AS IDENTITY PRIMARY KEY, mediation TEXT NOT NULL, " +
        "impression_id TEXT NOT NULL, route TEXT NOT NULL, day TEXT NOT NULL, event_ts BIGINT NOT NULL, request_ts BIGINT NOT NULL, " +
        "received_at BIGINT NOT NULL, network TEXT, format TEXT, revenue DOUBLE PRECISION, currency TEXT, country TEXT, body TEXT NOT NULL)",
        "CREATE UNIQUE INDEX IF NOT EXISTS impressions_identity ON impressions (mediation, impression_id)",
        "CREATE INDEX IF NOT EXISTS impressions_day ON impressions (day)",
    ];

    protected override DbConnection OpenConnection() => source.OpenConnection();

    protected override void OnDispose() => source.Dispose();
}
