using System.Globalization;
using Microsoft.Data.Sqlite;
using Squirmet.Platform.Diagnostics;

namespace Squirmet.Platform.Storage;

/// <summary>
/// The desktop's persistent store: one SQLite file, one row per key (key, type, value).
///
/// Every Set* is its own autocommitted statement, so a value is on disk when the call returns.
/// The file uses the rollback journal (journal_mode=DELETE) with synchronous=FULL: SQLite writes
/// the old pages to "-journal" and syncs it before touching the database, then syncs the database
/// before deleting the journal. A process killed at any point leaves either the old value or the
/// new one; a left-over journal is rolled back by the next open. The rollback journal also keeps
/// the store a single file at rest, which is what a player would copy or we would set aside.
///
/// Reads are served from an in-memory copy loaded at open, so the game may read settings every
/// frame without touching the disk or allocating.
/// </summary>
public sealed class SqliteKeyValueStore : IKeyValueStore, IDisposable
{
    /// <summary>Marks the file as ours in the SQLite header ("SQMT").</summary>
    internal const int ApplicationId = 0x53514D54;

    private enum Kind : long { Int = 0, Float = 1, String = 2 }

    private readonly struct Entry(Kind kind, int i, float f, string? s)
    {
        public readonly Kind Kind = kind;
        public readonly int Int = i;
        public readonly float Float = f;
        public readonly string? String = s;
    }

    private readonly Dictionary<string, Entry> _values = new(StringComparer.Ordinal);
    private readonly SqliteConnection _connection;
    private readonly SqliteCommand _upsert;
    private readonly SqliteParameter _upsertKey, _upsertType, _upsertValue;
    private readonly SqliteCommand _delete;
    private readonly SqliteParameter _deleteKey;
    private bool _lastWriteFailed;
    private int _batchDepth;
    private bool _batchOpen;

    public string FilePath { get; }

    /// <summary>Where an unreadable file found at open was moved, or null when none was.</summary>
    public string? SetAsidePath { get; }

    public IReadOnlyCollection<string> Keys => _values.Keys;

