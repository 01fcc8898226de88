/*
 * Writes batches of impressions and reads them back through plain ADO.NET, leaving the connection,
 * the schema statements and the writer count to subclasses. InsertBatch borrows a connection from
 * a bag of idle writers, runs one transaction and puts the connection back only after success. The
 * read methods each open a connection of their own and dispose of it. Both paths go through
 * EnsureSchema before their first statement, so the tables exist whichever comes first. Dispose
 * must come after the last batch has finished.
 */
using System.Data;
using System.Data.Common;
using System.Globalization;

namespace Haltrun.Collector;

/// <summary>
/// The SQL both stores share. Every value goes in as a parameter; a record's identity is the
/// unique pair (mediation, impression_id), so a record posted twice is stored once.
/// </summary>
public abstract class SqlImpressionStore : IImpressionStore
{
    private const string Columns = "mediation, impression_id, route, day, event_ts, request_ts, received_at, network, format, revenue, currency, country, body";

    /// <summary>
    /// A repeated pair affects 0 rows instead of raising an error, and both insert paths read that
    /// count to tell new from known. If one batch holds the same pair twice, the first gives true
    /// and the second false.
    /// </summary>
    private const string InsertSql =
        "INSERT INTO impressions (" + Columns + ") VALUES " +
        "(@mediation, @impression_id, @route, @day, @event_ts, @request_ts, @received_at, @network, @format, @revenue, @currency, @country, @body) " +
        "ON CONFLICT (mediation, impression_id) DO NOTHING";

    private readonly object schemaGate = new();
    /// <summary>
    /// Volatile because EnsureSchema first reads it outside the lock.
    /// </summary>
    private volatile bool schemaReady;
    /// <summary>
    /// Open connections whose schema check has passed. A connection in use is not in the bag, so
    /// concurrent batches never share one.
    /// </summary>
    private readonly System.Collections.Concurrent.ConcurrentBag<DbConnection> idleWriters = new();

    public abstract string Kind { get; }

    /// <summary>
    /// GroupCommitter starts this many loops, so it bounds the batches in flight and the writer
    /// connections kept.
    /// </summary>
    public virtual int MaxWriters => 1;

    /// <summary>Statements that create the table and its indexes when they are missing.</summary>
    protected abstract IReadOnlyList<string> SchemaSql { get; }

    /// <summary>
    /// Returns an open connection that the caller owns and must dispose of.
    /// </summary>
    protected abstract DbConnection OpenConnection();

    public bool[] InsertBatch(IReadOnlyList<ImpressionRecord> records)
    {
        var connection = Writer();
        try
        {
            bool[] results;
            using (var transaction = connection.BeginTransaction())
            {
                // One receipt time, in Unix milliseconds, for the whole batch; seq still tells its
                // records apart.
                long now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
                results = connection.CanCreateBatch
                    ? InsertAsOneBatch(connection, transaction, records, now)
                    : InsertOneByOne(connection, transaction, records, now);
                // The results are returned only after this succeeds. If anything throws earlier,
                // disposing of the transaction rolls the batch back.
                transaction.Commit();
            }
            idleWriters.Add(connection);
            return results;
        }
        catch
        {
            // A broken connection is not reused: the next batch opens a fresh one.
            connection.Dispose();
            // GroupCommitter catches this and fails each request in the batch.
            throw;
        }
    }

    // One round trip for the whole batch where the driver can send one (PostgreSQL).
    private static bool[] InsertAsOneBatch(DbConnection connection, DbTransaction transaction, IReadOnlyList<ImpressionRecord> records, long now)
    {
        using var batch = connection.CreateBatch();
        batch.Transaction = transaction;
        foreach (var r in records)
        {
            var command = batch.CreateBatchCommand();
            command.CommandText = InsertSql;
            var values = Values(r, now);
            for (int i = 0; i < ParameterNames.Length; i++)
            {
                var p = command.CreateParameter();
                p.ParameterName = ParameterNames[i];
                p.DbType = ParameterTypes[i];
                p.Value = values[i];
                command.Parameters.Add(p);
            }
            batch.BatchCommands.Add(command);
        }
        batch.ExecuteNonQuery();
        var results = new bool[records.Count];
        // Commands were added in record order, so index i is the same record in both lists.
        for (int i = 0; i < results.Length; i++) results[i] = batch.BatchCommands[i].RecordsAffected == 1;
        return results;
    }

