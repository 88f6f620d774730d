using System.Globalization;
using Squirmet.Platform.Diagnostics;

namespace Squirmet.Platform.Storage;

/// <summary>
/// The desktop's persistent store: one SQLite file, one row per key (key, type, value).
///
/// Every Set* is its own autocommitted statement, so a value is on disk when the call returns; a Set*
/// of the value the file already holds writes nothing.
/// The file uses the rollback journal (journal_mode=DELETE) with synchronous=FULL: SQLite writes
/// the old pages to "-journal" and syncs it before touching the database, then syncs the database
/// before deleting the journal. A process killed at any point leaves either the old value or the
/// new one; a left-over journal is rolled back by the next open. The rollback journal also keeps
/// the store a single file at rest, which is what a player would copy or we would set aside.
///
/// Reads are served from an in-memory copy loaded at open, so the game may read settings every
/// frame without touching the disk or allocating.
///
/// Progress is never thrown away while it can be read. A file that is not a store at all (another
/// program's database, bytes that are not SQLite) is moved aside and a fresh store started; a store
/// that SQLite finds damaged is moved aside too, but every value that could still be read is carried
/// into the fresh one. A store that another program holds locked is waited for, then reported, and
/// left alone. A value this version cannot read (a type it does not know, a number that is not a
/// number) is kept in the file as it is: it reads as absent-with-a-default and is only replaced when
/// the game writes that key.
/// </summary>
public sealed class SqliteKeyValueStore : IKeyValueStore, IDisposable
{
    /// <summary>Marks the file as ours in the SQLite header ("SQMT").</summary>
    internal const int ApplicationId = 0x53514D54;

    private enum Kind : long { Int = 0, Float = 1, String = 2, Unreadable = -1 }

    private readonly struct Entry(Kind kind, int i, float f, string? s, long rawType = 0, object? raw = null)
    {
        public readonly Kind Kind = kind;
        public readonly int Int = i;
        public readonly float Float = f;
        public readonly string? String = s;

        // An unreadable row's own type and value, so that a rebuilt store keeps it as it was.
        public readonly long RawType = rawType;
        public readonly object? Raw = raw;

        /// <summary>Whether this readable entry holds exactly <paramref name="other"/>'s value (a float bit for bit).</summary>
        public bool Holds(Entry other) => Kind == other.Kind && Kind switch
        {
            Kind.Int => Int == other.Int,
            Kind.Float => BitConverter.SingleToInt32Bits(Float) == BitConverter.SingleToInt32Bits(other.Float),
            Kind.String => string.Equals(String, other.String, StringComparison.Ordinal),
            _ => false,
        };
    }

    /// <summary>How long opening waits for another program's lock on the file, in seconds.</summary>
    internal const int OpenWaitSeconds = 10;

    /// <summary>How long one write waits for another program's lock before it is reported, in seconds.</summary>
    private const int WriteWaitSeconds = 2;

    private readonly Dictionary<string, Entry> _values = new(StringComparer.Ordinal);
    private readonly SqliteDatabase _connection;
    // The prepared writes; null while a fresh store's table could not be created yet (a full disk).
    private SqliteDatabase.Statement? _upsert;
    private SqliteDatabase.Statement? _delete;
    private readonly int _openWaitSeconds;

    // Keys whose last write did not reach the disk; their values live on in memory.
    private readonly HashSet<string> _unsaved = new(StringComparer.Ordinal);

    // The open batch, if any, and the keys written in it: they are saved only when it commits.
    private int _batchDepth;
    private bool _batchOpen;
    private readonly HashSet<string> _batchKeys = new(StringComparer.Ordinal);

    public string FilePath { get; }

    /// <summary>Where an unreadable file found at open was moved, or null when none was.</summary>
    public string? SetAsidePath { get; private set; }

    public IReadOnlyCollection<string> Keys => _values.Keys;

