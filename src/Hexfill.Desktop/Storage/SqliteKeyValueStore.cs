using Hexfill.Engine.Ports;
using SQLitePCL;

namespace Hexfill.Desktop.Storage;

/// <summary>
/// The stored settings in the prefs table of hexfill.db. Every value is also kept in memory, so reads
/// never touch the file and a value survives in the running game whatever happens to the disk. Writes
/// are committed before they return. Nothing here throws into the game: a damaged file is moved aside
/// and started afresh, and a write that fails is logged once and retried with the next one. A file that
/// could not be read at the start (locked by another program, not ours to open) is never written in
/// that session: the values in memory then start blank, and writing them would replace the player's.
/// Main thread only.
/// </summary>
public sealed class SqliteKeyValueStore : IKeyValueStore, IDisposable
{
    public const string FileName = "hexfill.db";

    /// <summary>How often a store without a usable file tries to open it again, at most.</summary>
    private const long ReopenIntervalMilliseconds = 1000;

    // A file another program holds locked is tried again this often at the start, each try waiting
    // out the busy timeout first: some seconds in all.
    private const int StartRetries = 1;
    private const int StartRetryPauseMilliseconds = 1000;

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

    // The file's values are in memory (or there was no file): only then may the file be written.
    private bool fileRead;

    /// <summary>Opens the database file at <paramref name="databasePath"/>, creating it and its folder when needed.</summary>
    public SqliteKeyValueStore(string databasePath, ILog log)
    {
        this.log = log;
        path = Path.GetFullPath(databasePath);
        database = OpenAtStart();
    }

    /// <summary>The store in "hexfill.db" of the data folder.</summary>
    public static SqliteKeyValueStore OpenInFolder(string dataFolder, ILog log) => new(Path.Combine(dataFolder, FileName), log);

    public string path { get; }

    /// <summary>
    /// The open connection to the file, for the tables other parts of the game keep in it; null while the
    /// file cannot be used. It changes when the file had to be opened again, so read it each time.
    /// </summary>
    public SqliteDatabase? connection => database?.connection;

    /// <summary>
    /// Why the stored data could not be read at the start, for the player (this session is then not
    /// saved); null when it was read.
    /// </summary>
    public string? startProblem { get; private set; }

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
            database.connection.Execute(sql);
            return true;
        }
        catch (DatabaseException e)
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

        // A file that was never read was said at the start not to be written.
        if (unsaved.Count > 0 && fileRead)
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

        if (!fileRead)
        {
            // Said at the start already.
            unsaved.Add(key);
            failing = true;
            return;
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
        database = Reopen(out var created);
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
    /// The first open, which reads the file's values into memory. A file another program holds locked is
    /// waited for a few seconds; one that still cannot be read is left exactly as it is, the reason goes
    /// to <see cref="startProblem"/> and nothing is written to it in this session. A damaged one is moved
    /// aside (one log line) and a fresh one started.
    /// </summary>
    private PrefsDatabase? OpenAtStart()
    {
        for (var attempt = 0; ; attempt++)
        {
            try
            {
                var notNarrowed = OwnerOnlyFiles.PrepareDatabase(path);
                if (StrayJournal.MoveAsideIfStray(path, DateTime.UtcNow) is { } moved)
                {
                    log.Log("Stored settings: " + moved + ".");
                }

                var opened = PrefsDatabase.Open(path, values, out _, out var keyless);
                fileRead = true;
                LogNotNarrowed(notNarrowed);
                if (keyless > 0)
                {
                    log.Log($"Stored settings: skipped {keyless} row(s) without a key in {FileName}.");
                }

                return opened;
            }
            catch (Exception e) when (UnreadableDatabase.IsBusy(e) && attempt < StartRetries)
            {
                values.Clear();
                Thread.Sleep(StartRetryPauseMilliseconds);
            }
            catch (Exception e) when (UnreadableDatabase.IsDamaged(e) || (e is DatabaseException && Directory.Exists(path)))
            {
                values.Clear();
                var fresh = StartAfresh(e.Message, out _);
                fileRead = fresh is not null;
                return fresh;
            }
            catch (Exception e) when (e is DatabaseException or IOException or UnauthorizedAccessException)
            {
                values.Clear();
                CannotRead(e);
                return null;
            }
        }
    }

    // Only once the file is open: a file that cannot be opened at all gets its one line from the opener.
    private void LogNotNarrowed(string? notNarrowed)
    {
        if (notNarrowed is not null)
        {
            log.Log($"Stored settings: {OneLine(notNarrowed)}; the game goes on with the file as it is.");
        }
    }

    private void CannotRead(Exception e)
    {
        var link = OwnerOnlyFiles.LinkTarget(path);
        var advice = UnreadableDatabase.IsBusy(e)
            ? "another program keeps it locked; close it and start the game again"
            : link is not null && OwnerOnlyFiles.IsDangling(path)
                ? $"it is a link to {link}, which is not there: connect the drive it is on (or remove the link) and start the game again"
            : OperatingSystem.IsWindows()
                ? "check that your account may read and write it and its folder, then start the game again"
                : $"check that it and its folder belong to you and may be written (after a run with sudo: sudo chown -R $USER \"{Path.GetDirectoryName(path)}\"), then start the game again";
        log.Log($"Stored settings: cannot read {path} ({OneLine(e.Message)}); the file is left as it is and nothing is saved in this session. To keep your progress, {advice}.");
        startProblem = "Your saved progress could not be opened, so nothing is saved in this session. Quit and see the console for how to fix it.";
        openProblemLogged = true;
    }

    /// <summary>
    /// Opens the file again after it went missing or failed while the game ran, its values already in
    /// memory; a damaged one is moved aside (one log line) and a fresh one started.
    /// </summary>
    private PrefsDatabase? Reopen(out bool created)
    {
        created = false;
        try
        {
            var notNarrowed = OwnerOnlyFiles.PrepareDatabase(path);
            var opened = PrefsDatabase.Open(path, null, out created);
            openProblemLogged = false;
            LogNotNarrowed(notNarrowed);
            return opened;
        }
        catch (Exception e) when (UnreadableDatabase.IsDamaged(e))
        {
            return StartAfresh(e.Message, out created);
        }
        catch (Exception e) when (e is DatabaseException or IOException or UnauthorizedAccessException)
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
            var notNarrowed = OwnerOnlyFiles.PrepareDatabase(path);
            var opened = PrefsDatabase.Open(path, null, out created);
            LogNotNarrowed(notNarrowed);
            return opened;
        }
        catch (Exception e) when (e is DatabaseException or IOException or UnauthorizedAccessException or InvalidDataException)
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