    /// <summary>
    /// Opens the store at <paramref name="path"/>, creating it if absent. A file that is not a
    /// readable store of ours is renamed aside (with its journal) and a fresh store is started.
    /// </summary>
    public SqliteKeyValueStore(string path)
    {
        FilePath = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(FilePath);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        if (Directory.Exists(FilePath))
            throw StartupException.Report($"The progress store {FilePath} could not be opened: a folder has that name.");

        SqliteConnection? connection = null;
        if (File.Exists(FilePath))
        {
            var problem = TryOpenExisting(out connection);
            if (problem != null)
            {
                SetAsidePath = SetAside(FilePath);
                Log.Line($"The progress store {FilePath} could not be read ({problem}); " +
                         $"it was moved to {SetAsidePath} and a fresh store was started.");
            }
        }

        try
        {
            _connection = connection ?? CreateFresh();
        }
        catch (SqliteException e)
        {
            throw StartupException.Report($"The progress store {FilePath} could not be opened: {e.Message}", e);
        }

        _upsert = _connection.CreateCommand();
        _upsert.CommandText =
            "INSERT INTO kv(key, type, value) VALUES ($key, $type, $value) " +
            "ON CONFLICT(key) DO UPDATE SET type = excluded.type, value = excluded.value";
        _upsertKey = _upsert.Parameters.Add("$key", SqliteType.Text);
        _upsertType = _upsert.Parameters.Add("$type", SqliteType.Integer);
        _upsertValue = _upsert.Parameters.Add("$value", SqliteType.Text);
        _upsert.Prepare();

        _delete = _connection.CreateCommand();
        _delete.CommandText = "DELETE FROM kv WHERE key = $key";
        _deleteKey = _delete.Parameters.Add("$key", SqliteType.Text);
        _delete.Prepare();

        LoadAll();
    }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var e) && e.Kind == Kind.Int ? e.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        _values.TryGetValue(key, out var e) && e.Kind == Kind.Float ? e.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var e) && e.Kind == Kind.String ? e.String! : defaultValue;

    public void SetInt(string key, int value)
    {
        _values[key] = new Entry(Kind.Int, value, 0f, null);
        Write(key, Kind.Int, value, SqliteType.Integer);
    }

    public void SetFloat(string key, float value)
    {
        _values[key] = new Entry(Kind.Float, 0, value, null);
        // A float widens to a double exactly, so the REAL column gives back the same float.
        // SQLite turns NaN into NULL, so NaN is kept as its text instead.
        if (float.IsNaN(value)) Write(key, Kind.Float, "NaN", SqliteType.Text);
        else Write(key, Kind.Float, (double)value, SqliteType.Real);
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        _values[key] = new Entry(Kind.String, 0, 0f, value);
        Write(key, Kind.String, value, SqliteType.Text);
    }

    public void DeleteKey(string key)
    {
        if (!_values.Remove(key)) return;
        _deleteKey.Value = key;
        Execute(_delete, key);
    }

    /// <summary>
    /// Opens one transaction for the writes until the scope ends. A transaction that cannot be opened
    /// leaves each write to commit on its own, as outside a batch; one that cannot be committed is
    /// rolled back and logged, and the values stay in memory for this run.
    /// </summary>
    public IDisposable BeginBatch()
    {
        if (_batchDepth++ == 0) _batchOpen = TryRun("BEGIN IMMEDIATE");
        return new StoreBatch(EndBatch);
    }

    private void EndBatch()
    {
        if (--_batchDepth > 0 || !_batchOpen) return;
        _batchOpen = false;
        if (!TryRun("COMMIT")) TryRun("ROLLBACK");
    }

    private bool TryRun(string sql)
    {
        try
        {
            Pragma(_connection, sql);
            return true;
        }
        catch (SqliteException e)
        {
            Log.Line($"Could not {sql.ToLowerInvariant()} a batch of saves to {FilePath}: {e.Message}");
            return false;
        }
    }

    public void Dispose()
    {
        if (_batchOpen)
        {
            _batchOpen = false;
            TryRun("COMMIT");
        }
        _upsert.Dispose();
        _delete.Dispose();
        _connection.Dispose();
    }

    private void Write(string key, Kind kind, object value, SqliteType type)
    {
        _upsertKey.Value = key;
        _upsertType.Value = (long)kind;
        _upsertValue.SqliteType = type;
        _upsertValue.Value = value;
        Execute(_upsert, key);
    }

    /// <summary>
    /// Runs one write. A failing disk (full, read-only, removed) must not stop the game: the value
    /// stays in memory for this run and the failure is logged once until writing works again.
    /// </summary>
    private void Execute(SqliteCommand command, string key)
    {
        try
        {
            command.ExecuteNonQuery();
            if (_lastWriteFailed)
            {
                _lastWriteFailed = false;
                Log.Line($"Saving progress to {FilePath} works again.");
            }
        }
        catch (SqliteException e)
        {
            if (_lastWriteFailed) return;
            _lastWriteFailed = true;
            Log.Line($"Could not save \"{key}\" to {FilePath}: {e.Message} Progress is kept until the game closes.");
        }
    }

    private void LoadAll()
    {
        using var read = _connection.CreateCommand();
        read.CommandText = "SELECT key, type, value FROM kv";
        using var reader = read.ExecuteReader();
        while (reader.Read())
        {
            if (reader.IsDBNull(0) || reader.IsDBNull(1) || reader.IsDBNull(2)) continue;
            var key = reader.GetString(0);
            switch ((Kind)reader.GetInt64(1))
            {
                case Kind.Int:
                    _values[key] = new Entry(Kind.Int, unchecked((int)reader.GetInt64(2)), 0f, null);
                    break;
                case Kind.Float:
                    var number = reader.GetFieldType(2) == typeof(string)
                        ? (double.TryParse(reader.GetString(2), NumberStyles.Float, CultureInfo.InvariantCulture, out var parsed) ? parsed : 0d)
                        : reader.GetDouble(2);
                    _values[key] = new Entry(Kind.Float, 0, (float)number, null);
                    break;
                case Kind.String:
                    _values[key] = new Entry(Kind.String, 0, 0f, reader.GetString(2));
                    break;
                // Rows of a type this version does not know are left alone.
            }
        }
    }

    private SqliteConnection Connect()
    {
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = FilePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // One long-lived connection; no pool, so Dispose really releases the file.
            Pooling = false,
        };
        var connection = new SqliteConnection(builder.ToString());
        connection.Open();
        Pragma(connection, "PRAGMA journal_mode = DELETE");
        Pragma(connection, "PRAGMA synchronous = FULL");
        return connection;
    }

    private SqliteConnection CreateFresh()
    {
        var connection = Connect();
        using var transaction = connection.BeginTransaction();
        using (var create = connection.CreateCommand())
        {
            create.Transaction = transaction;
            create.CommandText =
                "CREATE TABLE kv (key TEXT PRIMARY KEY NOT NULL, type INTEGER NOT NULL, value NOT NULL);" +
                $"PRAGMA application_id = {ApplicationId.ToString(CultureInfo.InvariantCulture)};";
            create.ExecuteNonQuery();
        }
        transaction.Commit();
        return connection;
    }

    /// <summary>
    /// Opens an existing file and checks that it is a sound store of ours. Returns null and the
    /// open connection when it is; otherwise the reason, with the connection closed.
    /// </summary>
    private string? TryOpenExisting(out SqliteConnection? connection)
    {
        connection = null;
        if (new FileInfo(FilePath).Length == 0) return "the file is empty";
        SqliteConnection? open = null;
        try
        {
            open = Connect();
            var check = Scalar(open, "PRAGMA integrity_check") as string;
            if (!string.Equals(check, "ok", StringComparison.Ordinal))
                return $"integrity check: {check}";
            if (Convert.ToInt64(Scalar(open, "PRAGMA application_id"), CultureInfo.InvariantCulture) != ApplicationId)
                return "it is an SQLite file of another program";
            if (!HasStoreTable(open))
                return "it has no table of saved values";
            connection = open;
            open = null;
            return null;
        }
        catch (SqliteException e)
        {
            return e.Message;
        }
        finally
        {
            open?.Dispose();
        }
    }

    private static bool HasStoreTable(SqliteConnection connection)
    {
        using var info = connection.CreateCommand();
        info.CommandText = "SELECT name FROM pragma_table_info('kv') ORDER BY cid";
        using var reader = info.ExecuteReader();
        string[] expected = ["key", "type", "value"];
        var count = 0;
        while (reader.Read())
        {
            if (count >= expected.Length || reader.GetString(0) != expected[count]) return false;
            count++;
        }
        return count == expected.Length;
    }

    /// <summary>
    /// Renames an unreadable store to "&lt;name&gt;.corrupt-&lt;yyyyMMdd-HHmmss&gt;" (with a counter
    /// when that name is taken), together with any journal beside it, so that SQLite does not
    /// replay an old journal into the fresh file. Returns the new path.
    /// </summary>
    private static string SetAside(string path)
    {
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var aside = $"{path}.corrupt-{stamp}";
        for (var n = 2; File.Exists(aside) || File.Exists(aside + "-journal"); n++)
            aside = $"{path}.corrupt-{stamp}-{n.ToString(CultureInfo.InvariantCulture)}";
        try
        {
            File.Move(path, aside);
            foreach (var suffix in JournalSuffixes)
                if (File.Exists(path + suffix)) File.Move(path + suffix, aside + suffix);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw StartupException.Report(
                $"The progress store {path} could not be read, and it could not be moved aside to {aside}: {e.Message}", e);
        }
        return aside;
    }

    private static readonly string[] JournalSuffixes = ["-journal", "-wal", "-shm"];

    private static void Pragma(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private static object? Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }
}
