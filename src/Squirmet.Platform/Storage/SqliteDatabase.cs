using SQLitePCL;

namespace Squirmet.Platform.Storage;

/// <summary>An SQLite call that failed: its result code and SQLite's own words, as "SQLite Error 5: 'database is locked'.".</summary>
internal sealed class SqliteError(int code, string message) : Exception($"SQLite Error {code}: '{message}'.")
{
    /// <summary>The primary result code (SQLITE_BUSY is 5, SQLITE_CORRUPT 11, ...).</summary>
    public int Code { get; } = code;
}

/// <summary>
/// One connection to an SQLite file through SQLite's own interface, with the few calls the progress store
/// makes: statements run to their end, a first value read, rows read, and statements prepared once and
/// run again with new values. A call that finds the file locked by another connection waits for it up
/// to <see cref="WaitSeconds"/> before it fails with SQLITE_BUSY.
/// </summary>
internal sealed class SqliteDatabase : IDisposable
{
    private static readonly object InitGate = new();
    private static bool _initialized;

    private readonly sqlite3 _db;
    private int _waitSeconds;

    private SqliteDatabase(sqlite3 db) => _db = db;

    /// <summary>Opens (creating when absent) the database file at <paramref name="path"/>.</summary>
    public static SqliteDatabase Open(string path, int waitSeconds)
    {
        lock (InitGate)
        {
            if (!_initialized) Batteries_V2.Init();
            _initialized = true;
        }
        int rc = raw.sqlite3_open_v2(path, out var db, raw.SQLITE_OPEN_READWRITE | raw.SQLITE_OPEN_CREATE, null);
        if (rc != raw.SQLITE_OK)
        {
            var message = db == null || db.IsInvalid ? raw.sqlite3_errstr(rc).utf8_to_string() : raw.sqlite3_errmsg(db).utf8_to_string();
            db?.Dispose();
            throw new SqliteError(rc, message);
        }
        var database = new SqliteDatabase(db) { WaitSeconds = waitSeconds };
        return database;
    }

    /// <summary>How long a call waits for another connection's lock, in seconds.</summary>
    public int WaitSeconds
    {
        get => _waitSeconds;
        set
        {
            _waitSeconds = value;
            raw.sqlite3_busy_timeout(_db, value * 1000);
        }
    }

    /// <summary>Runs every statement of <paramref name="sql"/> to its end.</summary>
    public void Execute(string sql) => Check(raw.sqlite3_exec(_db, sql));

    /// <summary>The first column of the first row of <paramref name="sql"/>, or null when it gives no row.</summary>
    public object? Scalar(string sql)
    {
        using var statement = Prepare(sql);
        return statement.Step() ? statement.Value(0) : null;
    }

    public Statement Prepare(string sql)
    {
        Check(raw.sqlite3_prepare_v2(_db, sql, out var stmt));
        return new Statement(this, stmt);
    }

    private void Check(int rc)
    {
        if (rc != raw.SQLITE_OK && rc != raw.SQLITE_ROW && rc != raw.SQLITE_DONE)
            throw new SqliteError(rc, raw.sqlite3_errmsg(_db).utf8_to_string());
    }

    public void Dispose() => _db.Dispose();

    /// <summary>A prepared statement: bind its parameters by name, step through its rows, read its columns.</summary>
    internal sealed class Statement(SqliteDatabase database, sqlite3_stmt stmt) : IDisposable
    {
        /// <summary>Binds a parameter the way its value is held: whole numbers, reals, texts and blobs as themselves.</summary>
        public void Bind(string name, object value)
        {
            int index = raw.sqlite3_bind_parameter_index(stmt, name);
            int rc = value switch
            {
                int i => raw.sqlite3_bind_int64(stmt, index, i),
                long l => raw.sqlite3_bind_int64(stmt, index, l),
                double d => raw.sqlite3_bind_double(stmt, index, d),
                byte[] b => raw.sqlite3_bind_blob(stmt, index, b),
                _ => raw.sqlite3_bind_text(stmt, index, value.ToString() ?? ""),
            };
            database.Check(rc);
        }

        /// <summary>Runs the statement to its end and makes it ready to run again.</summary>
        public void Run()
        {
            try
            {
                while (Step()) { }
            }
            finally
            {
                raw.sqlite3_reset(stmt);
            }
        }

        /// <summary>Moves to the next row; false when there is none.</summary>
        public bool Step()
        {
            int rc = raw.sqlite3_step(stmt);
            if (rc == raw.SQLITE_ROW) return true;
            if (rc == raw.SQLITE_DONE) return false;
            // The statement's own error is in the connection's message; reset returns the same code.
            var message = raw.sqlite3_errmsg(database._db).utf8_to_string();
            raw.sqlite3_reset(stmt);
            throw new SqliteError(rc, message);
        }

        public bool IsNull(int column) => raw.sqlite3_column_type(stmt, column) == raw.SQLITE_NULL;

        public bool IsInteger(int column) => raw.sqlite3_column_type(stmt, column) == raw.SQLITE_INTEGER;

        public long Int64(int column) => raw.sqlite3_column_int64(stmt, column);

        public string Text(int column) => raw.sqlite3_column_text(stmt, column).utf8_to_string() ?? "";

        /// <summary>The column's value as it is stored: a long, a double, a string, a byte array, or null.</summary>
        public object? Value(int column) => raw.sqlite3_column_type(stmt, column) switch
        {
            raw.SQLITE_INTEGER => raw.sqlite3_column_int64(stmt, column),
            raw.SQLITE_FLOAT => raw.sqlite3_column_double(stmt, column),
            raw.SQLITE_TEXT => Text(column),
            raw.SQLITE_BLOB => raw.sqlite3_column_blob(stmt, column).ToArray(),
            _ => null,
        };

        public void Dispose() => stmt.Dispose();
    }
}