    // A prepared statement run per record: cheap where the database is in-process (SQLite).
    private static bool[] InsertOneByOne(DbConnection connection, DbTransaction transaction, IReadOnlyList<ImpressionRecord> records, long now)
    {
        using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = InsertSql;
        var parameters = new DbParameter[ParameterNames.Length];
        // The parameters are created once, with types but no values, so the statement can be
        // prepared before the loop and only the values change per record.
        for (int i = 0; i < parameters.Length; i++) parameters[i] = Add(command, ParameterNames[i], ParameterTypes[i]);
        command.Prepare();
        var results = new bool[records.Count];
        for (int r = 0; r < records.Count; r++)
        {
            var values = Values(records[r], now);
            for (int i = 0; i < parameters.Length; i++) parameters[i].Value = values[i];
            results[r] = command.ExecuteNonQuery() == 1;
        }
        return results;
    }

    /// <summary>
    /// Names, types and Values are matched by position: a new column needs an entry at the same
    /// place in all three, besides Columns, InsertSql and each SchemaSql.
    /// </summary>
    private static readonly string[] ParameterNames =
        ["@mediation", "@impression_id", "@route", "@day", "@event_ts", "@request_ts", "@received_at", "@network", "@format", "@revenue", "@currency", "@country", "@body"];

    private static readonly DbType[] ParameterTypes =
        [DbType.String, DbType.String, DbType.String, DbType.String, DbType.Int64, DbType.Int64, DbType.Int64, DbType.String, DbType.String, DbType.Double, DbType.String, DbType.String, DbType.String];

    /// <summary>
    /// ADO.NET needs DBNull.Value for an SQL NULL, so absent optional fields are converted here.
    /// </summary>
    private static object[] Values(ImpressionRecord r, long now) =>
    [
        r.Mediation, r.ImpressionId, r.Route, r.Day, r.EventTimestamp, r.RequestTimestamp, now,
        (object?)r.Network ?? DBNull.Value, (object?)r.Format ?? DBNull.Value,
        r.Revenue.HasValue ? r.Revenue.Value : DBNull.Value,
        (object?)r.Currency ?? DBNull.Value, (object?)r.Country ?? DBNull.Value, r.Body,
    ];