    /// <summary>
    /// Opens the store at <paramref name="path"/>, creating it if absent. A file that is not a sound
    /// store of ours is renamed aside (with its journal) and a fresh store is started with whatever
    /// values could still be read from it.
    /// </summary>
    public SqliteKeyValueStore(string path) : this(path, OpenWaitSeconds) { }

    /// <param name="path">The store's file.</param>
    /// <param name="openWaitSeconds">How long to wait for another program's lock before giving up.</param>
    internal SqliteKeyValueStore(string path, int openWaitSeconds)
    {
        _openWaitSeconds = openWaitSeconds;
        FilePath = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(FilePath);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        var kind = FileKinds.Of(FilePath);
        if (kind == FileKind.Folder)
            throw StartupException.Report($"The progress store {FilePath} could not be opened: a folder has that name.");
        if (kind == FileKind.Other)
            throw StartupException.Report(
                $"The progress store {FilePath} is {FileKinds.Describe(kind)}, not a file, so progress cannot be kept there.");

        SqliteDatabase? connection = null;
        // An empty file is what a start stopped while creating the store leaves: it holds nothing to keep.
        if (kind == FileKind.Regular && new FileInfo(FilePath).Length > 0) connection = OpenExisting();

        bool fresh = connection == null;
        try
        {
            connection ??= Connect();
        }
        catch (SqliteError e)
        {
            connection?.Dispose();
            throw StartupException.Report($"The progress store {FilePath} could not be opened: {e.Message}", e);
        }
        _connection = connection;
        // Opening waited long for a lock; a write during play (and a batch's BEGIN) waits briefly.
        _connection.WaitSeconds = WriteWaitSeconds;
        if (!fresh) PrepareWrites();
        else if (!TryCreateTable(out string? fault))
        {
            // A full disk at the first start: the game plays on, its progress in memory, and the table
            // is made (with everything kept meanwhile) by the first write that finds room.
            _unsaved.UnionWith(_values.Keys);
            Log.Line($"The progress store {FilePath} could not be created: {fault} Progress is kept in memory until it can be saved.");
        }
    }

    /// <summary>
    /// Creates the table of a fresh store, marks the file as ours and writes every value held in memory
    /// (those read from a store set aside, or kept while the table could not be made), in one transaction.
    /// </summary>
    private bool TryCreateTable(out string? fault)
    {
        fault = null;
        try
        {
            _connection.Execute("BEGIN IMMEDIATE");
            try
            {
                _connection.Execute(
                    "CREATE TABLE IF NOT EXISTS kv (key TEXT PRIMARY KEY NOT NULL, type INTEGER NOT NULL, value NOT NULL);" +
                    $"PRAGMA application_id = {ApplicationId.ToString(CultureInfo.InvariantCulture)};");
                CopyInto();
                _connection.Execute("COMMIT");
            }
            catch (SqliteError)
            {
                // SQLite may have ended the transaction itself; then there is nothing to roll back.
                try { _connection.Execute("ROLLBACK"); } catch (SqliteError) { }
                throw;
            }
            PrepareWrites();
            return true;
        }
        catch (SqliteError e)
        {
            fault = e.Message;
            return false;
        }
    }

