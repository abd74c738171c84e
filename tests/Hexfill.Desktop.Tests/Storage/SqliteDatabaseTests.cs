/*
 * Runs SqliteDatabase against a real file and checks values, errors, transactions and lock waits.
 * xUnit builds a new instance of the class for every test, so folder and the t.db in it are not
 * shared between tests. A test opens one or more connections on DbPath, runs SQL through Execute,
 * Prepare or Scalar, and reads the outcome back. Connections are closed by using before Dispose
 * removes the folder.
 */
using System.Diagnostics;
using Hexfill.Desktop.Storage;
using SQLitePCL;

namespace Hexfill.Desktop.Tests.Storage;

public sealed class SqliteDatabaseTests : IDisposable
{
    private readonly TempFolder folder = new();

    private string DbPath => folder.File("t.db");

    public void Dispose() => folder.Dispose();

    [Fact]
    public void Values_go_in_and_come_out_as_they_were_bound()
    {
        using var db = SqliteDatabase.Open(DbPath, DatabaseOpenMode.ReadWriteCreate);
        // After the CREATE come a comment, a lone semicolon and blanks: text with no statement in
        // it, which Execute has to pass over without an error.
        db.Execute("CREATE TABLE t (n INTEGER, s TEXT); -- the table\n;  ");
        using (var insert = db.Prepare("INSERT INTO t VALUES ($n, $s)"))
        {
            // One prepared statement serves three rows, so Run must leave it ready to be bound and
            // run again.
            insert.Bind("$n", long.MinValue).Bind("$s", "").Run();
            insert.Bind("$n", 3_000_000_000L).Bind("$s", "héllo, 世界").Run();
            insert.Bind("$n", -7).Bind("$s", null).Run();
        }

        using var read = db.Prepare("SELECT n, s FROM t ORDER BY rowid");
        Assert.True(read.Read());
        Assert.Equal((long.MinValue, ""), (read.GetInt64(0), read.GetString(1)));
        Assert.True(read.Read());
        Assert.Equal((3_000_000_000L, "héllo, 世界"), (read.GetInt64(0), read.GetString(1)));
        // 3,000,000,000 is above int.MaxValue (2,147,483,647). The narrow read must throw, as a
        // plain cast would wrap to -1,294,967,296.
        Assert.Throws<OverflowException>(() => read.GetInt32(0));
        Assert.True(read.Read());
        Assert.Equal(-7, read.GetInt32(0));
        Assert.True(read.IsNull(1));
        Assert.Throws<InvalidCastException>(() => read.GetString(1));
        Assert.Throws<InvalidCastException>(() => read.GetInt64(1));
        Assert.False(read.Read());

        Assert.Equal(3L, db.Scalar("SELECT count(*) FROM t"));
        // No row has n = 1, and a query without rows gives null.
        Assert.Null(db.Scalar("SELECT n FROM t WHERE n = 1"));
        Assert.Throws<ArgumentException>(() => db.Prepare("SELECT 1; SELECT 2"));
        Assert.Throws<ArgumentException>(() => db.Prepare("SELECT $a").Bind("$b", 1));
    }