    public ImpressionSummary Summarize(int days, int latest, DateTimeOffset now)
    {
        using var connection = OpenConnection();
        EnsureSchema(connection);
        long count; double revenue;
        using (var total = Command(connection, "SELECT COUNT(*), COALESCE(SUM(revenue), 0) FROM impressions"))
        using (var reader = total.ExecuteReader())
        {
            reader.Read();
            count = reader.GetInt64(0);
            revenue = reader.GetDouble(1);
        }
        // The window counts today: days = 1 starts today, and days = 30 on the 30th of a month
        // starts on the 1st. Text comparison works because yyyy-MM-dd sorts by date. A day without
        // records gets no row.
        string from = now.UtcDateTime.Date.AddDays(1 - days).ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
        var perDay = Rows(connection, "SELECT day, COUNT(*), COALESCE(SUM(revenue), 0) FROM impressions WHERE day >= @from GROUP BY day ORDER BY day", ("@from", from));
        // Covers all records, not just the window. Missing and empty names share one row; the
        // highest revenue comes first, ties by name.
        var perNetwork = Rows(connection, "SELECT COALESCE(network, ''), COUNT(*), COALESCE(SUM(revenue), 0) FROM impressions GROUP BY COALESCE(network, '') ORDER BY 3 DESC, 1");
        var perFormat = Rows(connection, "SELECT COALESCE(format, ''), COUNT(*), COALESCE(SUM(revenue), 0) FROM impressions GROUP BY COALESCE(format, '') ORDER BY 3 DESC, 1");

        var last = new List<LatestImpression>();
        using (var command = Command(connection,
            "SELECT seq, received_at, mediation, impression_id, network, format, revenue, currency, country FROM impressions ORDER BY seq DESC LIMIT @n",
            ("@n", (long)latest)))
        using (var reader = command.ExecuteReader())
        {
            while (reader.Read())
            {
                // A missing revenue stays null here, though the sums above count it as nothing.
                last.Add(new LatestImpression(reader.GetInt64(0),
                    DateTimeOffset.FromUnixTimeMilliseconds(reader.GetInt64(1)).UtcDateTime.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture),
                    reader.GetString(2), reader.GetString(3), Text(reader, 4), Text(reader, 5),
                    reader.IsDBNull(6) ? null : reader.GetDouble(6), Text(reader, 7), Text(reader, 8)));
            }
        }
        return new ImpressionSummary(count, revenue, perDay, perNetwork, perFormat, last);
    }

    public long Count()
    {
        using var connection = OpenConnection();
        EnsureSchema(connection);
        using var command = Command(connection, "SELECT COUNT(*) FROM impressions");
        // Accepts whichever integer type the driver returns.
        return Convert.ToInt64(command.ExecuteScalar(), CultureInfo.InvariantCulture);
    }

    public IReadOnlyList<StoredImpression> ReadAll(string mediation)
    {
        using var connection = OpenConnection();
        EnsureSchema(connection);
        using var command = Command(connection, "SELECT seq, mediation, impression_id, route, body FROM impressions WHERE mediation = @m ORDER BY seq", ("@m", mediation));
        using var reader = command.ExecuteReader();
        var result = new List<StoredImpression>();
        while (reader.Read())
            result.Add(new StoredImpression(reader.GetInt64(0), reader.GetString(1), reader.GetString(2), reader.GetString(3), reader.GetString(4)));
        return result;
    }

    public void Dispose()
    {
        // Writers are closed before OnDispose releases what the subclass opened them from.
        DropWriters();
        OnDispose();
        GC.SuppressFinalize(this);
    }

    protected virtual void OnDispose() { }

    private DbConnection Writer()
    {
        if (idleWriters.TryTake(out var idle)) return idle;
        var connection = OpenConnection();
        // InsertBatch calls this outside its try block, so a connection whose schema check fails
        // must be disposed of here.
        try { EnsureSchema(connection); }
        catch { connection.Dispose(); throw; }
        return connection;
    }

    private void DropWriters()
    {
        while (idleWriters.TryTake(out var connection)) connection.Dispose();
    }

    /// <summary>
    /// Runs the schema once per store. The flag is set only after the last statement, so a failure
    /// part way leaves it false and the next caller tries again.
    /// </summary>
    private void EnsureSchema(DbConnection connection)
    {
        if (schemaReady) return;
        lock (schemaGate)
        {
            if (schemaReady) return;
            foreach (var sql in SchemaSql)
            {
                using var command = Command(connection, sql);
                command.ExecuteNonQuery();
            }
            schemaReady = true;
        }
    }

    /// <summary>
    /// The query must yield a non-null text, a count and a sum, in that order, hence the COALESCE
    /// calls in the callers.
    /// </summary>
    private static List<SummaryRow> Rows(DbConnection connection, string sql, params (string, object)[] parameters)
    {
        using var command = Command(connection, sql, parameters);
        using var reader = command.ExecuteReader();
        var rows = new List<SummaryRow>();
        while (reader.Read()) rows.Add(new SummaryRow(reader.GetString(0), reader.GetInt64(1), reader.GetDouble(2)));
        return rows;
    }

    /// <summary>
    /// The caller disposes of the command. No DbType is set, so the driver infers it from the
    /// value.
    /// </summary>
    private static DbCommand Command(DbConnection connection, string sql, params (string Name, object Value)[] parameters)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        foreach (var (name, value) in parameters)
        {
            var p = command.CreateParameter();
            p.ParameterName = name;
            p.Value = value;
            command.Parameters.Add(p);
        }
        return command;
    }

    private static DbParameter Add(DbCommand command, string name, DbType type)
    {
        var p = command.CreateParameter();
        p.ParameterName = name;
        p.DbType = type;
        command.Parameters.Add(p);
        return p;
    }

    private static string? Text(DbDataReader reader, int i) => reader.IsDBNull(i) ? null : reader.GetString(i);
}
