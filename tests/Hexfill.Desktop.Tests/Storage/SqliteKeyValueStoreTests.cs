/*
 * Checks that SqliteKeyValueStore keeps its values through reopening, damaged files, a full disk,
 * killed processes and several writers at once. The usual path is to write through one store,
 * dispose it, open another on the same DbPath and compare values, isPersisting and log lines. The
 * log is shared by the stores a test opens, so its line count covers them together. Tests with
 * more than one process start this assembly as a writer through StartWriter, which reports the
 * values the child prints and gathers its error output in errors.
 */
using System.Diagnostics;
using System.Globalization;
using Hexfill.Desktop.Storage;
using Microsoft.Data.Sqlite;

namespace Hexfill.Desktop.Tests.Storage;

public sealed class SqliteKeyValueStoreTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly RecordingLog log = new();

    // What the child writers printed to standard error: their log lines.
    private readonly System.Text.StringBuilder errors = new();

    private string DbPath => folder.File(SqliteKeyValueStore.FileName);

    public void Dispose() => folder.Dispose();

    [Fact]
    public void Values_keep_their_kind_across_a_reopen()
    {
        using (var store = new SqliteKeyValueStore(DbPath, log))
        {
            store.SetInt("int", -7);
            store.SetInt("min", int.MinValue);
            store.SetInt("max", int.MaxValue);
            store.SetString("text", "héllo, 世界");
            store.SetString("empty", "");
            // The same key is set as an integer and then as a text. The second write must clear
            // the first column, or the row would hold two kinds.
            store.SetInt("kind_changed", 1);
            store.SetString("kind_changed", "now a text");
            store.SetString("gone", "x");
            store.DeleteKey("gone");
            // The same checks run on the store that wrote and on the reopened one, so answers
            // given from memory and answers loaded from the file must agree.
            Check(store);
        }

        using (var reopened = new SqliteKeyValueStore(DbPath, log))
        {
            Check(reopened);

            var c = reopened.connection!;
            Assert.Equal(
                "CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, int_value INTEGER, text_value TEXT)",
                Scalar(c, "SELECT sql FROM sqlite_master WHERE name = 'prefs'"));
            // The comparison is true when both columns are NULL or both are filled. A row with 1
            // and 'now a text' gives 0 = 0 and would be counted, so a count of zero means that
            // exactly one column is set in every row.
            Assert.Equal(0L, Scalar(c, "SELECT count(*) FROM prefs WHERE (int_value IS NULL) = (text_value IS NULL)"));
            Assert.Equal("wal", Scalar(c, "PRAGMA journal_mode"));
            // The journal mode is stored in the file, but synchronous belongs to the connection
            // and has to be set at each opening. The value 1 is NORMAL.
            Assert.Equal(1L, Scalar(c, "PRAGMA synchronous"));
        }

        Assert.Empty(log.Lines);

        static void Check(SqliteKeyValueStore s)
        {
            Assert.Equal(-7, s.GetInt("int"));
            Assert.Equal(int.MinValue, s.GetInt("min"));
            Assert.Equal(int.MaxValue, s.GetInt("max"));
            Assert.Equal("héllo, 世界", s.GetString("text"));
            Assert.True(s.HasKey("empty"));
            // A stored empty text is a value, so it wins over the default.
            Assert.Equal("", s.GetString("empty", "default"));
            Assert.Equal("now a text", s.GetString("kind_changed"));
            Assert.False(s.HasKey("gone"));
            Assert.False(s.HasKey("never"));

            // The wrong kind, or no key, gives the caller's default.
            Assert.Equal("default", s.GetString("int", "default"));
            Assert.Equal(42, s.GetInt("text", 42));
            Assert.Equal(5, s.GetInt("kind_changed", 5));
            Assert.Equal(9, s.GetInt("gone", 9));
            Assert.Equal(0, s.GetInt("never"));
            Assert.Equal("", s.GetString("never"));
        }
    }

    /// <summary>
    /// The names are the cases of the switch in MakeUnreadable and have to match it exactly,
    /// because an unmatched name makes no file at all.
    /// </summary>
    public static TheoryData<string> UnreadableFiles => ["not a database", "prefs of another layout", "damaged pages", "a folder"];

    [Theory]
    [MemberData(nameof(UnreadableFiles))]
    public void An_unreadable_file_is_moved_aside_and_a_fresh_one_started(string damage)
    {
        MakeUnreadable(damage);
        // Taken before the store opens, since opening is what moves the files. The -shm file is
        // noted by presence only, as its content may change.
        var before = Snapshot(DbPath);
        var hadIndex = File.Exists(DbPath + "-shm");

        using (var store = new SqliteKeyValueStore(DbPath, log))
        {
            var line = Assert.Single(log.Lines);
            Assert.Contains("moved it aside as hexfill.db.corrupt-", line, StringComparison.Ordinal);
            Assert.DoesNotContain('\n', line);
            // Matters for the table of another layout, which has a row named old: nothing from the
            // damaged file may turn up in the fresh one.
            Assert.False(store.HasKey("old"));
            Assert.True(store.isPersisting);
            store.SetInt("fresh", 1);
        }

        // The damaged set is kept whole under the new name: the file and whatever -wal/-shm it had.
        var aside = Directory.GetFileSystemEntries(folder.path, "hexfill.db.corrupt-*")
            .Where(p => !p.EndsWith("-wal", StringComparison.Ordinal) && !p.EndsWith("-shm", StringComparison.Ordinal))
            .ToArray();
        // Without the filter above, the "not a database" case would give three names here: the
        // file, its -wal and its -shm.
        var asidePath = Assert.Single(aside);
        Assert.Matches(@"hexfill\.db\.corrupt-\d{8}T\d{6}Z$", asidePath);
        // For the folder case both sides read "folder|", which shows that a folder was moved as a
        // folder.
        Assert.Equal(before, Snapshot(asidePath));
        Assert.True(!hadIndex || File.Exists(asidePath + "-shm"), "the -shm file stayed behind");

        using var reopened = new SqliteKeyValueStore(DbPath, log);
        Assert.Equal(1, reopened.GetInt("fresh"));
        // Still the one line from the first opening, so the fresh file was read without complaint.
        Assert.Single(log.Lines);
    }

    [Fact]
    public void A_file_removed_while_the_game_runs_is_written_again_from_memory()
    {
        using (var store = new SqliteKeyValueStore(DbPath, log))
        {
            store.SetInt("a", 1);
            store.SetString("b", "two");
            // On Unix an open file can be deleted, and the connection then goes on with a file
            // that has no name. The next write has to notice this and put a and b, as well as c,
            // into a new file.
            foreach (var f in Directory.GetFiles(folder.path))
            {
                File.Delete(f);
            }

            store.SetInt("c", 3);
            Assert.Single(log.Lines);
            Assert.True(store.isPersisting);
        }

        using var reopened = new SqliteKeyValueStore(DbPath, log);
        Assert.Equal((1, "two", 3), (reopened.GetInt("a"), reopened.GetString("b"), reopened.GetInt("c")));
        Assert.Single(log.Lines);
    }

    [Fact]
    public void A_full_disk_keeps_values_in_memory_and_saves_them_once_there_is_room()
    {
        var big = new string('x', 64 * 1024);
        using (var store = new SqliteKeyValueStore(DbPath, log))
        {
            store.SetString("small", "s");
            var c = store.connection!;
            // The limit is set to the present size, so the file cannot grow. A text of 64 KB needs
            // new pages and its write fails as on a full disk.
            Exec(c, "PRAGMA max_page_count = " + Scalar(c, "PRAGMA page_count"));

            store.SetString("big1", big);
            store.SetString("big2", big);
            // Two writes failed but one line is logged, and it names the first key.
            var line = Assert.Single(log.Lines);
            Assert.Contains("\"big1\"", line, StringComparison.Ordinal);
            Assert.False(store.isPersisting);
            // The value is not in the file at this point, so it can only come from memory.
            Assert.Equal(big, store.GetString("big2"));

            Exec(c, "PRAGMA max_page_count = 1000000");
            // A later write is what brings the waiting values to the file: this small one has to
            // carry big1 and big2 with it.
            store.SetInt("after", 1);
            Assert.True(store.isPersisting);
            // The count goes from one to two with this write, so the return to saving is logged as
            // well.
            Assert.Equal(2, log.Lines.Count);
        }

        using var reopened = new SqliteKeyValueStore(DbPath, log);
        Assert.Equal((big, big, 1), (reopened.GetString("big1"), reopened.GetString("big2"), reopened.GetInt("after")));
    }

    [Fact]
    public void A_folder_that_cannot_hold_the_file_leaves_a_working_store_in_memory()
    {
        // A plain file stands where the path needs a folder, so neither the folder nor the
        // database in it can be created.
        File.WriteAllText(folder.File("blocker"), "a file where the data folder should be");

        using var store = new SqliteKeyValueStore(Path.Combine(folder.File("blocker"), SqliteKeyValueStore.FileName), log);
        // Ten writes are made without a file. The last pair, 4 and "v4", must read back, and the
        // log must not grow with each write.
        for (var i = 0; i < 5; i++)
        {
            store.SetInt("n", i);
            store.SetString("s", "v" + i);
        }

        Assert.Equal((4, "v4"), (store.GetInt("n"), store.GetString("s")));
        Assert.False(store.isPersisting);
        Assert.Null(store.connection);

        // What went wrong is said once, not at every write.
        Assert.Contains("cannot read", Assert.Single(log.Lines), StringComparison.Ordinal);
    }

    [Fact]
    public void A_process_killed_mid_write_keeps_every_acknowledged_write()
    {
        // The fixed seed repeats the sequence of delays, though the point where the kill lands
        // still depends on the machine.
        var random = new Random(20261223);
        // Carried from round to round, because the next child goes on with the same file.
        var stored = 0;
        for (var round = 0; round < 3; round++)
        {
            var acknowledged = 0;
            using (var child = StartWriter(DbPath, "counter", 0, v => acknowledged = v))
            {
                // The value is set on the thread that reads the child's output, hence the volatile
                // read. Waiting for 50 values beyond the last stored one makes sure that this
                // round's child has really written before it is killed.
                WaitUntil(() => Volatile.Read(ref acknowledged) >= stored + 50, child);
                Thread.Sleep(random.Next(0, 40));
                child.Kill(); // SIGKILL on Unix: no handler, no flush, no close
                child.WaitForExit(); // also drains the lines already printed
            }

            using var store = new SqliteKeyValueStore(DbPath, log);
            stored = store.GetInt("counter");
            // The kill can fall after a value is stored and before it is printed. With 137
            // acknowledged the file may hold 137 or 138; 136 would be a lost write.
            Assert.InRange(stored, acknowledged, acknowledged + 1);

            // The text follows the integer in each step, so it is at most one step behind.
            Assert.InRange(int.Parse(store.GetString("counter_text"), CultureInfo.InvariantCulture), stored - 1, stored);
            // Looks at the structure of the whole file, which could be broken even where the two
            // values read well.
            Assert.Equal("ok", Scalar(store.connection!, "PRAGMA integrity_check"));
        }

        Assert.Empty(log.Lines);
        Assert.Equal("", errors.ToString());
    }

    [Fact]
    public void Two_copies_of_the_game_write_to_the_same_file_at_once()
    {
        const int Writes = 400;
        // Two children and this process write to one file, each under its own key. A write lost to
        // a lock would show as an error line or as a final value below 400.
        using var a = StartWriter(DbPath, "a", Writes, _ => { });
        using var b = StartWriter(DbPath, "b", Writes, _ => { });
        using (var here = new SqliteKeyValueStore(DbPath, log))
        {
            for (var i = 1; i <= Writes; i++)
            {
                here.SetInt("here", i);
            }
        }

        foreach (var child in new[] { a, b })
        {
            Assert.True(child.WaitForExit(60_000), "writer still running");
            Assert.Equal(0, child.ExitCode);
        }

        Assert.Equal("", errors.ToString());
        // Opened after the writers are done, so the values of all three come from the file.
        using var store = new SqliteKeyValueStore(DbPath, log);
        Assert.Equal((Writes, Writes, Writes), (store.GetInt("a"), store.GetInt("b"), store.GetInt("here")));
        Assert.Equal(Writes.ToString(CultureInfo.InvariantCulture), store.GetString("b_text"));
        Assert.Empty(log.Lines);
    }

    /// <summary>Runs this test assembly as the writer program; each printed value reaches <paramref name="onAcknowledged"/>.</summary>
    private Process StartWriter(string db, string key, int count, Action<int> onAcknowledged)
    {
        // The dotnet command line sets DOTNET_HOST_PATH, which lets the child run on the same
        // host. Without it, dotnet is looked up on the PATH.
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // The host takes the assembly first and passes on the rest in this order. ArgumentList
        // quotes each item, so a path with spaces stays one argument.
        foreach (var arg in new[] { typeof(StoreWriterProgram).Assembly.Location, StoreWriterProgram.Command, db, key, count.ToString(CultureInfo.InvariantCulture) })
        {
            info.ArgumentList.Add(arg);
        }

        var process = new Process { StartInfo = info };
        // Called on another thread. At the end of the stream Data is null, which does not parse,
        // and so it is passed over like any line that is not a number.
        process.OutputDataReceived += (_, e) =>
        {
            if (int.TryParse(e.Data, CultureInfo.InvariantCulture, out var v))
            {
                onAcknowledged(v);
            }
        };
        process.ErrorDataReceived += (_, e) =>
        {
            if (!string.IsNullOrEmpty(e.Data))
            {
                // Two children can report at the same moment, and StringBuilder does not allow
                // appends from several threads.
                lock (errors)
                {
                    errors.AppendLine(e.Data);
                }
            }
        };
        process.Start();
        // Reading can begin only once the process has started. The handlers are attached before
        // that, so no line is missed.
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    /// <summary>
    /// Polls every 2 ms. A child that exits early fails the test at once with its error output,
    /// instead of using up the 60 seconds.
    /// </summary>
    private void WaitUntil(Func<bool> condition, Process child)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.False(child.HasExited, "writer stopped early: " + errors);
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(60), "writer too slow");
            Thread.Sleep(2);
        }
    }

    private void MakeUnreadable(string damage)
    {
        switch (damage)
        {
            case "not a database":
                File.WriteAllText(DbPath, string.Concat(Enumerable.Repeat("this is not a database\n", 200)));
                File.WriteAllText(DbPath + "-wal", "stale log");
                File.WriteAllText(DbPath + "-shm", "stale index");
                break;
            case "prefs of another layout":
                // Without pooling the file is really closed at the end of the scope; a pooled
                // connection would keep it open while the store tries to move it.
                using (var c = new SqliteConnection($"Data Source={DbPath};Pooling=False"))
                {
                    c.Open();
                    // A sound database whose prefs table lacks the expected columns, so the layout
                    // alone is what makes it unreadable.
                    Exec(c, "CREATE TABLE prefs (name TEXT, value INTEGER); INSERT INTO prefs VALUES ('old', 1)");
                }

                break;
            case "damaged pages":
                // 300 texts of 100 characters take several pages. Closing the store brings the log
                // into the main file, so the rows are in the bytes read below.
                using (var store = new SqliteKeyValueStore(DbPath, log))
                {
                    for (var i = 0; i < 300; i++)
                    {
                        store.SetString("old" + i, new string('v', 100));
                    }
                }

                // Everything after the first page (the schema) becomes noise.
                var bytes = File.ReadAllBytes(DbPath);
                // 4096 is SQLite's default page size. Page one stays whole, so the file still
                // passes as a database and the damage shows when the rows are read.
                Array.Fill(bytes, (byte)0xA5, 4096, bytes.Length - 4096);
                File.WriteAllBytes(DbPath, bytes);
                break;
            case "a folder":
                Directory.CreateDirectory(DbPath);
                break;
        }
    }

    /// <summary>
    /// The file and its -wal log, for comparing before and after; an empty log counts as none. The -shm
    /// index is left out: SQLite rebuilds it from the log whenever the file is opened.
    /// </summary>
    private static string Snapshot(string path)
    {
        var wal = path + "-wal";
        var log = File.Exists(wal) ? Convert.ToHexString(File.ReadAllBytes(wal)) : "";
        var main = File.Exists(path) ? Convert.ToHexString(File.ReadAllBytes(path)) : Directory.Exists(path) ? "folder" : "none";
        return main + "|" + log;
    }

    /// <summary>Runs where file systems can be mounted (Linux, as root, allowed to mount); skipped, with the reason, elsewhere.</summary>
    public sealed class MountFactAttribute : FactAttribute
    {
        /// <summary>
        /// The probe mounts a file system, so it runs once and its answer is shared by all uses of
        /// the attribute. Null means that mounting works; a text is the reason for skipping.
        /// </summary>
        private static readonly Lazy<string?> Missing = new(() =>
        {
            if (!OperatingSystem.IsLinux() || Environment.UserName != "root")
            {
                return "mounting a small file system needs Linux and root";
            }

            var probe = Path.Combine(Path.GetTempPath(), "hexfill-mount-probe-" + Environment.ProcessId);
            Directory.CreateDirectory(probe);
            try
            {
                // The unmount is tried only after a successful mount, and both must return 0.
                return Run("mount", "-t", "tmpfs", "-o", "size=64k", "tmpfs", probe) == 0 && Run("umount", probe) == 0
                    ? null
                    : "this machine does not allow mounting a file system";
            }
            finally
            {
                Directory.Delete(probe);
            }
        });

        /// <summary>
        /// xUnit reads Skip from the attribute, so it has to be set by the time the constructor
        /// ends.
        /// </summary>
        public MountFactAttribute()
        {
            if (Missing.Value is { } reason)
            {
                Skip = reason;
            }
        }
    }

    /// <summary>Runs a system tool (mount, umount); its exit code.</summary>
    internal static int Run(string program, params string[] args)
    {
        var info = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }

        using var p = Process.Start(info)!;
        p.StandardError.ReadToEnd();
        p.WaitForExit();
        return p.ExitCode;
    }

    /// <summary>
    /// Integers come back as long, which is why callers compare with 0L and 1L. No row gives null.
    /// </summary>
    internal static object? Scalar(SqliteConnection c, string sql)
    {
        using var command = c.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    internal static void Exec(SqliteConnection c, string sql)
    {
        using var command = c.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    /// <summary>
    /// The same two names for the other connection type, so a test reads alike whichever one it
    /// holds.
    /// </summary>
    internal static object? Scalar(SqliteDatabase c, string sql) => c.Scalar(sql);

    internal static void Exec(SqliteDatabase c, string sql) => c.Execute(sql);
}
