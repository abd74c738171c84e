using System.Globalization;
using System.Text;
using SQLitePCL;

namespace Hexfill.Desktop.Storage;

/// <summary>How a database file is opened.</summary>
public enum DatabaseOpenMode
{
    /// <summary>Read and written; made when it is not there.</summary>
    ReadWriteCreate,

    /// <summary>Read and written; a missing file is an error.</summary>
    ReadWrite,

    /// <summary>Only read; a missing file is an error.</summary>
    ReadOnly,
}

/// <summary>
/// One open database file, straight on SQLite's own interface: statements prepared from text, bound,
/// stepped and read, each finalised when disposed. A statement that another program's lock keeps out
/// is tried again every 150 ms until <see cref="waitMilliseconds"/> have passed; failures are thrown as
/// <see cref="DatabaseException"/> with SQLite's own codes. Use from one thread at a time.
/// </summary>
public sealed class SqliteDatabase : IDisposable
{
    /// <summary>How long a statement is retried against another program's lock, unless the opener says otherwise.</summary>
    public const int DefaultWaitMilliseconds = 30_000;

    private const int LockedPauseMilliseconds = 150;

    static SqliteDatabase() => Batteries_V2.Init();

    private SqliteDatabase(sqlite3 handle, int waitMilliseconds)
    {
        this.handle = handle;
        this.waitMilliseconds = waitMilliseconds;
    }

    /// <summary>SQLite's handle, for the few calls made on it directly.</summary>
    internal sqlite3 handle { get; }

    public int waitMilliseconds { get; }

    /// <summary>Opens <paramref name="path"/> (or ":memory:"); throws <see cref="DatabaseException"/> when it cannot, holding nothing open.</summary>
    public static SqliteDatabase Open(string path, DatabaseOpenMode mode, int waitMilliseconds = DefaultWaitMilliseconds)
    {
        var flags = mode switch
        {
            DatabaseOpenMode.ReadOnly => raw.SQLITE_OPEN_READONLY,
            DatabaseOpenMode.ReadWrite => raw.SQLITE_OPEN_READWRITE,
            _ => raw.SQLITE_OPEN_READWRITE | raw.SQLITE_OPEN_CREATE,
        };
        var rc = raw.sqlite3_open_v2(path, out var handle, flags, null);
        if (rc != raw.SQLITE_OK)
        {
            var failure = DatabaseException.Of(rc, handle);
            handle.Dispose();
            throw failure;
        }

        return new SqliteDatabase(handle, waitMilliseconds);
    }

    /// <summary>Runs every statement in <paramref name="sql"/> in turn, each to its end; rows they return are passed over.</summary>
    public void Execute(string sql)
    {
        var deadline = Deadline();
        var text = Utf8(sql);
        ReadOnlySpan<byte> rest = text;
        while (!rest.IsEmpty)
        {
            var statement = PrepareOne(rest, out rest, deadline);
            if (statement is null)
            {
                break;
            }

            using (statement)
            {
                while (statement.Read(deadline))
                {
                }
            }
        }
    }

    /// <summary>The first column of the first row of <paramref name="sql"/> (a long, double, string or byte array), or null.</summary>
    public object? Scalar(string sql)
    {
        using var statement = Prepare(sql);
        return statement.Read() ? statement.GetValue(0) : null;
    }

    /// <summary>Prepares the one statement in <paramref name="sql"/>, to be bound and stepped.</summary>
    public SqliteStatement Prepare(string sql)
    {
        var text = Utf8(sql);
        var statement = PrepareOne(text, out var rest, Deadline());
        if (statement is null || !IsBlank(rest))
        {
            statement?.Dispose();
            throw new ArgumentException("Exactly one statement is expected.", nameof(sql));
        }

        return statement;
    }

    /// <summary>Starts a transaction that takes the write lock at once; rolled back when disposed before <see cref="SqliteTransaction.Commit"/>.</summary>
    public SqliteTransaction BeginImmediate()
    {
        Execute("BEGIN IMMEDIATE");
        return new SqliteTransaction(this);
    }

    public void Dispose() => handle.Dispose();

    internal long Deadline() => Environment.TickCount64 + waitMilliseconds;

