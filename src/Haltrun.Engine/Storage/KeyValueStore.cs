using Microsoft.Data.Sqlite;

namespace Haltrun.Engine;

/// <summary>
/// The per-runtime key/value store behind <see cref="Prefs"/>, kept in one SQLite file of the
/// persistent data folder. Every write is its own committed transaction (write-ahead log,
/// synchronous FULL), so a value that Set returned for is on disk even if the process is killed
/// right after; <see cref="Save"/> has nothing left to do. Reads come from an in-memory copy
/// loaded at open. A file SQLite cannot read, or one holding another table layout, is moved aside
/// with a time stamp, logged, and a fresh store takes its place. A store that cannot be written
/// at all (read-only or full folder) still serves the session: values live in memory, what the
/// file held is read if it can be, and the failure is logged once.
/// </summary>
public sealed class KeyValueStore : IEngineService, IDisposable
{
    public const string FileName = "prefs.sqlite";

    private const string CreateSql =
        "CREATE TABLE IF NOT EXISTS prefs (key TEXT NOT NULL PRIMARY KEY, kind INTEGER NOT NULL, value) WITHOUT ROWID;";
    private const string UpsertSql =
        "INSERT INTO prefs (key, kind, value) VALUES ($key, $kind, $value) " +
        "ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, value = excluded.value;";

    private readonly Dictionary<string, Entry> entries = new(StringComparer.Ordinal);
    private readonly object gate = new();
    private string? filePath;
    private SqliteConnection? connection;
    private SqliteCommand? upsert;
    private SqliteCommand? deleteOne;
    private SqliteParameter? upsertKey, upsertKind, upsertValue, deleteKey;
    private bool disposed;
    // Set when the file cannot be opened for writing: the session's values live in memory only.
    private bool memoryOnly;
    // One log line per run of failed writes, not one per value.
    private bool writeFailureLogged;

    /// <summary>For the runtime's service table: the file lives in the runtime's data folder.</summary>
    public KeyValueStore() { }

