using Hexfill.Engine.Ports;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Hexfill.Desktop.Storage;

/// <summary>
/// The stored settings in the prefs table of hexfill.db. Every value is also kept in memory, so reads
/// never touch the file and a value survives in the running game whatever happens to the disk. Writes
/// are committed before they return. Nothing here throws into the game: a file that cannot be read is
/// moved aside and started afresh, and a write that fails is logged once and retried with the next one.
/// Main thread only.
/// </summary>
public sealed class SqliteKeyValueStore : IKeyValueStore, IDisposable
{
    public const string FileName = "hexfill.db";

    /// <summary>How often a store without a usable file tries to open it again, at most.</summary>
    private const long ReopenIntervalMilliseconds = 1000;

    private readonly Dictionary<string, StoredValue> values = new(StringComparer.Ordinal);

    // Keys whose latest value did not reach the file yet.
    private readonly HashSet<string> unsaved = new(StringComparer.Ordinal);
    private readonly List<string> retrying = [];
    private readonly ILog log;
    private PrefsDatabase? database;
    private bool failing;
    private bool openProblemLogged;
    private long nextReopenAt;
    private bool disposed;

    /// <summary>Opens the database file at <paramref name="databasePath"/>, creating it and its folder when needed.</summary>
    public SqliteKeyValueStore(string databasePath, ILog log)
    {
        this.log = log;
        path = Path.GetFullPath(databasePath);
        database = OpenDatabase(load: true, out _);
    }

    /// <summary>The store in "hexfill.db" of the data folder.</summary>
    public static SqliteKeyValueStore OpenInFolder(string dataFolder, ILog log) => new(Path.Combine(dataFolder, FileName), log);

    public string path { get; }

    /// <summary>
    /// The open connection to the file, for the tables other parts of the game keep in it; null while the
    /// file cannot be used. It changes when the file had to be opened again, so read it each time.
    /// </summary>
    public SqliteConnection? connection => database?.connection;

    /// <summary>The file is open and the last write reached it.</summary>
    public bool isPersisting => database is not null && !failing;

    /// <summary>Runs schema statements (CREATE TABLE IF NOT EXISTS ...) on the file; false, logged, when it cannot.</summary>
    public bool ExecuteSchema(string sql)
    {
        if (database is null)
        {
            return false;
        }

        try
        {
            using var command = database.connection.CreateCommand();
            command.CommandText = sql;
            command.ExecuteNonQuery();
            return true;
        }
        catch (SqliteException e)
        {
            log.Warn("Stored settings: could not set up a table (" + OneLine(e.Message) + ").");
            return false;
        }
    }

