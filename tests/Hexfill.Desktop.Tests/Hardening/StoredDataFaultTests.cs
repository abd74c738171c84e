/*
 * Puts the settings store through real faults: a lock held by another process, a read-only mount,
 * files that cannot be opened, a foreign write-ahead log and rows with NULL keys. Most tests seed
 * a known profile with WriteProfile, open the store under the fault and then read the file through
 * ReadProfile, whose separate read-only connection keeps the check independent of the store under
 * test. Faults that need a second process or another user go through StartChild, which runs this
 * test assembly as a helper program. xUnit creates an instance per test case, so each case has its
 * own folder and log.
 */
using System.Diagnostics;
using Hexfill.Desktop.Storage;
using Hexfill.Desktop.Tests.Storage;
using Hexfill.Game.Player;
using Microsoft.Data.Sqlite;

namespace Hexfill.Desktop.Tests.Hardening;

/// <summary>
/// The settings database under faults of the machine, on the real file system and with other processes:
/// what the player had stored is still there afterwards, byte for byte where the game could not read it.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class StoredDataFaultTests : IDisposable
{
    private readonly TempFolder folder = new();
    /// <summary>
    /// Not readonly: the lock test swaps in a new log halfway, so that the lines of its two halves
    /// are counted apart.
    /// </summary>
    private RecordingLog log = new();

    private string DbPath => folder.File(SqliteKeyValueStore.FileName);

    public void Dispose() => folder.Dispose();

    [UnixFact]
    public void A_file_locked_by_another_program_is_waited_for_and_never_overwritten_with_blank_values()
    {
        WriteProfile(DbPath);

        // Locked for longer than the start waits: nothing is read, so nothing may be written.
        var watch = Stopwatch.StartNew();
        // StartChild returns only once the helper has reported its lock, so the store below cannot
        // open the file first. The watch therefore covers the helper's start as well as the
        // store's wait.
        using (var holder = StartChild(StoreWriterProgram.LockHolder, DbPath))
        {
            using var store = new SqliteKeyValueStore(DbPath, log);
            Assert.InRange(watch.Elapsed.TotalSeconds, 3, 20);
            Assert.NotNull(store.startProblem);
            // The file holds 5000. The 0 shows that the store runs on blank values, which is what
            // makes a later write dangerous to the stored ones.
            Assert.Equal(0, store.GetInt("bestScore"));
            var line = Assert.Single(log.Lines);
            Assert.Contains($"cannot read {DbPath}", line, StringComparison.Ordinal);
            Assert.Contains("another program keeps it locked", line, StringComparison.Ordinal);

            // The lock goes while the game runs; the blank values it plays on must still not reach the file.
            holder.Kill();
            // Kill does not wait for the process to end. Without this wait the lock could still
            // block the writes below, and an unchanged file would prove nothing about the store.
            holder.WaitForExit();
            // These three calls touch exactly the rows ReadProfile returns: 980 over 5000, 241
            // over 777, and the round deleted. If any of them reached the file, the comparison
            // after the block would fail.
            store.SetInt("bestScore", 980);
            store.SetInt(StoredKeys.CurrentBalance, 241);
            store.DeleteKey(RoundKey);
            Assert.False(store.isPersisting);
        }

        // Read after the store is disposed, so a write put off until disposal would be caught too.
        Assert.Equal((5000, 777, "{\"round\":1}"), ReadProfile(DbPath));

        // Locked for a moment only: the start waits for it and reads the player's values.
        log = new RecordingLog();
        using (var holder = StartChild(StoreWriterProgram.LockHolder, DbPath))
        {
            // The constructor below blocks this thread, so the lock has to be released from
            // another one. The 2.5 seconds stay under the 3 seconds that the first half requires
            // as the least wait.
            _ = Task.Delay(2500).ContinueWith(_ => holder.Kill(), TaskScheduler.Default);
            using var store = new SqliteKeyValueStore(DbPath, log);
            Assert.Null(store.startProblem);
            Assert.Equal(5000, store.GetInt("bestScore"));
            store.SetInt(StoredKeys.CurrentBalance, 800);
            Assert.True(store.isPersisting);
        }

        Assert.Equal((5000, 800, "{\"round\":1}"), ReadProfile(DbPath));
        // A wait that ends well is not reported: the player lost nothing, so the log stays empty.
        Assert.Empty(log.Lines);
    }

    [SqliteKeyValueStoreTests.MountFact]
    public void A_folder_mounted_read_only_at_the_start_and_writable_later_keeps_the_players_values()
    {
        var real = folder.File("real");
        var mounted = folder.File("mounted");
        Directory.CreateDirectory(real);
        Directory.CreateDirectory(mounted);
        WriteProfile(Path.Combine(real, SqliteKeyValueStore.FileName));
        // A bind mount shows the same folder under a second path. Only the view at "mounted" is
        // read-only, and the file can still be reached through "real".
        Assert.Equal(0, SqliteKeyValueStoreTests.Run("mount", "--bind", "-o", "ro", real, mounted));
        try
        {
            // Declared inside the try block so that it is disposed before the finally block runs;
            // a database file still open there could make umount fail as busy.
            using var store = new SqliteKeyValueStore(Path.Combine(mounted, SqliteKeyValueStore.FileName), log);
            Assert.NotNull(store.startProblem);
            Assert.Contains("cannot read", Assert.Single(log.Lines), StringComparison.Ordinal);

            // Writable again while the game runs: what it played on must still not reach the file.
            Assert.Equal(0, SqliteKeyValueStoreTests.Run("mount", "-o", "remount,rw,bind", mounted));
            store.SetInt("bestScore", 980);
            store.SetInt(StoredKeys.CurrentBalance, 241);
            store.DeleteKey(RoundKey);
        }
        finally
        {
            // Runs when an assertion fails too, otherwise the mount would still be in place when
            // Dispose comes to the temporary folder.
            SqliteKeyValueStoreTests.Run("umount", mounted);
        }

        // Read through "real", because the profile is no longer visible under "mounted" once that
        // is unmounted.
        Assert.Equal((5000, 777, "{\"round\":1}"), ReadProfile(Path.Combine(real, SqliteKeyValueStore.FileName)));
    }

    /// <summary>
    /// Each text is both the case's name in the test report and a label of the switch below, so a
    /// text changed here must be changed there as well.
    /// </summary>
    public static TheoryData<string> FilesThatCannotBeOpened => ["not readable by the player", "a link to a drive that is not there", "a -wal that is a link"];

    /// <summary>
    /// Sets up one fault, then compares snapshots from before and after the probe. A file that was
    /// moved, replaced, given another mode or written through a link makes them differ, even if the
    /// store reports the right problem.
    /// </summary>
    [UnixTheory]
    [MemberData(nameof(FilesThatCannotBeOpened))]
    public void A_file_that_cannot_be_opened_is_left_where_it_is_and_named_in_one_line(string fault)
    {
        var elsewhere = folder.File("elsewhere");
        Directory.CreateDirectory(elsewhere);
        var data = folder.File("data");
        Directory.CreateDirectory(data);
        var db = Path.Combine(data, SqliteKeyValueStore.FileName);
        string? user = null;
        // The advice expected for two of the faults; the case of the missing drive replaces it
        // with its own.
        var advice = "belong to you";
        switch (fault)
        {
            case "not readable by the player":
                WriteProfile(db);
                if (Environment.UserName == "root")
                {
                    // Root reads every file: the game runs as another user, as after one run under sudo.
                    user = "nobody";
                    File.SetUnixFileMode(db, UnixFileMode.UserRead | UnixFileMode.UserWrite);
                    // This is mode 755: other users may enter the folder. The probe then fails on
                    // the file's own owner-only mode and not on the path leading to it.
                    File.SetUnixFileMode(folder.path, (UnixFileMode)0b111_101_101);
                }
                else
                {
                    File.SetUnixFileMode(db, UnixFileMode.None);
                }

                break;
            case "a link to a drive that is not there":
                // The "unmounted" folder is not created, so the link leads nowhere. Its parent is
                // part of the snapshot, which would show a folder or database created through the
                // link.
                File.CreateSymbolicLink(db, Path.Combine(elsewhere, "unmounted", SqliteKeyValueStore.FileName));
                advice = "which is not there";
                break;
            case "a -wal that is a link":
                WriteProfile(db);
                // The link has a real target with known content, so that a write through the -wal
                // name would show up as changed bytes in notes.txt.
                File.WriteAllText(Path.Combine(elsewhere, "notes.txt"), "someone's notes");
                File.CreateSymbolicLink(db + "-wal", Path.Combine(elsewhere, "notes.txt"));
                break;
        }

        // Taken after the fault is in place and before the probe starts, so the setup itself does
        // not count as a change.
        var before = Snapshot(data, elsewhere);
        var (best, problem, errors) = Probe(db, user);
        Assert.Equal(before, Snapshot(data, elsewhere));
        Assert.Equal(0, best);
        Assert.NotEqual("", problem);
        // The child's whole error output has to be this one line; a stack trace or a second
        // warning fails the test.
        var line = Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains($"cannot read {db}", line, StringComparison.Ordinal);
        Assert.Contains("nothing is saved in this session", line, StringComparison.Ordinal);
        Assert.Contains(advice, line, StringComparison.Ordinal);
    }

    [UnixFact]
    public void A_log_from_another_database_is_moved_aside_and_the_players_values_stay()
    {
        WriteProfile(DbPath);

        // Another database with the same table, caught with its log open (as if its program had been killed).
        var other = folder.File("other.db");
        using (var c = new SqliteConnection($"Data Source={other};Pooling=False"))
        {
            c.Open();
            Exec(c, "PRAGMA journal_mode = WAL");
            Exec(c, PrefsDatabase.PrefsTableSql);
            Exec(c, "CREATE TABLE stranger (x)");
            Exec(c, "INSERT INTO prefs VALUES ('bestScore', 1, NULL), ('currentBalance', 1, NULL)");
            // Copied while the connection is open, because SQLite normally folds the log into the
            // database and deletes it when the last connection closes.
            File.Copy(other + "-wal", DbPath + "-wal");
        }

        using (var store = new SqliteKeyValueStore(DbPath, log))
        {
            // Had the foreign log been replayed, both values would be 1 and the table "stranger"
            // would exist. The values 5000 and 777 show that the player's own pages were read.
            Assert.Equal((5000, 777), (store.GetInt("bestScore"), store.GetInt(StoredKeys.CurrentBalance)));
            Assert.Null(Scalar(store.connection!, "SELECT name FROM sqlite_master WHERE name = 'stranger'"));
            var line = Assert.Single(log.Lines);
            Assert.Contains("hexfill.db-wal does not belong to hexfill.db", line, StringComparison.Ordinal);
            store.SetInt(StoredKeys.CurrentBalance, 778);
        }

        var aside = Assert.Single(Directory.GetFiles(folder.path, "hexfill.db.stray-*-wal"));
        // The header of a SQLite write-ahead log takes 32 bytes, so a longer file still carries
        // the copied frames and is not just an empty log made since.
        Assert.True(new FileInfo(aside).Length > 32, "the log moved aside is not the one copied in");
        // The 778 written after the log was moved aside has been saved, so the store went on
        // persisting as usual.
        Assert.Equal((5000, 778, "{\"round\":1}"), ReadProfile(DbPath));
    }

    [UnixFact]
    public void Rows_without_a_key_are_skipped_and_the_rest_is_read()
    {
        using (var c = new SqliteConnection($"Data Source={DbPath};Pooling=False"))
        {
            c.Open();
            // SQLite allows NULL in a TEXT primary key and treats NULLs as distinct, which is how
            // two rows without a key fit in one table.
            Exec(c, "CREATE TABLE prefs (key TEXT PRIMARY KEY, int_value INTEGER, text_value TEXT)");
            Exec(c, "INSERT INTO prefs VALUES (NULL, 5, NULL), (NULL, NULL, 'x'), ('currentBalance', 777, NULL)");
        }

        using (var store = new SqliteKeyValueStore(DbPath, log))
        {
            Assert.Equal(777, store.GetInt(StoredKeys.CurrentBalance));
            Assert.Contains("skipped 2 row(s) without a key", Assert.Single(log.Lines), StringComparison.Ordinal);
            store.SetInt("bestScore", 10);
            Assert.True(store.isPersisting);
        }

        // Rows without a key do not make the file count as corrupt: it stays in use under its own
        // name.
        Assert.Empty(Directory.GetFiles(folder.path, "*.corrupt-*"));
    }

    /// <summary>
    /// ReadProfile puts this key straight into its SQL text, so it must not contain a single quote.
    /// </summary>
    private const string RoundKey = StoredKeys.GameProgressPrefix + "Classic";

    /// <summary>
    /// Writes through the store itself, so the table has the layout the game creates. The private
    /// log keeps these lines out of the test's count, and the store is closed on return, leaving
    /// the file free for the fault.
    /// </summary>
    internal static void WriteProfile(string db)
    {
        using var store = new SqliteKeyValueStore(db, new RecordingLog());
        store.SetInt("bestScore", 5000);
        store.SetInt(StoredKeys.CurrentBalance, 777);
        store.SetString(RoundKey, "{\"round\":1}");
    }

    /// <summary>
    /// Read-only mode keeps the check from creating or changing the database. A null score or
    /// balance makes the unboxing throw, while a null round is returned as null and left to the
    /// comparison.
    /// </summary>
    internal static (long best, long gems, string? round) ReadProfile(string db)
    {
        using var c = new SqliteConnection($"Data Source={db};Mode=ReadOnly;Pooling=False");
        c.Open();
        return ((long)Scalar(c, "SELECT int_value FROM prefs WHERE key = 'bestScore'")!,
            (long)Scalar(c, "SELECT int_value FROM prefs WHERE key = 'currentBalance'")!,
            Scalar(c, $"SELECT text_value FROM prefs WHERE key = '{RoundKey}'") as string);
    }

    /// <summary>Every entry of the folders, with its bytes (links as their targets, unfollowed).</summary>
    private static string Snapshot(params string[] folders) => string.Join("\n", folders.SelectMany(f => Directory.GetFileSystemEntries(f, "*", SearchOption.AllDirectories))
        .Order(StringComparer.Ordinal)
        .Select(p => new FileInfo(p) is { LinkTarget: { } target } ? $"{p} -> {target}"
            : File.Exists(p) ? $"{p} {File.GetUnixFileMode(p)} {Convert.ToHexString(File.ReadAllBytes(p))}" : p));

    /// <summary>Opens the store in a child process (as another user when given) the way the game does.</summary>
    private static (int best, string problem, string errors) Probe(string db, string? user)
    {
        using var child = StartChild(StoreWriterProgram.Probe, db, user);
        var output = child.StandardOutput.ReadToEnd();
        var errors = child.StandardError.ReadToEnd();
        Assert.True(child.WaitForExit(60_000), "the probe did not finish");
        Assert.True(child.ExitCode == 0, $"the probe failed: {output}\n{errors}");
        var lines = output.Split('\n');
        // The helper answers in prefixed lines: "best 0" gives 0 once its five leading characters
        // are cut. A "problem" line with nothing after it gives an empty text, meaning the store
        // opened without trouble.
        var best = int.Parse(lines.Single(l => l.StartsWith("best ", StringComparison.Ordinal))[5..], System.Globalization.CultureInfo.InvariantCulture);
        return (best, lines.Single(l => l.StartsWith("problem", StringComparison.Ordinal))["problem".Length..].Trim(), errors);
    }

    /// <summary>This test assembly run as a helper program; a lock holder is returned once it holds the lock.</summary>
    internal static Process StartChild(string command, string db, string? user = null)
    {
        // The dotnet command line sets this variable for the processes it starts, so the helper
        // runs on the same host as the tests; otherwise the one on the PATH is used.
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var info = new ProcessStartInfo(user is null ? dotnet : "setpriv")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (user is not null)
        {
            // Everything after "--" is the command setpriv runs once it has changed user and
            // group. Changing user needs root, and the test above names a user only when it runs
            // as root.
            foreach (var arg in new[] { "--reuid", user, "--regid", "nogroup", "--clear-groups", "--", dotnet })
            {
                info.ArgumentList.Add(arg);
            }

            // The other user has no home of its own to write the runtime's files in.
            info.Environment["HOME"] = "/tmp";
            info.Environment["DOTNET_CLI_HOME"] = "/tmp";
        }

        foreach (var arg in new[] { typeof(StoreWriterProgram).Assembly.Location, command, db })
        {
            info.ArgumentList.Add(arg);
        }

        var process = Process.Start(info) ?? throw new InvalidOperationException("the helper did not start");
        // Blocks until the helper's first line, because a caller that went on sooner could open
        // the file before it was locked.
        if (command == StoreWriterProgram.LockHolder)
        {
            var first = process.StandardOutput.ReadLine();
            if (first != "locked")
            {
                // Killed before its errors are read: ReadToEnd returns only when the stream
                // closes, which a helper still running would put off.
                process.Kill();
                Assert.Fail($"the lock holder did not lock: {first} {process.StandardError.ReadToEnd()}");
            }
        }

        return process;
    }

    private static object? Scalar(SqliteConnection c, string sql) => SqliteKeyValueStoreTests.Scalar(c, sql);

    /// <summary>
    /// Queries through the store's own open connection, so a test can see the database as the store
    /// sees it.
    /// </summary>
    private static object? Scalar(SqliteDatabase c, string sql) => c.Scalar(sql);

    private static void Exec(SqliteConnection c, string sql) => SqliteKeyValueStoreTests.Exec(c, sql);
}