    public static TheoryData<string, int, string> Failures => new()
    {
        // The file opens; the first read of it finds no database.
        { "not a database", raw.SQLITE_NOTADB, "SQLite Error 26: 'file is not a database'." },
        { "missing, read only", raw.SQLITE_CANTOPEN, "SQLite Error 14: 'unable to open database file'." },
        { "bad statement", raw.SQLITE_ERROR, "SQLite Error 1: 'no such table: nowhere'." },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failure_carries_sqlites_codes_and_message_and_holds_nothing_open(string fault, int code, string message)
    {
        if (fault == "not a database")
        {
            File.WriteAllText(DbPath, new string('x', 4096));
        }

        // Stays null when Open itself throws, so the checks on the handle below run only for a
        // connection that was really opened.
        SqliteDatabase? db = null;
        var e = Assert.Throws<DatabaseException>(() =>
        {
            db = SqliteDatabase.Open(DbPath, fault.StartsWith("missing", StringComparison.Ordinal) ? DatabaseOpenMode.ReadOnly : DatabaseOpenMode.ReadWriteCreate);
            db.Execute(fault == "bad statement" ? "CREATE TABLE t (x); INSERT INTO nowhere VALUES (1); CREATE TABLE u (x)" : "SELECT count(*) FROM sqlite_master");
        });
        Assert.Equal((code, message), (e.resultCode, e.Message));
        // SQLite keeps the primary code in the low byte of the extended one: 1555, a primary key
        // conflict, gives 1555 & 0xFF = 19.
        Assert.Equal(code, e.extendedResultCode & 0xFF);
        if (db is not null)
        {
            using (db)
            {
                // No statement was left unfinalised, and in a run of them what came before the failure ran, nothing after.
                Assert.Null(raw.sqlite3_next_stmt(db.handle, null));
                if (fault == "bad statement")
                {
                    // Had the run gone on past the failed INSERT, table u would be listed here
                    // too.
                    Assert.Equal("t", db.Scalar("SELECT group_concat(name) FROM sqlite_master"));
                }
            }
        }
    }

    [Fact]
    public void A_transaction_not_committed_leaves_nothing_and_the_connection_usable()
    {
        using var db = SqliteDatabase.Open(DbPath, DatabaseOpenMode.ReadWriteCreate);
        db.Execute("CREATE TABLE t (x INTEGER PRIMARY KEY)");
        Assert.Throws<DatabaseException>(() =>
        {
            // The second INSERT repeats the primary key and throws, so Commit is not reached and
            // leaving the scope disposes the open transaction. The count of 0 shows that the first
            // INSERT went with it.
            using var transaction = db.BeginImmediate();
            db.Execute("INSERT INTO t VALUES (1)");
            db.Execute("INSERT INTO t VALUES (1)");
            transaction.Commit();
        });
        Assert.Equal(0L, db.Scalar("SELECT count(*) FROM t"));

        using (var transaction = db.BeginImmediate())
        {
            db.Execute("INSERT INTO t VALUES (2)");
            transaction.Commit();
        }

        Assert.Equal(2L, db.Scalar("SELECT x FROM t"));
    }

    [Fact]
    public async Task A_statement_locked_out_by_another_connection_waits_for_it_and_gives_up_when_the_wait_runs_out()
    {
        using var holder = SqliteDatabase.Open(DbPath, DatabaseOpenMode.ReadWriteCreate);
        holder.Execute("CREATE TABLE t (x)");
        // IMMEDIATE takes the write lock at once, before any row is written, and holds it until
        // the COMMIT.
        holder.Execute("BEGIN IMMEDIATE");

        using (var impatient = SqliteDatabase.Open(DbPath, DatabaseOpenMode.ReadWrite, waitMilliseconds: 400))
        {
            var clock = Stopwatch.StartNew();
            var e = Assert.Throws<DatabaseException>(() => impatient.Execute("INSERT INTO t VALUES (1)"));
            Assert.True(UnreadableDatabase.IsBusy(e));
            Assert.False(UnreadableDatabase.IsUnreadable(e));
            // Less than 400 ms would mean the statement gave up without using its whole wait.
            Assert.InRange(clock.ElapsedMilliseconds, 400, 5000);
        }

        using var patient = SqliteDatabase.Open(DbPath, DatabaseOpenMode.ReadWrite, waitMilliseconds: 20_000);
        // The COMMIT has to come from another thread, because patient.Execute blocks this one
        // until the lock is free.
        var release = Task.Run(() =>
        {
            Thread.Sleep(300);
            holder.Execute("COMMIT");
        });
        patient.Execute("INSERT INTO t VALUES (1)");
        // Brings any exception from the COMMIT into the test.
        await release;
        Assert.Equal(1L, patient.Scalar("SELECT count(*) FROM t"));
    }
}
