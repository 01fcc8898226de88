using Npgsql;

namespace Haltrun.Bench;

/// <summary>A throw-away schema per run, so runs never see each other's records.</summary>
public static class BenchSchema
{
    /// <summary>Creates the schema; returns the connection string that uses it.</summary>
    public static string Create(string connectionString)
    {
        var name = "bench_" + Guid.NewGuid().ToString("N");
        Execute(connectionString, $"CREATE SCHEMA {name}"); // a name made here, never outside input
        return new NpgsqlConnectionStringBuilder(connectionString) { SearchPath = name }.ConnectionString;
    }

    public static void Drop(string connectionString, string schemaConnection)
    {
        var name = new NpgsqlConnectionStringBuilder(schemaConnection).SearchPath!;
        NpgsqlConnection.ClearAllPools();
        Execute(connectionString, $"DROP SCHEMA IF EXISTS {name} CASCADE");
    }

    private static void Execute(string connectionString, string sql)
    {
        using var connection = new NpgsqlConnection(connectionString);
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