    /// <summary>A store on an explicit file (tools, tests).</summary>
    public KeyValueStore(string filePath)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        this.filePath = Path.GetFullPath(filePath);
    }

    public void Attach(EngineRuntime runtime)
    {
        filePath ??= Path.Combine(runtime.DataPath, FileName);
    }

    public string FilePath => filePath ?? throw new InvalidOperationException("The key/value store has no file yet: attach it to a runtime or give it a path.");

    public int Count
    {
        get { lock (gate) { EnsureOpen(); return entries.Count; } }
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate) { EnsureOpen(); return entries.ContainsKey(key); }
    }

    /// <summary>The stored int, or <paramref name="defaultValue"/> when the key is absent or holds another type.</summary>
    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            EnsureOpen();
            return entries.TryGetValue(key, out var e) && e.Kind == ValueKind.Int ? (int)e.Integer : defaultValue;
        }
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            EnsureOpen();
            return entries.TryGetValue(key, out var e) && e.Kind == ValueKind.Float ? (float)e.Real : defaultValue;
        }
    }

    public string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            EnsureOpen();
            return entries.TryGetValue(key, out var e) && e.Kind == ValueKind.String ? e.Text! : defaultValue;
        }
    }

    public void SetInt(string key, int value) => Write(key, new Entry(ValueKind.Int, value, 0, null));

    public void SetFloat(string key, float value) => Write(key, new Entry(ValueKind.Float, 0, value, null));

    public void SetString(string key, string value)
    {
        if (value is null) throw new ArgumentNullException(nameof(value), $"A null text cannot be stored under '{key}'.");
        Write(key, new Entry(ValueKind.String, 0, 0, value));
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            EnsureOpen();
            if (!entries.Remove(key)) return;
            Persist("DeleteKey", () =>
            {
                deleteKey!.Value = key;
                deleteOne!.ExecuteNonQuery();
            });
        }
    }

    public void DeleteAll()
    {
        lock (gate)
        {
            EnsureOpen();
            entries.Clear();
            Persist("DeleteAll", () =>
            {
                using var cmd = connection!.CreateCommand();
                cmd.CommandText = "DELETE FROM prefs;";
                cmd.ExecuteNonQuery();
            });
        }
    }

    /// <summary>Every write is already committed; kept so callers can mark the points where they expect data to be safe.</summary>
    public void Save()
    {
        lock (gate) EnsureOpen();
    }

    public void Dispose()
    {
        lock (gate)
        {
            if (disposed) return;
            disposed = true;
            Close();
        }
    }

    // --- writing ---

    private void Write(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            EnsureOpen();
            entries[key] = entry;
            Persist("Set", () => Upsert(key, entry));
        }
    }

    private void Upsert(string key, Entry entry)
    {
        upsertKey!.Value = key;
        upsertKind!.Value = (long)entry.Kind;
        upsertValue!.Value = entry.Kind switch
        {
            ValueKind.Int => entry.Integer,
            ValueKind.Float => double.IsNaN(entry.Real) ? DBNull.Value : entry.Real,
            _ => entry.Text!,
        };
        upsert!.ExecuteNonQuery();
    }

    /// <summary>
    /// Runs one write. A file that turned unreadable is replaced by a fresh one holding every
    /// value of this session; any other failure is logged: the value stays readable in memory
    /// but will not outlive the process.
    /// </summary>
    private void Persist(string operation, Action write)
    {
        if (memoryOnly) return;
        try
        {
            write();
            writeFailureLogged = false;
        }
        catch (SqliteException e) when (IsUnreadable(e))
        {
            Close();
            string aside;
            try { aside = MoveAside(); }
            catch (Exception moving) when (moving is IOException or UnauthorizedAccessException)
            {
                memoryOnly = true;
                Debug.LogError($"KeyValueStore :: {operation} :: the store at '{FilePath}' became unreadable ({e.Message}) and cannot be moved aside ({moving.Message}); this session keeps its values in memory.");
                return;
            }
            Debug.LogWarning($"KeyValueStore :: {operation} :: the store at '{FilePath}' became unreadable ({e.Message}); moved it to '{aside}' and wrote this session's values to a fresh store.");
            try
            {
                OpenConnection();
                using var tx = connection!.BeginTransaction();
                upsert!.Transaction = tx;
                foreach (var pair in entries) Upsert(pair.Key, pair.Value);
                tx.Commit();
                upsert.Transaction = null;
            }
            catch (SqliteException again)
            {
                Debug.LogError($"KeyValueStore :: {operation} :: could not write the fresh store at '{FilePath}': {again.Message}");
            }
        }
        catch (SqliteException e)
        {
            if (writeFailureLogged) return;
            writeFailureLogged = true;
            Debug.LogError($"KeyValueStore :: {operation} :: could not write to '{FilePath}': {e.Message}; values are kept for this session only until a write succeeds.");
        }
    }

    // --- opening ---

    private void EnsureOpen()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (connection is not null || memoryOnly) return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            try
            {
                OpenConnection();
                Load();
            }
            catch (Exception e) when (e is SqliteException s && IsUnreadable(s) || e is UnreadableStoreException)
            {
                Close();
                entries.Clear();
                var aside = MoveAside();
                Debug.LogWarning($"KeyValueStore :: Open :: the store at '{FilePath}' is unreadable ({e.Message}); moved it to '{aside}' and started a fresh store.");
                OpenConnection();
                Load();
            }
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            Close();
            memoryOnly = true;
            int kept = LoadReadOnly();
            Debug.LogError($"KeyValueStore :: Open :: cannot write the store at '{FilePath}' ({e.Message}); "
                + $"this session keeps its values in memory ({kept} read from the file).");
        }
    }

    /// <summary>Reads what an unwritable file holds, so stored flags still count; returns how many values were read.</summary>
    private int LoadReadOnly()
    {
        entries.Clear();
        if (!File.Exists(FilePath)) return 0;
        try
        {
            var cs = new SqliteConnectionStringBuilder { DataSource = FilePath, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString();
            using var conn = new SqliteConnection(cs);
            conn.Open();
            connection = conn;
            Load();
        }
        catch (Exception e) when (e is SqliteException or UnreadableStoreException or IOException or UnauthorizedAccessException)
        {
            entries.Clear();
        }
        finally { connection = null; }
        return entries.Count;
    }

    private void OpenConnection()
    {
        var cs = new SqliteConnectionStringBuilder
        {
            DataSource = FilePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false, // the file must be closed (and movable) once the store is disposed
        }.ToString();
        var conn = new SqliteConnection(cs);
        try
        {
            conn.Open();
            Execute(conn, "PRAGMA journal_mode = WAL;");
            Execute(conn, "PRAGMA synchronous = FULL;");
            using (var check = conn.CreateCommand())
            {
                check.CommandText = "PRAGMA quick_check;";
                var result = check.ExecuteScalar() as string;
                if (result != "ok") throw new UnreadableStoreException(result ?? "integrity check gave no answer");
            }
            Execute(conn, CreateSql);
            CheckLayout(conn);
        }
        catch
        {
            conn.Dispose();
            throw;
        }
        connection = conn;

        upsert = conn.CreateCommand();
        upsert.CommandText = UpsertSql;
        upsertKey = upsert.Parameters.Add("$key", SqliteType.Text);
        upsertKind = upsert.Parameters.Add("$kind", SqliteType.Integer);
        upsertValue = upsert.Parameters.AddWithValue("$value", DBNull.Value); // no fixed type: bound as the value's own
        upsert.Prepare();

        deleteOne = conn.CreateCommand();
        deleteOne.CommandText = "DELETE FROM prefs WHERE key = $key;";
        deleteKey = deleteOne.Parameters.Add("$key", SqliteType.Text);
        deleteOne.Prepare();
    }

    /// <summary>A prefs table with other columns (another program's file, an old layout) is treated like a corrupt file.</summary>
    private static void CheckLayout(SqliteConnection conn)
    {
        using var cmd = conn.CreateCommand();
        cmd.CommandText = "SELECT name FROM pragma_table_info('prefs') ORDER BY cid;";
        var columns = new List<string>();
        using (var reader = cmd.ExecuteReader())
            while (reader.Read()) columns.Add(reader.GetString(0));
        if (columns is not ["key", "kind", "value"])
            throw new UnreadableStoreException($"the prefs table has the columns ({string.Join(", ", columns)}), not (key, kind, value)");
    }

    private void Load()
    {
        entries.Clear();
        using var cmd = connection!.CreateCommand();
        cmd.CommandText = "SELECT key, kind, value FROM prefs;";
        using var reader = cmd.ExecuteReader();
        while (reader.Read())
        {
            if (reader.IsDBNull(0) || reader.IsDBNull(1) || reader.GetFieldType(0) != typeof(string) || reader.GetFieldType(1) != typeof(long))
            {
                Debug.LogWarning($"KeyValueStore :: Open :: skipped an entry of '{FilePath}' whose key or kind is not of its type.");
                continue;
            }
            var key = reader.GetString(0);
            var kind = (ValueKind)reader.GetInt64(1);
            bool isNull = reader.IsDBNull(2);
            var valueType = isNull ? null : reader.GetFieldType(2);
            if (!isNull && (kind == ValueKind.String ? valueType != typeof(string) : valueType != typeof(long) && valueType != typeof(double)))
            {
                Debug.LogWarning($"KeyValueStore :: Open :: skipped the entry '{key}' of '{FilePath}': its value is not of its kind.");
                continue;
            }
            switch (kind)
            {
                case ValueKind.Int when !isNull:
                    entries[key] = new Entry(kind, reader.GetInt64(2), 0, null);
                    break;
                case ValueKind.Float:
                    entries[key] = new Entry(kind, 0, isNull ? double.NaN : reader.GetDouble(2), null);
                    break;
                case ValueKind.String when !isNull:
                    entries[key] = new Entry(kind, 0, 0, reader.GetString(2));
                    break;
                default:
                    Debug.LogWarning($"KeyValueStore :: Open :: skipped the entry '{key}' of '{FilePath}': it holds no value of a known type.");
                    break;
            }
        }
    }

    private static void Execute(SqliteConnection conn, string sql)
    {
        using var cmd = conn.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    private void Close()
    {
        upsert?.Dispose();
        deleteOne?.Dispose();
        connection?.Dispose();
        upsert = deleteOne = null;
        upsertKey = upsertKind = upsertValue = deleteKey = null;
        connection = null;
    }

    // SQLITE_CORRUPT, SQLITE_NOTADB
    private static bool IsUnreadable(SqliteException e) => e.SqliteErrorCode is 11 or 26;

    /// <summary>Renames the file (and its journal) to "prefs.sqlite.corrupt-TIMESTAMP"; returns the new path.</summary>
    private string MoveAside()
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss");
        var aside = FilePath + ".corrupt-" + stamp;
        for (int n = 2; File.Exists(aside); n++) aside = FilePath + ".corrupt-" + stamp + "-" + n;
        if (File.Exists(FilePath)) File.Move(FilePath, aside);
        foreach (var suffix in new[] { "-wal", "-shm" })
        {
            var side = FilePath + suffix;
            if (!File.Exists(side)) continue;
            try { File.Move(side, aside + suffix); }
            catch (IOException) { File.Delete(side); }
        }
        return aside;
    }

    private enum ValueKind : long
    {
        Int = 0,
        Float = 1,
        String = 2,
    }

    private readonly record struct Entry(ValueKind Kind, long Integer, double Real, string? Text);

    private sealed class UnreadableStoreException(string detail) : Exception("integrity check failed: " + detail);
}
