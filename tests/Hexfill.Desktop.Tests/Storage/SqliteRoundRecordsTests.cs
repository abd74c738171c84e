/*
 * Checks how SqliteRoundRecords keeps finished rounds and daily attempts in the database file of
 * the key-value store: adding its tables to older files, surviving failed writes, reporting
 * damaged rows and computing statistics. The records object is built on an open store and must be
 * disposed before it. Add and Keep hand over data, and Flush waits until it is written and tells
 * whether that worked, so tests call it before they look at the tables. They do that through a
 * separate connection from Open, with Rows and Dump turning tables into text that can be compared.
 */
using System.Text;
using Hexfill.Desktop.Services;
using Hexfill.Desktop.Storage;
using Hexfill.Game.Board;
using Hexfill.Game.Player;
using Hexfill.Game.Records;
using Microsoft.Data.Sqlite;

namespace Hexfill.Desktop.Tests.Storage;

public sealed class SqliteRoundRecordsTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly RecordingLog log = new();

    private string DbPath => folder.File(SqliteKeyValueStore.FileName);

    public void Dispose() => folder.Dispose();

    [Fact]
    public void A_database_of_todays_game_gains_the_rounds_table_once_and_keeps_every_value()
    {
        // A file as the game writes it today: settings of both kinds, analytics and purchases.
        using (var store = new SqliteKeyValueStore(DbPath, log))
        {
            store.SetInt(StoredKeys.BestScorePrefix + "Classic", 4210);
            store.SetString(StoredKeys.GameProgressPrefix + "Blast", "{\"gridData\":[\"x\"]}");
            store.SetString("empty", "");
            // Both schemas must be in place before the next statement, which inserts into their
            // tables.
            Assert.True(store.ExecuteSchema(AnalyticsDatabase.Schema + SandboxStore.Schema));
            store.connection!.Execute("INSERT INTO analytics_events (at, service, name, params) VALUES ('2026-12-01', 'first', 'game_over', '{\"score\":7}');"
                + "INSERT INTO store_purchases VALUES ('t1', 'remove_ads', '2026-12-02')");
        }

        // The two tables left out are the ones the records may add. Whatever else is in the file
        // must give the same text afterwards.
        var before = Dump("rounds", "daily");
        // This seed is above long.MaxValue, while an SQLite integer is signed. It is 2^64 - 6, so
        // the column holds -6.
        var record = Record(score: 880, seed: ulong.MaxValue - 5);
        // The first opening adds the table and a round. The second meets a file already brought up
        // to date and must neither change it nor add a row.
        for (var open = 0; open < 2; open++)
        {
            using var store = new SqliteKeyValueStore(DbPath, log);
            // Declared after the store, so it is disposed first, while the connection it uses is
            // still open.
            using var rounds = new SqliteRoundRecords(store, log);
            if (open == 0)
            {
                rounds.Add(record);
                Assert.True(rounds.Flush(TimeSpan.FromSeconds(10)));
            }

            Assert.Equal(4210, store.GetInt(StoredKeys.BestScorePrefix + "Classic"));
        }

        Assert.Equal(before, Dump("rounds", "daily"));
        using var db = Open();
        Assert.Equal(SqliteRoundRecords.SchemaVersion, Scalar(db, "PRAGMA user_version"));
        // Reads in column order: id 1, mode 1, start, end, 250500 ms (4 min 10.5 s), score, lines,
        // pieces, rescue used as 1, ending, seed. The gap between the two bars is the NULL start
        // state. Moves are joined by semicolons, and a rescue is an R with its time.
        Assert.Equal(
            "1|1|2026-12-24T03:00:00.000Z|2026-12-24T03:04:10.500Z|250500|880|9|3|1|home|-6||0,3,2,5,1520;R,40210;2,0,0,0,41000",
            Rows(db, "SELECT * FROM rounds"));
        Assert.Equal(2L, Scalar(db, "SELECT count(*) FROM sqlite_master WHERE type = 'index' AND tbl_name = 'rounds'"));
        // The unchecked cast turns -6 back into ulong.MaxValue - 5, so no bit of the seed is lost.
        Assert.Equal(unchecked((ulong)(long)Scalar(db, "SELECT seed FROM rounds")), record.seed);
    }

    [Fact]
    public void A_database_of_the_rounds_step_gains_the_daily_table_and_keeps_every_setting_and_round()
    {
        // A file as today's released game leaves it: settings, and the rounds table at step 1 with a round.
        using (var store = new SqliteKeyValueStore(DbPath, log))
        {
            // The keys are written out instead of taken from StoredKeys, so this stays an old file
            // even if a constant changes.
            store.SetInt("bestScore_Classic", 4210);
            store.SetString("gameProgress_Classic", "{\"gridData\":[\"True-empty\"],\"score\":60}");
            store.SetString("currentLang", "DE");
            // With user_version at 1 and the rounds table present, opening has to add the daily
            // table alone and move the version to 2. The round is inserted by SQL, so it does not
            // depend on the code under test.
            store.connection!.Execute(SqliteRoundRecords.Schema + "PRAGMA user_version = 1;"
                + "INSERT INTO rounds VALUES (1, 1, '2026-12-23T03:00:00.000Z', '2026-12-23T03:04:10.500Z', 250500, 880, 9, 3, 0, 'home', -6, NULL, '0,3,2,5,1520')");
        }

        // Here rounds is part of the dump, since the round already in the file must come through
        // unchanged.
        var before = Dump("daily");
        var day = new DateOnly(2026, 12, 24);
        var attempt = new DailyAttempt { day = day, startedAtUtc = new DateTime(2026, 12, 24, 7, 0, 0, DateTimeKind.Utc) };
        for (var open = 0; open < 2; open++)
        {
            using var store = new SqliteKeyValueStore(DbPath, log);
            using var rounds = new SqliteRoundRecords(store, log);
            if (open == 0)
            {
                // Kept at the start and again at the end: the day reads back as last kept, written or not.
                rounds.Keep(attempt);
                attempt.score = 1240;
                attempt.lines = 12;
                attempt.ending = RoundRecord.GridFilled;
                attempt.board = " ⚫🔵\n🟣⚫⚫";
                // The same day is kept twice. The second call must replace the first, as one row
                // for the day is expected in the table below.
                rounds.Keep(attempt);
                Assert.Equal(1240, rounds.Find(day)!.score);
                Assert.True(rounds.Flush(TimeSpan.FromSeconds(10)));
            }

            // On the second pass nothing was kept by this object, so the answer has to come from
            // the table. The 1 for tries is not set anywhere in the test.
            var read = rounds.Find(day)!;
            Assert.Equal((1240, 12, 1, RoundRecord.GridFilled, attempt.board, attempt.startedAtUtc), (read.score, read.lines, read.tries, read.ending, read.board, read.startedAtUtc));
            Assert.Equal(880, rounds.Find(1, out _)!.score);
            Assert.Null(rounds.Find(day.AddDays(-1)));
        }

        Assert.Equal(before, Dump("daily"));
        using var db = Open();
        Assert.Equal(2L, Scalar(db, "PRAGMA user_version"));
        // The board contains a line break, so this single row spans two lines of text.
        Assert.Equal("2026-12-24|2026-12-24T07:00:00.000Z|1240|12|1|grid_filled| ⚫🔵\n🟣⚫⚫", Rows(db, "SELECT * FROM daily"));

        // A row whose day is not a date is left out of the calendar, not read as another day.
        Exec(db, "INSERT INTO daily VALUES ('2026-13-45', '2026-12-23T07:00:00.000Z', 5, 1, 1, NULL, '')");
        using var again = new SqliteKeyValueStore(DbPath, log);
        using var reader = new SqliteRoundRecords(again, log);
        Assert.Equal([day], reader.Between(DateOnly.MinValue, DateOnly.MaxValue).Select(a => a.day));
        // The bad day is dropped without a line in the log.
        Assert.DoesNotContain(log.Lines, l => l.StartsWith("Round records", StringComparison.Ordinal));
    }

    [Fact]
    public void A_later_schema_is_left_as_it_is_and_a_failed_write_keeps_the_round_for_the_next()
    {
        using var store = new SqliteKeyValueStore(DbPath, log);
        using (var db = Open())
        {
            // Version 7 is beyond the step this code knows, 2, and must still be 7 at the end. The
            // trigger makes every INSERT into rounds fail, and its text becomes the error message
            // looked for in the log.
            Exec(db, SqliteRoundRecords.Schema + "PRAGMA user_version = 7;"
                + "CREATE TRIGGER refuse BEFORE INSERT ON rounds BEGIN SELECT RAISE(ABORT, 'no room'); END");
        }

        using var rounds = new SqliteRoundRecords(store, log);
        rounds.Add(Record(score: 1, seed: 1));
        // False says that the write failed. The round is not dropped but stays counted in pending.
        Assert.False(rounds.Flush(TimeSpan.FromSeconds(5)));
        Assert.Equal(1, rounds.pending);
        Assert.Contains(log.Lines, l => l.StartsWith("Round records: could not write to the database (", StringComparison.Ordinal) && l.Contains("no room", StringComparison.Ordinal));

        using (var db = Open())
        {
            Exec(db, "DROP TRIGGER refuse");
        }

        // This Add gives the waiting round its next chance. Both must arrive, the older one first,
        // as the order of ids shows.
        rounds.Add(Record(score: 2, seed: 2));
        Assert.True(rounds.Flush(TimeSpan.FromSeconds(10)));
        using var check = Open();
        Assert.Equal("1\n2", Rows(check, "SELECT score FROM rounds ORDER BY id"));
        Assert.Equal(7L, Scalar(check, "PRAGMA user_version"));
        // One failure, one line: the later success adds none with this prefix.
        Assert.Single(log.Lines, l => l.StartsWith("Round records:", StringComparison.Ordinal));
    }

    [Fact]
    public void A_kept_round_reads_back_whole_and_a_damaged_or_missing_one_says_why()
    {
        using var store = new SqliteKeyValueStore(DbPath, log);
        using var rounds = new SqliteRoundRecords(store, log);
        // There is no rounds table yet, so the problem says that the round could not be read. That
        // differs from "there is no round 3" below, where the table exists and the row does not.
        Assert.Null(rounds.Find(1, out var none));
        Assert.StartsWith("round 1 could not be read (", none, StringComparison.Ordinal);

        var record = Record(score: 640, seed: ulong.MaxValue);
        rounds.Add(record);
        rounds.Add(Record(score: 1, seed: 2));
        Assert.True(rounds.Flush(TimeSpan.FromSeconds(10)));

        var read = rounds.Find(1, out var problem);
        Assert.Null(problem);
        Assert.NotNull(read);
        // The id comes from the table; the other values must equal what was added. Moves are
        // compared separately, item by item, because a list inside a tuple would be compared by
        // reference.
        Assert.Equal(
            (1L, record.mode, record.startedAtUtc, record.endedAtUtc, record.roundTimeMs, record.score, record.lines, record.piecesPlaced, record.rescueUsed, record.ending, record.seed, record.startState),
            (read.id, read.mode, read.startedAtUtc, read.endedAtUtc, read.roundTimeMs, read.score, read.lines, read.piecesPlaced, read.rescueUsed, read.ending, read.seed, read.startState));
        Assert.Equal(record.moves, read.moves);

        using (var db = Open())
        {
            // The first move has its five numbers, but zz is no move. Moves are counted from one
            // in the message, hence "move 2".
            Exec(db, "UPDATE rounds SET moves = '0,1,2,0,10;zz' WHERE id = 2");
        }

        Assert.Null(rounds.Find(2, out problem));
        Assert.Equal("round 2 is damaged (move 2 is damaged)", problem);
        Assert.Null(rounds.Find(3, out problem));
        Assert.Equal("there is no round 3", problem);
    }

    [Fact]
    public void A_missing_value_in_tables_made_by_hand_is_reported_as_unreadable_not_thrown()
    {
        using (var db = Open())
        {
            // The tables' names without their NOT NULL rules, as a database tool may leave them.
            Exec(db, "CREATE TABLE rounds (id INTEGER PRIMARY KEY, mode, started_at, ended_at, round_ms, score, lines, pieces, rescue_used, ending, seed, start_state, moves);"
                + "CREATE TABLE daily (day TEXT PRIMARY KEY, started_at, score, lines, tries, ending, board);"
                + "INSERT INTO rounds VALUES (1, 1, '2026-12-23T03:00:00.000Z', NULL, 1000, 5, 1, 1, 0, 'home', 1, NULL, '0,3,2,5,1520');"
                + "INSERT INTO daily VALUES ('2026-12-23', '2026-12-23T03:00:00.000Z', NULL, 1, 1, NULL, 'x')");
        }

        using var store = new SqliteKeyValueStore(DbPath, log);
        using var rounds = new SqliteRoundRecords(store, log, readOnly: true);
        Assert.Null(rounds.Find(1, out var problem));
        Assert.StartsWith("round 1 could not be read (", problem, StringComparison.Ordinal);
        Assert.Empty(rounds.Between(DateOnly.MinValue, DateOnly.MaxValue));
        Assert.Equal(0, rounds.Statistics(GameMode.Classic).played);
        // Three reads came back with nothing, yet two lines are expected. Find hands its reason to
        // the caller in problem.
        Assert.Equal(2, log.Lines.Count(l => l.StartsWith("Round records: ", StringComparison.Ordinal) && l.Contains("could not be read", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_replay_reads_the_rounds_and_keeps_none()
    {
        using var store = new SqliteKeyValueStore(DbPath, log);
        using (var rounds = new SqliteRoundRecords(store, log))
        {
            // There is no Flush here, so disposing the records at the end of the block has to
            // write the round. Finding score 5 below depends on it.
            rounds.Add(Record(score: 5, seed: 5));
        }

        using var replaying = new SqliteRoundRecords(store, log, readOnly: true);
        replaying.Add(Record(score: 6, seed: 6));
        // True because nothing is waiting: a read-only object takes the Add without keeping the
        // round.
        Assert.True(replaying.Flush(TimeSpan.FromSeconds(5)));
        Assert.Equal(5, replaying.Find(1, out _)?.score);
        Assert.Null(replaying.Find(2, out _));
    }

    [Fact]
    public void The_statistics_read_from_the_table_match_the_rounds_kept_and_each_query_searches_an_index()
    {
        using var store = new SqliteKeyValueStore(DbPath, log);
        using var rounds = new SqliteRoundRecords(store, log);

        // Before any round ended there is no table: empty figures, and nothing in the log.
        Assert.Equal(0, rounds.Statistics(GameMode.Classic).played);
        Assert.DoesNotContain(log.Lines, l => l.Contains("statistics", StringComparison.Ordinal));

        // The same random rounds in the table and in memory (ties of score and of end time included).
        var memory = new MemoryRoundRecords();
        var random = new Random(17);
        for (var i = 0; i < 300; i++)
        {
            // Scores are multiples of 20 from 0 to 780. That is 40 values for 300 rounds, so ties
            // are certain, and the order of equal scores must match in both versions.
            var record = Record(score: random.Next(0, 40) * 20, seed: (ulong)i);
            // The upper bound is exclusive, so modes 1 to 3 occur. Advance gets no round and
            // serves as the empty case below.
            record.mode = (GameMode)random.Next(1, 4);
            record.endedAtUtc = record.endedAtUtc.AddMinutes(random.Next(0, 200));
            record.lines = random.Next(0, 9);
            record.piecesPlaced = random.Next(1, 60);
            record.roundTimeMs = random.Next(1000, 900_000);
            record.rescueUsed = random.Next(4) == 0;
            record.startState = random.Next(10) == 0 ? "{}" : null;
            rounds.Add(record);
            // Each side gets an object of its own, so nothing that one does to a record can reach
            // the other.
            var copy = Record(record.score, record.seed);
            (copy.mode, copy.endedAtUtc, copy.lines, copy.piecesPlaced, copy.roundTimeMs, copy.rescueUsed, copy.startState) =
                (record.mode, record.endedAtUtc, record.lines, record.piecesPlaced, record.roundTimeMs, record.rescueUsed, record.startState);
            memory.Add(copy);
        }

        // All 300 rounds have to be in the table before the sums are compared.
        Assert.True(rounds.Flush(TimeSpan.FromSeconds(10)));
        foreach (var mode in new[] { GameMode.Classic, GameMode.Timed, GameMode.Blast, GameMode.Advance })
        {
            var read = rounds.Statistics(mode);
            var expected = memory.Statistics(mode);
            Assert.Equal(
                (expected.played, expected.best, expected.averageOfLatest, expected.lines, expected.pieces, expected.timeMs, expected.rescues),
                (read.played, read.best, read.averageOfLatest, read.lines, read.pieces, read.timeMs, read.rescues));
            Assert.Equal(expected.latestScores, read.latestScores);
            Assert.Equal(expected.top, read.top);
        }

        // Guards against comparing empty figures with empty figures. About 100 of the 300 rounds
        // fall to each mode, and the fixed seed keeps the number the same.
        Assert.True(rounds.Statistics(GameMode.Classic).played > 50);
        Assert.Equal(0, rounds.Statistics(GameMode.Advance).played);

        using var db = Open();
        foreach (var query in new[] { SqliteRoundRecords.StatisticsSums, SqliteRoundRecords.StatisticsLatest, SqliteRoundRecords.StatisticsTop })
        {
            // Rows binds no parameters, so the mode is put into the text. In the plan, TEMP B-TREE
            // would mean that SQLite sorts the rows itself instead of taking them in index order.
            var plan = Rows(db, "EXPLAIN QUERY PLAN " + query.Replace("$mode", "1", StringComparison.Ordinal));
            Assert.Contains("USING INDEX rounds_by_mode", plan, StringComparison.Ordinal);
            Assert.DoesNotContain("TEMP B-TREE", plan, StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// The times fit together: 03:00:00 to 03:04:10.500 is 250.5 seconds, or 250,500 ms. The moves
    /// include a rescue, in line with rescueUsed. Each call builds a new object with its own moves,
    /// so a test may change one freely.
    /// </summary>
    private static RoundRecord Record(int score, ulong seed) => new()
    {
        mode = GameMode.Classic,
        startedAtUtc = new DateTime(2026, 12, 24, 3, 0, 0, DateTimeKind.Utc),
        endedAtUtc = new DateTime(2026, 12, 24, 3, 4, 10, 500, DateTimeKind.Utc),
        roundTimeMs = 250_500,
        score = score,
        lines = 9,
        piecesPlaced = 3,
        rescueUsed = true,
        ending = RoundRecord.Home,
        seed = seed,
        moves = [new(0, 3, 2, 5, 1520), RecordedMove.Rescue(40210), new(2, 0, 0, 0, 41000)],
    };

    /// <summary>
    /// With pooling off, disposing the connection really closes the file. The file is created if
    /// missing, which the test with hand-made tables relies on.
    /// </summary>
    private SqliteConnection Open()
    {
        var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = DbPath, Pooling = false }.ToString());
        db.Open();
        return db;
    }

    private static void Exec(SqliteConnection db, string sql)
    {
        using var command = db.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    /// <summary>
    /// Unboxes a long, the type given for an INTEGER, so it suits queries with one whole number as
    /// their result. A text would throw.
    /// </summary>
    private static long Scalar(SqliteConnection db, string sql)
    {
        using var command = db.CreateCommand();
        command.CommandText = sql;
        return (long)command.ExecuteScalar()!;
    }

    /// <summary>
    /// One line per row, with fields split by bars. NULL and an empty text look the same here, so a
    /// test that must tell them apart needs another way. Without rows the result is empty.
    /// </summary>
    private static string Rows(SqliteConnection db, string sql)
    {
        using var command = db.CreateCommand();
        command.CommandText = sql;
        using var reader = command.ExecuteReader();
        var rows = new List<string>();
        while (reader.Read())
        {
            var fields = new string[reader.FieldCount];
            for (var i = 0; i < fields.Length; i++)
            {
                // The invariant culture keeps numbers the same on every machine.
                fields[i] = reader.IsDBNull(i) ? "" : Convert.ToString(reader.GetValue(i), System.Globalization.CultureInfo.InvariantCulture)!;
            }

            rows.Add(string.Join('|', fields));
        }

        return string.Join('\n', rows);
    }

    /// <summary>Every table but those in <paramref name="except"/>, its layout and its rows, as text.</summary>
    private string Dump(params string[] except)
    {
        // Reads through a connection of its own. The callers have closed their stores by then, so
        // the text shows what is in the file and not what a store holds in memory.
        using var db = Open();
        var text = new StringBuilder();
        // SQLite's own tables are skipped, and sorting by name keeps the text the same whatever
        // order the tables were made in.
        foreach (var table in Rows(db, "SELECT name FROM sqlite_master WHERE type = 'table' AND name NOT LIKE 'sqlite_%' ORDER BY name").Split('\n'))
        {
            if (!except.Contains(table))
            {
                // The CREATE statement is included, so a changed column shows even in an empty
                // table. Sorting by the first column makes the text independent of how the rows
                // are stored.
                text.Append(Rows(db, $"SELECT sql FROM sqlite_master WHERE name = '{table}'")).Append('\n')
                    .Append(Rows(db, $"SELECT * FROM \"{table}\" ORDER BY 1")).Append("\n\n");
            }
        }

        return text.ToString();
    }
}
