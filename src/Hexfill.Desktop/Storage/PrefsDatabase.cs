using System.Globalization;
using SQLitePCL;

namespace Hexfill.Desktop.Storage;

/// <summary>
/// The open database file and the prepared statements of the prefs table. Writes go straight to
/// SQLite's own statements (bound from spans, stepped, reset) so a write costs a few microseconds and
/// allocates nothing; every write is its own transaction, committed before the call returns.
/// </summary>
internal sealed class PrefsDatabase : IDisposable
{
    public const string PrefsTableSql =
        "CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, int_value INTEGER, text_value TEXT)";

    /// <summary>How long a write waits for the other copy of the game to finish its own.</summary>
    public const int BusyTimeoutMilliseconds = 2000;

    private const int BusyRetries = 2;

    /// <summary>How long a statement other than the prepared writes is tried again against a lock.</summary>
    public const int CommandWaitMilliseconds = ((BusyTimeoutMilliseconds / 1000) + 1) * 1000;

    private readonly sqlite3 handle;
    private readonly sqlite3_stmt setInt;
    private readonly sqlite3_stmt setText;
    private readonly sqlite3_stmt delete;
    private bool disposed;

    private PrefsDatabase(SqliteDatabase connection)
    {
        this.connection = connection;
        handle = connection.handle;
        setInt = Prepare("INSERT INTO prefs (key, int_value, text_value) VALUES (?1, ?2, NULL) "
            + "ON CONFLICT (key) DO UPDATE SET int_value = excluded.int_value, text_value = NULL");
        setText = Prepare("INSERT INTO prefs (key, int_value, text_value) VALUES (?1, NULL, ?2) "
            + "ON CONFLICT (key) DO UPDATE SET int_value = NULL, text_value = excluded.text_value");
        delete = Prepare("DELETE FROM prefs WHERE key = ?1");
    }

    public SqliteDatabase connection { get; }

    /// <summary>
    /// Opens (or creates) the file, makes sure the prefs table is there with its layout, switches the file
    /// to WAL with synchronous=NORMAL and, when <paramref name="loadInto"/> is given, reads every row into
    /// it. Throws <see cref="DatabaseException"/> when the file is unusable and <see cref="InvalidDataException"/>
    /// when its prefs table has another layout; a file that fails is left exactly as it was found.
    /// </summary>
    public static PrefsDatabase Open(string path, Dictionary<string, StoredValue>? loadInto, out bool created) =>
        Open(path, loadInto, out created, out _);