    private void PrepareWrites()
    {
        _upsert = _connection.Prepare(
            "INSERT INTO kv(key, type, value) VALUES ($key, $type, $value) " +
            "ON CONFLICT(key) DO UPDATE SET type = excluded.type, value = excluded.value");
        _delete = _connection.Prepare("DELETE FROM kv WHERE key = $key");
    }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var e) && e.Kind == Kind.Int ? e.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        _values.TryGetValue(key, out var e) && e.Kind == Kind.Float ? e.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var e) && e.Kind == Kind.String ? e.String! : defaultValue;

    public bool TryGetInt(string key, out int value)
    {
        var found = _values.TryGetValue(key, out var e) && e.Kind == Kind.Int;
        value = found ? e.Int : 0;
        return found;
    }

    public bool TryGetFloat(string key, out float value)
    {
        var found = _values.TryGetValue(key, out var e) && e.Kind == Kind.Float;
        value = found ? e.Float : 0f;
        return found;
    }

    public bool TryGetString(string key, out string value)
    {
        var found = _values.TryGetValue(key, out var e) && e.Kind == Kind.String;
        value = found ? e.String! : "";
        return found;
    }

    public void SetInt(string key, int value) => Write(key, new Entry(Kind.Int, value, 0f, null));

    public void SetFloat(string key, float value) => Write(key, new Entry(Kind.Float, 0, value, null));

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Write(key, new Entry(Kind.String, 0, 0f, value));
    }

    public void DeleteKey(string key)
    {
        if (_values.Remove(key)) Saved(key, WriteCurrent(key));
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
        if (TryRun("COMMIT"))
        {
            _unsaved.ExceptWith(_batchKeys);
            _batchKeys.Clear();
            RetryUnsaved();
            return;
        }
        TryRun("ROLLBACK");
        if (_unsaved.Count == 0)
            Log.Line($"Could not save {_batchKeys.Count} values to {FilePath}. Progress is kept until the game closes.");
        _unsaved.UnionWith(_batchKeys);
        _batchKeys.Clear();
    }

    private bool TryRun(string sql)
    {
        try
        {
            _connection.Execute(sql);
            return true;
        }
        catch (SqliteError e)
        {
            // Said once: while values wait in memory the disk is known not to take them.
            if (_unsaved.Count == 0) Log.Line($"Could not {sql.ToLowerInvariant()} a batch of saves to {FilePath}: {e.Message}");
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
        _upsert?.Dispose();
        _delete?.Dispose();
        _connection.Dispose();
    }

    private void Write(string key, Entry entry)
    {
        // A value the file already holds is not written again: the write would change nothing on disk,
        // and each write waits for the disk (the game sets many keys to what they hold as it starts).
        if (_values.TryGetValue(key, out var held) && held.Holds(entry) && !_unsaved.Contains(key)) return;
        _values[key] = entry;
        Saved(key, WriteCurrent(key));
    }

    /// <summary>
    /// The type and value columns of an entry. A float widens to a double exactly, so the REAL column
    /// gives back the same float; SQLite turns NaN into NULL, so NaN is kept as its text instead. An
    /// unreadable row goes back as it was read (a whole number, a real, a text or a blob).
    /// </summary>
    private static (long Type, object Value) Columns(Entry entry) => entry.Kind switch
    {
        Kind.Int => ((long)Kind.Int, entry.Int),
        Kind.Float when float.IsNaN(entry.Float) => ((long)Kind.Float, "NaN"),
        Kind.Float => ((long)Kind.Float, (double)entry.Float),
        Kind.String => ((long)Kind.String, entry.String!),
        _ => (entry.RawType, entry.Raw ?? ""),
    };

    /// <summary>Binds a row's key, type and value to the upsert (or the copy into a fresh table).</summary>
    private static void BindRow(SqliteDatabase.Statement statement, string key, Entry entry)
    {
        var (type, value) = Columns(entry);
        statement.Bind("$key", key);
        statement.Bind("$type", type);
        statement.Bind("$value", value);
    }

    /// <summary>
    /// Runs one write. A failing disk (full, read-only, removed) must not stop the game: the value
    /// stays in memory for this run, and the failure is logged once.
    /// </summary>
    private bool Execute(SqliteDatabase.Statement command, string key)
    {
        try
        {
            command.Run();
            return true;
        }
        catch (SqliteError e)
        {
            if (_unsaved.Count == 0)
                Log.Line($"Could not save \"{key}\" to {FilePath}: {e.Message} Progress is kept until the game closes.");
            return false;
        }
    }

    /// <summary>
    /// Notes whether a key's write reached the disk. A write that succeeds proves little on its own (SQLite
    /// lets a write that changes nothing through even on a read-only disk), so saving is said to work
    /// again only once every value kept in memory meanwhile has been written.
    /// </summary>
    private void Saved(string key, bool saved)
    {
        if (!saved)
        {
            _unsaved.Add(key);
            return;
        }
        if (_batchOpen)
        {
            _batchKeys.Add(key);
            return;
        }
        _unsaved.Remove(key);
        RetryUnsaved();
    }

    /// <summary>
    /// After a write that reached the disk, writes again what earlier failures kept in memory. Failures
    /// here are not logged again: the set is not empty until all are written.
    /// </summary>
    private void RetryUnsaved()
    {
        if (_unsaved.Count == 0) return;
        foreach (var pending in _unsaved.ToArray())
        {
            if (!WriteCurrent(pending)) return;
            _unsaved.Remove(pending);
        }
        Log.Line($"Saving progress to {FilePath} works again; the values kept in memory meanwhile are saved.");
    }

    /// <summary>Writes what memory holds for a key, or its absence.</summary>
    private bool WriteCurrent(string key)
    {
        if (_upsert == null || _delete == null)
        {
            // Creating the table writes every value in memory, this key's among them.
            if (_batchOpen || !TryCreateTable(out _)) return false;
            if (_unsaved.Count > 0)
            {
                _unsaved.Clear();
                Log.Line($"Saving progress to {FilePath} works again; the values kept in memory meanwhile are saved.");
            }
            return true;
        }
        try
        {
            if (!_values.TryGetValue(key, out var entry))
            {
                _delete.Bind("$key", key);
                return Execute(_delete, key);
            }
            BindRow(_upsert, key, entry);
            return Execute(_upsert, key);
        }
        catch (SqliteError e)
        {
            // Binding fails only on a value SQLite cannot hold (too big); the value stays in memory.
            if (_unsaved.Count == 0)
                Log.Line($"Could not save \"{key}\" to {FilePath}: {e.Message} Progress is kept until the game closes.");
            return false;
        }
    }

    /// <summary>
    /// Reads every row into memory. Stops at the first row SQLite cannot read (a damaged page) with
    /// what was read so far kept; the exception says why.
    /// </summary>
    private void LoadAll(SqliteDatabase connection)
    {
        using var reader = connection.Prepare("SELECT key, type, value FROM kv");
        while (reader.Step())
        {
            if (reader.IsNull(0)) continue;
            var key = reader.Text(0);
            _values[key] = ReadEntry(reader, key);
        }
    }

    private Entry ReadEntry(SqliteDatabase.Statement reader, string key)
    {
        long rawType = reader.IsInteger(1) ? reader.Int64(1) : -1;
        object? raw = reader.Value(2);
        var unreadable = new Entry(Kind.Unreadable, 0, 0f, null, rawType, raw);
        switch ((Kind)rawType, raw)
        {
            case (_, null):
                return unreadable;
            case (Kind.Int, _):
                if (!AsWholeNumber(raw, out long whole)) return unreadable;
                int clamped = (int)Math.Clamp(whole, int.MinValue, int.MaxValue);
                if (clamped != whole)
                    Log.Line($"{key} : stored value {whole} is beyond the range of a whole number; read as {clamped}");
                return new Entry(Kind.Int, clamped, 0f, null);
            case (Kind.Float, _):
                return AsNumber(raw, out double number) ? new Entry(Kind.Float, 0, (float)number, null) : unreadable;
            case (Kind.String, string text):
                return new Entry(Kind.String, 0, 0f, text);
            case (Kind.String, long or double):
                return new Entry(Kind.String, 0, 0f, Convert.ToString(raw, CultureInfo.InvariantCulture));
            default:
                return unreadable;
        }
    }

    private static bool AsWholeNumber(object raw, out long value)
    {
        switch (raw)
        {
            case long l: value = l; return true;
            case double d when d == Math.Floor(d) && d >= long.MinValue && d <= long.MaxValue: value = (long)d; return true;
            case string t: return long.TryParse(t, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
            default: value = 0; return false;
        }
    }

    private static bool AsNumber(object raw, out double value)
    {
        switch (raw)
        {
            case long l: value = l; return true;
            case double d: value = d; return true;
            case string t: return double.TryParse(t, NumberStyles.Float, CultureInfo.InvariantCulture, out value);
            default: value = 0; return false;
        }
    }

    /// <summary>One long-lived connection, closed for good by <see cref="Dispose"/>; opening waits long for another program's lock.</summary>
    private SqliteDatabase Connect()
    {
        var connection = SqliteDatabase.Open(FilePath, _openWaitSeconds);
        try
        {
            connection.Execute("PRAGMA journal_mode = DELETE");
            connection.Execute("PRAGMA synchronous = FULL");
        }
        catch (SqliteError)
        {
            connection.Dispose();
            throw;
        }
        return connection;
    }

    /// <summary>
    /// Opens an existing file and reads it. Returns the open connection when it is a sound store of ours;
    /// otherwise moves it aside (keeping in memory whatever values could be read) and returns null.
    /// A file that another program holds locked, or that cannot be opened at all, stops start-up.
    /// </summary>
    private SqliteDatabase? OpenExisting()
    {
        string? problem = null;
        SqliteDatabase? open = null;
        try
        {
            open = Connect();
            if (Convert.ToInt64(open.Scalar("PRAGMA application_id"), CultureInfo.InvariantCulture) != ApplicationId)
                problem = "it is an SQLite database of another program";
            else if (!HasStoreTable(open))
                problem = "it has no table of saved values";
            else
            {
                LoadAll(open);
                var check = open.Scalar("PRAGMA integrity_check") as string;
                if (!string.Equals(check, "ok", StringComparison.Ordinal)) problem = $"SQLite finds it damaged: {check}";
            }
        }
        catch (SqliteError e) when (e.Code is Busy or Locked)
        {
            open?.Dispose();
            throw StartupException.Report(
                $"The progress store {FilePath} is in use by another program (is Squirmet already running?); " +
                $"it was waited for {_openWaitSeconds} seconds. Close the other program and start again.", e);
        }
        catch (SqliteError e) when (e.Code is Corrupt or NotADatabase or Format)
        {
            problem = e.Message;
        }
        catch (SqliteError e)
        {
            open?.Dispose();
            throw StartupException.Report($"The progress store {FilePath} could not be opened: {e.Message}", e);
        }

        if (problem == null) return open;
        open?.Dispose();
        SetAsidePath = SetAside(FilePath);
        Log.Line(_values.Count == 0
            ? $"The progress store {FilePath} could not be read ({problem}); it was moved to {SetAsidePath} and a fresh store was started."
            : $"The progress store {FilePath} is damaged ({problem}); it was moved to {SetAsidePath}, and the " +
              $"{_values.Count} values that could still be read were carried into a fresh store.");
        return null;
    }

    private const int Busy = 5, Locked = 6, Corrupt = 11, Format = 24, NotADatabase = 26;

    /// <summary>Writes every value held in memory into a fresh table, inside the transaction that made it.</summary>
    private void CopyInto()
    {
        using var insert = _connection.Prepare("INSERT OR REPLACE INTO kv(key, type, value) VALUES ($key, $type, $value)");
        foreach (var (name, entry) in _values)
        {
            BindRow(insert, name, entry);
            insert.Run();
        }
    }

    /// <summary>The table of saved values has the columns key, type and value (others may stand beside them).</summary>
    private static bool HasStoreTable(SqliteDatabase connection)
    {
        using var reader = connection.Prepare("SELECT name FROM pragma_table_info('kv')");
        var columns = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        while (reader.Step()) columns.Add(reader.Text(0));
        return columns.IsSupersetOf(["key", "type", "value"]);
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
}