    public bool HasKey(string key) => values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) =>
        values.TryGetValue(key, out var v) && !v.isText ? v.number : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        values.TryGetValue(key, out var v) && v.isText ? v.text! : defaultValue;

    public void SetInt(string key, int value)
    {
        values[key] = StoredValue.Of(value);
        Save(key);
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        values[key] = StoredValue.Of(value);
        Save(key);
    }

    public void DeleteKey(string key)
    {
        if (values.Remove(key))
        {
            Save(key);
        }
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        if (unsaved.Count > 0 && database is not null)
        {
            RetryUnsaved(database);
        }

        if (unsaved.Count > 0)
        {
            log.Warn($"Stored settings: {unsaved.Count} value(s) could not be saved before closing.");
        }

        database?.Dispose();
        database = null;
    }

    private void Save(string key)
    {
        if (disposed)
        {
            // Late writes while the game shuts down still reach the running game's memory.
            Failed(key, "the store is closed");
            return;
        }

        // A file deleted under us takes every later write with it without a word from SQLite.
        if (database is not null && !File.Exists(path))
        {
            log.Warn($"Stored settings: {FileName} was removed while the game ran; writing a new one from memory.");
            Abandon();
            nextReopenAt = 0;
        }

        if (database is null && !TryReopen())
        {
            Failed(key, "the file cannot be opened");
            return;
        }

        var db = database!;
        var rc = db.Write(key, values);
        if (rc != raw.SQLITE_DONE)
        {
            var extended = db.LastExtendedError();
            Failed(key, db.LastError());
            if (UnreadableDatabase.IsUnreadable(extended) || extended == raw.SQLITE_READONLY_DBMOVED)
            {
                // Opened again on the next write; a damaged file is moved aside then.
                Abandon();
            }

            return;
        }

        unsaved.Remove(key);
        if (unsaved.Count > 0)
        {
            RetryUnsaved(db);
        }

        if (failing && unsaved.Count == 0)
        {
            failing = false;
            log.Log("Stored settings: saving works again.");
        }
    }

    private void Failed(string key, string reason)
    {
        unsaved.Add(key);
        if (!failing)
        {
            failing = true;
            log.Warn($"Stored settings: could not save \"{key}\" ({OneLine(reason)}); keeping it in memory.");
        }
    }

    private void RetryUnsaved(PrefsDatabase db)
    {
        retrying.Clear();
        retrying.AddRange(unsaved);
        foreach (var key in retrying)
        {
            if (db.Write(key, values) != raw.SQLITE_DONE)
            {
                return;
            }

            unsaved.Remove(key);
        }
    }

    /// <summary>
    /// Opens the file again after it went missing or failed; what the game holds in memory is the truth
    /// and is written out whole.
    /// </summary>
    private bool TryReopen()
    {
        var now = Environment.TickCount64;
        if (now < nextReopenAt)
        {
            return false;
        }

        nextReopenAt = now + ReopenIntervalMilliseconds;
        database = OpenDatabase(load: false, out var created);
        if (database is null)
        {
            return false;
        }

        // An existing file only needs what did not reach it; a new one needs everything.
        var rc = created ? database.WriteAll(values) : raw.SQLITE_DONE;
        if (rc == raw.SQLITE_DONE)
        {
            unsaved.Clear();
        }

        return true;
    }

    /// <summary>
    /// Opens the file, reading its values into memory when <paramref name="load"/>; an unreadable one is
    /// moved aside (one log line) and a fresh one started.
    /// </summary>
    private PrefsDatabase? OpenDatabase(bool load, out bool created)
    {
        created = false;
        try
        {
            OwnerOnlyFiles.PrepareDatabase(path);
            var opened = PrefsDatabase.Open(path, load ? values : null, out created);
            openProblemLogged = false;
            return opened;
        }
        catch (Exception e) when (UnreadableDatabase.IsUnreadable(e))
        {
            if (load)
            {
                values.Clear();
            }

            return StartAfresh(e.Message, out created);
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            LogOpenProblem($"cannot open {path} ({OneLine(e.Message)})");
            return null;
        }
    }

    private PrefsDatabase? StartAfresh(string reason, out bool created)
    {
        created = false;
        try
        {
            var aside = UnreadableDatabase.MoveAside(path, DateTime.UtcNow);
            log.Warn($"Stored settings: {FileName} could not be read ({OneLine(reason)}); moved it aside as {Path.GetFileName(aside)} and started a fresh one.");
            OwnerOnlyFiles.PrepareDatabase(path);
            return PrefsDatabase.Open(path, null, out created);
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or InvalidDataException)
        {
            LogOpenProblem($"cannot start a fresh {path} ({OneLine(e.Message)})");
            return null;
        }
    }

    // Said once: while the file stays unusable, each retry would say it again.
    private void LogOpenProblem(string problem)
    {
        if (!openProblemLogged)
        {
            openProblemLogged = true;
            log.Warn("Stored settings: " + problem + "; settings are kept in memory for now.");
        }
    }

    private void Abandon()
    {
        database?.Abandon();
        database = null;
    }

    private static string OneLine(string text) => text.ReplaceLineEndings(" ").Trim();
}