    /// <summary>Whether SQLite's answer means another connection holds the lock, so the same call may work in a moment.</summary>
    internal static bool IsLocked(int rc) => (rc & 0xFF) is raw.SQLITE_BUSY or raw.SQLITE_LOCKED;

    /// <summary>Waits a little before a locked call is tried again; false once the wait has run out.</summary>
    internal static bool PauseBeforeRetry(long deadline)
    {
        if (Environment.TickCount64 >= deadline)
        {
            return false;
        }

        Thread.Sleep(LockedPauseMilliseconds);
        return true;
    }

    private SqliteStatement? PrepareOne(ReadOnlySpan<byte> sql, out ReadOnlySpan<byte> rest, long deadline)
    {
        while (true)
        {
            var rc = raw.sqlite3_prepare_v2(handle, sql, out var statement, out var tail);
            if (rc == raw.SQLITE_OK)
            {
                rest = tail;
                if (!statement.IsInvalid)
                {
                    return new SqliteStatement(this, statement);
                }

                // Only blanks or a comment were left.
                statement.Dispose();
                if (IsBlank(tail))
                {
                    return null;
                }

                sql = tail;
                continue;
            }

            statement.Dispose();
            if (!IsLocked(rc) || !PauseBeforeRetry(deadline))
            {
                throw DatabaseException.Of(rc, handle);
            }
        }
    }

    private static byte[] Utf8(string sql)
    {
        // SQLite reads the text up to its terminating zero.
        var bytes = new byte[Encoding.UTF8.GetByteCount(sql) + 1];
        Encoding.UTF8.GetBytes(sql, bytes);
        return bytes;
    }