    /// <summary>As above; <paramref name="keylessRows"/> counts the rows read without a key, which are skipped.</summary>
    public static PrefsDatabase Open(string path, Dictionary<string, StoredValue>? loadInto, out bool created, out int keylessRows)
    {
        keylessRows = 0;
        // A statement refused by a lock is tried again for a second beyond the busy timeout.
        var connection = SqliteDatabase.Open(path, DatabaseOpenMode.ReadWriteCreate, CommandWaitMilliseconds);
        try
        {
            var handle = connection.handle;

            // Until the file has proved readable, closing it must not checkpoint or delete its -wal:
            // a damaged set is moved aside as it was.
            raw.sqlite3_db_config(handle, raw.SQLITE_DBCONFIG_NO_CKPT_ON_CLOSE, 1, out _);
            Execute(connection, string.Create(CultureInfo.InvariantCulture, $"PRAGMA busy_timeout = {BusyTimeoutMilliseconds}"));

            // The first read of the file, before anything is written to it: a file that is no database fails here.
            created = EnsurePrefsTable(connection);
            Execute(connection, "PRAGMA journal_mode = WAL");
            Execute(connection, "PRAGMA synchronous = NORMAL");
            if (loadInto is not null)
            {
                keylessRows = Load(connection, loadInto);
            }

            raw.sqlite3_db_config(handle, raw.SQLITE_DBCONFIG_NO_CKPT_ON_CLOSE, 0, out _);
            return new PrefsDatabase(connection);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Loads the database engine and runs the opening steps once on a throw-away database in memory:
    /// the first open of a run spends most of its time there (the native library, the driver's set-up,
    /// the first command), so a start that does this while the window library loads opens the real
    /// file in a fraction of the time. Any failure is left for the real open to report.
    /// </summary>
    public static void WarmUp()
    {
        try
        {
            using var database = Open(":memory:", [], out _);
        }
        catch (Exception e) when (e is DatabaseException or InvalidDataException or DllNotFoundException or TypeInitializationException)
        {
        }
    }

    /// <summary>Writes one key as it stands in <paramref name="values"/> (deletes it when absent); an SQLite result code.</summary>
    public int Write(string key, Dictionary<string, StoredValue> values)
    {
        if (!values.TryGetValue(key, out var value))
        {
            BindText(delete, 1, key);
            return Step(delete);
        }

        if (value.isText)
        {
            BindText(setText, 1, key);
            BindText(setText, 2, value.text!);
            return Step(setText);
        }

        BindText(setInt, 1, key);
        raw.sqlite3_bind_int(setInt, 2, value.number);
        return Step(setInt);
    }

    /// <summary>Writes every value in one transaction (after the file had to be started again).</summary>
    public int WriteAll(Dictionary<string, StoredValue> values)
    {
        var rc = raw.sqlite3_exec(handle, "BEGIN IMMEDIATE");
        if (rc != raw.SQLITE_OK)
        {
            return rc;
        }

        foreach (var key in values.Keys)
        {
            rc = Write(key, values);
            if (rc != raw.SQLITE_DONE)
            {
                raw.sqlite3_exec(handle, "ROLLBACK");
                return rc;
            }
        }

        rc = raw.sqlite3_exec(handle, "COMMIT");
        return rc == raw.SQLITE_OK ? raw.SQLITE_DONE : rc;
    }

    /// <summary>SQLite's message for the last failure, on one line.</summary>
    public string LastError() => raw.sqlite3_errmsg(handle).utf8_to_string() ?? "unknown error";

    public int LastExtendedError() => raw.sqlite3_extended_errcode(handle);

    /// <summary>
    /// Closes without the usual checkpoint, which would write into a damaged file and delete the -wal and
    /// -shm files by name, though by now they may belong to a new file of the other copy of the game.
    /// </summary>
    public void Abandon()
    {
        if (!disposed)
        {
            raw.sqlite3_db_config(handle, raw.SQLITE_DBCONFIG_NO_CKPT_ON_CLOSE, 1, out _);
        }

        Dispose();
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        // Our statements first: SQLite will not close a connection that still has some.
        setInt.Dispose();
        setText.Dispose();
        delete.Dispose();
        connection.Dispose();
    }

    /// <summary>
    /// Reads every row; rows that break the one-value rule or do not fit 32 bits are skipped, and so are
    /// rows without a key (a table made by hand may allow them). Returns how many had no key.
    /// </summary>
    private static int Load(SqliteDatabase connection, Dictionary<string, StoredValue> values)
    {
        using var reader = connection.Prepare("SELECT key, int_value, text_value FROM prefs");
        var keyless = 0;
        while (reader.Read())
        {
            if (reader.IsNull(0))
            {
                keyless++;
                continue;
            }

            var key = reader.GetString(0);
            var hasInt = !reader.IsNull(1);
            var hasText = !reader.IsNull(2);
            if (hasText && !hasInt)
            {
                values[key] = StoredValue.Of(reader.GetString(2));
            }
            else if (hasInt && !hasText && reader.GetInt64(1) is >= int.MinValue and <= int.MaxValue)
            {
                values[key] = StoredValue.Of((int)reader.GetInt64(1));
            }
        }

        return keyless;
    }

    private static bool EnsurePrefsTable(SqliteDatabase connection)
    {
        var columns = new List<(string name, long pk)>(3);
        using (var reader = connection.Prepare("SELECT name, pk FROM pragma_table_info('prefs') ORDER BY cid"))
        {
            while (reader.Read())
            {
                columns.Add((reader.GetString(0), reader.GetInt64(1)));
            }
        }

        if (columns.Count == 0)
        {
            // IF NOT EXISTS: the other copy of the game may be creating it at this very moment.
            Execute(connection, PrefsTableSql.Replace("CREATE TABLE prefs", "CREATE TABLE IF NOT EXISTS prefs", StringComparison.Ordinal));
            return true;
        }

        if (columns.Count != 3 || columns[0] != ("key", 1) || columns[1] != ("int_value", 0) || columns[2] != ("text_value", 0))
        {
            throw new InvalidDataException("its prefs table has another layout");
        }

        return false;
    }

    private static void Execute(SqliteDatabase connection, string sql) => connection.Execute(sql);

    private sqlite3_stmt Prepare(string sql)
    {
        var rc = raw.sqlite3_prepare_v2(handle, sql, out var statement);
        if (rc != raw.SQLITE_OK)
        {
            throw new DatabaseException(LastError(), rc, LastExtendedError());
        }

        return statement;
    }

    private static void BindText(sqlite3_stmt statement, int index, string text)
    {
        // An empty span has no address and SQLite would bind NULL, which reads back as "no value".
        if (text.Length == 0)
        {
            raw.sqlite3_bind_text(statement, index, string.Empty);
        }
        else
        {
            raw.sqlite3_bind_text16(statement, index, text.AsSpan());
        }
    }

    /// <summary>Runs a bound statement to the end; SQLITE_BUSY after the busy timeout is tried a few more times.</summary>
    private static int Step(sqlite3_stmt statement)
    {
        var rc = raw.sqlite3_step(statement);
        for (var attempt = 0; attempt < BusyRetries && (rc == raw.SQLITE_BUSY || rc == raw.SQLITE_LOCKED); attempt++)
        {
            raw.sqlite3_reset(statement);
            rc = raw.sqlite3_step(statement);
        }

        raw.sqlite3_reset(statement);
        return rc;
    }
}
