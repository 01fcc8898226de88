using Npgsql;

namespace Haltrun.Collector.Tests;

/// <summary>A fresh, empty store of either kind: a new SQLite file, or a new PostgreSQL schema.</summary>
public static class Stores
{
    /// <summary>The connection string of a new empty schema, or null for SQLite.</summary>
    public static string? PostgresFor(string kind)
    {
        if (kind != "postgresql") return null;
        var schema = "t_" + Guid.NewGuid().ToString("N");
        using (var connection = new NpgsqlConnection(Needs.Postgres))
        {
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = $"CREATE SCHEMA {schema}"; // a name made here, not outside input
            command.ExecuteNonQuery();
        }
        return new NpgsqlConnectionStringBuilder(Needs.Postgres) { SearchPath = schema }.ConnectionString;
    }

    public static IImpressionStore Open(string kind)
        => PostgresFor(kind) is { } pg
            ? new PostgresImpressionStore(pg)
            : new SqliteImpressionStore(Path.Combine(Directory.CreateTempSubdirectory("collector-store-").FullName, "impressions.sqlite"));
}