    private static bool IsBlank(ReadOnlySpan<byte> rest)
    {
        foreach (var b in rest)
        {
            if (b is not ((byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n' or 0))
            {
                return false;
            }
        }

        return true;
    }
}

/// <summary>
/// A prepared statement: parameters bound by name ("$id"), rows stepped with <see cref="Read()"/>
/// and their columns read. Finalised when disposed.
/// </summary>
public sealed class SqliteStatement : IDisposable
{
    private readonly SqliteDatabase database;
    private readonly sqlite3_stmt statement;

    // A row came since the last reset: a lock met now cannot be waited out by stepping again from the start.
    private bool started;

    internal SqliteStatement(SqliteDatabase database, sqlite3_stmt statement)
    {
        this.database = database;
        this.statement = statement;
    }

    public SqliteStatement Bind(string name, long value)
    {
        Check(raw.sqlite3_bind_int64(statement, Index(name), value));
        return this;
    }

    /// <summary>Binds a text, or NULL for null.</summary>
    public SqliteStatement Bind(string name, string? value)
    {
        var index = Index(name);
        Check(value is null ? raw.sqlite3_bind_null(statement, index) : raw.sqlite3_bind_text(statement, index, value));
        return this;
    }

    /// <summary>The next row: true while there is one. A lock met before the first row is waited for.</summary>
    public bool Read() => Read(database.Deadline());

    /// <summary>Runs the statement to its end (a write), then makes it ready to be bound and run again.</summary>
    public void Run()
    {
        var deadline = database.Deadline();
        while (Read(deadline))
        {
        }

        Reset();
    }

    /// <summary>Back to before the first row, the bindings kept.</summary>
    public void Reset()
    {
        raw.sqlite3_reset(statement);
        started = false;
    }

    public bool IsNull(int column) => raw.sqlite3_column_type(statement, column) == raw.SQLITE_NULL;

    /// <summary>The column as a number (a text or real one converted as SQLite does); <see cref="InvalidCastException"/> for NULL.</summary>
    public long GetInt64(int column) => IsNull(column) ? throw Null(column) : raw.sqlite3_column_int64(statement, column);

    /// <summary>The column as a 32-bit number; <see cref="OverflowException"/> when it does not fit.</summary>
    public int GetInt32(int column) => checked((int)GetInt64(column));

    /// <summary>The column as text; <see cref="InvalidCastException"/> for NULL.</summary>
    public string GetString(int column) =>
        IsNull(column) ? throw Null(column) : raw.sqlite3_column_text(statement, column).utf8_to_string();

    /// <summary>The column as SQLite holds it: a long, double, string, byte array, or null.</summary>
    public object? GetValue(int column) => raw.sqlite3_column_type(statement, column) switch
    {
        raw.SQLITE_INTEGER => raw.sqlite3_column_int64(statement, column),
        raw.SQLITE_FLOAT => raw.sqlite3_column_double(statement, column),
        raw.SQLITE_TEXT => GetString(column),
        raw.SQLITE_BLOB => raw.sqlite3_column_blob(statement, column).ToArray(),
        _ => null,
    };

    public int columnCount => raw.sqlite3_column_count(statement);

    public void Dispose() => statement.Dispose();

    internal bool Read(long deadline)
    {
        while (true)
        {
            var rc = raw.sqlite3_step(statement);
            if (rc == raw.SQLITE_ROW)
            {
                started = true;
                return true;
            }

            if (rc == raw.SQLITE_DONE)
            {
                started = false;
                return false;
            }

            if (started || !SqliteDatabase.IsLocked(rc) || !SqliteDatabase.PauseBeforeRetry(deadline))
            {
                var failure = DatabaseException.Of(rc, database.handle);
                raw.sqlite3_reset(statement);
                started = false;
                throw failure;
            }

            raw.sqlite3_reset(statement);
        }
    }

    private static InvalidCastException Null(int column) =>
        new("Column " + column.ToString(CultureInfo.InvariantCulture) + " is NULL.");

    private int Index(string name)
    {
        var index = raw.sqlite3_bind_parameter_index(statement, name);
        return index > 0 ? index : throw new ArgumentException("The statement has no parameter " + name + ".", nameof(name));
    }

    private void Check(int rc)
    {
        if (rc != raw.SQLITE_OK)
        {
            throw DatabaseException.Of(rc, database.handle);
        }
    }
}

/// <summary>A transaction begun by <see cref="SqliteDatabase.BeginImmediate"/>: committed by <see cref="Commit"/>, otherwise rolled back when disposed.</summary>
public sealed class SqliteTransaction : IDisposable
{
    private readonly SqliteDatabase database;
    private bool done;

    internal SqliteTransaction(SqliteDatabase database) => this.database = database;

    public void Commit()
    {
        database.Execute("COMMIT");
        done = true;
    }

    public void Dispose()
    {
        if (done)
        {
            return;
        }

        done = true;
        // Still open after a failure: undone here, quietly, so the failure itself is what the caller sees.
        if (raw.sqlite3_get_autocommit(database.handle) == 0)
        {
            raw.sqlite3_exec(database.handle, "ROLLBACK");
        }
    }
}

/// <summary>
/// A failure reported by SQLite: <see cref="resultCode"/> is its primary result code (SQLITE_BUSY = 5,
/// SQLITE_CORRUPT = 11, ...) and <see cref="extendedResultCode"/> the extended one that says more.
/// </summary>
public sealed class DatabaseException : Exception
{
    public DatabaseException(string message, int resultCode, int extendedResultCode)
        : base(message)
    {
        this.resultCode = resultCode;
        this.extendedResultCode = extendedResultCode;
    }

    public DatabaseException()
    {
    }

    public DatabaseException(string message)
        : base(message)
    {
    }

    public DatabaseException(string message, Exception innerException)
        : base(message, innerException)
    {
    }

    public int resultCode { get; }

    public int extendedResultCode { get; }

    /// <summary>The failure <paramref name="rc"/> with SQLite's message for it: "SQLite Error 11: 'database disk image is malformed'."</summary>
    internal static DatabaseException Of(int rc, sqlite3? handle)
    {
        var usable = handle is not null && !handle.IsInvalid;
        var message = (usable ? raw.sqlite3_errmsg(handle).utf8_to_string() : null) ?? raw.sqlite3_errstr(rc).utf8_to_string();
        var extended = usable ? raw.sqlite3_extended_errcode(handle) : rc;
        return new DatabaseException(
            "SQLite Error " + rc.ToString(CultureInfo.InvariantCulture) + ": '" + message + "'.", rc, extended);
    }
}
