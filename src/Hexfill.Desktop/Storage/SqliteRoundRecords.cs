using System.Globalization;
using Hexfill.Engine.Ports;
using Hexfill.Game.Board;
using Hexfill.Game.Records;

namespace Hexfill.Desktop.Storage;

/// <summary>
/// The finished rounds, in the rounds table of hexfill.db. <see cref="Add"/> only queues the record: a
/// thread of its own writes it on a connection of its own, so the end of a round never waits for the disk.
/// A record that cannot be written stays queued and goes with the next one; nothing is written while the
/// prefs store has no usable file (a file that could not be read is never written). Call <see cref="Add"/>
/// from the main thread. The days of the daily challenge go the same way, in the daily table.
/// </summary>
public sealed class SqliteRoundRecords : IRoundRecords, IDailyRecords, IDisposable
{
    /// <summary>
    /// The schema steps this class owns, counted by <c>PRAGMA user_version</c>: 1 brings the rounds table,
    /// 2 the daily table.
    /// </summary>
    public const int SchemaVersion = 2;

    public const string Schema =
        "CREATE TABLE IF NOT EXISTS rounds (id INTEGER PRIMARY KEY AUTOINCREMENT, mode INTEGER NOT NULL, "
        + "started_at TEXT NOT NULL, ended_at TEXT NOT NULL, round_ms INTEGER NOT NULL, score INTEGER NOT NULL, lines INTEGER NOT NULL, "
        + "pieces INTEGER NOT NULL, rescue_used INTEGER NOT NULL, ending TEXT NOT NULL, seed INTEGER NOT NULL, "
        + "start_state TEXT, moves TEXT NOT NULL);"
        + "CREATE INDEX IF NOT EXISTS rounds_by_mode_score ON rounds (mode, score DESC);"
        + "CREATE INDEX IF NOT EXISTS rounds_by_mode_end ON rounds (mode, ended_at);";

    /// <summary>Step 2: one row a local date ("2026-12-24") of the daily challenge.</summary>
    public const string DailySchema =
        "CREATE TABLE IF NOT EXISTS daily (day TEXT PRIMARY KEY NOT NULL, started_at TEXT NOT NULL, score INTEGER NOT NULL, "
        + "lines INTEGER NOT NULL, tries INTEGER NOT NULL, ending TEXT, board TEXT NOT NULL);";

    private const string KeepDay =
        "INSERT OR REPLACE INTO daily (day, started_at, score, lines, tries, ending, board) VALUES ($day, $started, $score, $lines, $tries, $ending, $board)";

    private const string Insert =
        "INSERT INTO rounds (mode, started_at, ended_at, round_ms, score, lines, pieces, rescue_used, ending, seed, start_state, moves) "
        + "VALUES ($mode, $started, $ended, $roundMs, $score, $lines, $pieces, $rescue, $ending, $seed, $state, $moves)";

    private readonly SqliteKeyValueStore store;
    private readonly ILog log;
    private readonly object gate = new();
    // Rounds and days in the order they came; a day's row also stays in unwrittenDays until it is in the file.
    private readonly List<object> waiting = [];
    private readonly List<object> ready = [];
    private readonly Dictionary<DateOnly, DailyAttempt> unwrittenDays = [];
    private readonly Thread writer;
    private readonly bool readOnly;
    private bool writing;
    private bool stopping;
    private string? problem;
    private bool problemLogged;

    /// <param name="readOnly">Rounds are only read (a replay's own round is not kept).</param>
    public SqliteRoundRecords(SqliteKeyValueStore store, ILog log, bool readOnly = false)
    {
        this.store = store;
        this.log = log;
        this.readOnly = readOnly;
        writer = new Thread(WriteLoop) { IsBackground = true, Name = "Round records" };
        writer.Start();
    }

    /// <summary>The records not yet in the file.</summary>
    public int pending
    {
        get
        {
            lock (gate)
            {
                return waiting.Count + ready.Count + (writing ? 1 : 0);
            }
        }
    }

    public void Add(RoundRecord record) => Queue(record);

    public void Keep(DailyAttempt attempt) => Queue(attempt.Copy());

    private void Queue(object item)
    {
        if (readOnly)
        {
            return;
        }

        ReportProblem();
        lock (gate)
        {
            if (item is DailyAttempt day)
            {
                unwrittenDays[day.day] = day;
            }

            waiting.Add(item);
            // Only a file the store opened and can use is written; otherwise the records wait in memory.
            if (store.connection is not null)
            {
                ready.AddRange(waiting);
                waiting.Clear();
                Monitor.PulseAll(gate);
            }
        }
    }

    /// <summary>Waits until every queued record is written or <paramref name="timeout"/> passes; true when none is left.</summary>
    public bool Flush(TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        lock (gate)
        {
            if (store.connection is not null && waiting.Count > 0)
            {
                ready.AddRange(waiting);
                waiting.Clear();
                Monitor.PulseAll(gate);
            }

            while ((ready.Count > 0 || writing) && DateTime.UtcNow < until)
            {
                Monitor.Wait(gate, until - DateTime.UtcNow);
            }
        }

        ReportProblem();
        return pending == 0;
    }

    public RoundRecord? Find(long id, out string? problem)
    {
        var number = id.ToString(CultureInfo.InvariantCulture);
        try
        {
            using var connection = OpenToRead();
            using var reader = connection.Prepare("SELECT mode, started_at, ended_at, round_ms, score, lines, pieces, rescue_used, ending, seed, start_state, moves FROM rounds WHERE id = $id");
            reader.Bind("$id", id);
            if (!reader.Read())
            {
                problem = "there is no round " + number;
                return null;
            }

            var moves = MoveText.Read(reader.GetString(11), out var damage);
            if (moves is null || !Enum.IsDefined((GameMode)reader.GetInt32(0)))
            {
                problem = "round " + number + " is damaged (" + (damage ?? "its mode is unknown") + ")";
                return null;
            }

            problem = null;
            return new RoundRecord
            {
                id = id,
                mode = (GameMode)reader.GetInt32(0),
                startedAtUtc = ReadStamp(reader.GetString(1)),
                endedAtUtc = ReadStamp(reader.GetString(2)),
                roundTimeMs = reader.GetInt32(3),
                score = reader.GetInt32(4),
                lines = reader.GetInt32(5),
                piecesPlaced = reader.GetInt32(6),
                rescueUsed = reader.GetInt32(7) != 0,
                ending = reader.GetString(8),
                seed = unchecked((ulong)reader.GetInt64(9)),
                startState = reader.IsNull(10) ? null : reader.GetString(10),
                moves = moves,
            };
        }
        catch (Exception e) when (e is DatabaseException or InvalidCastException or FormatException or OverflowException)
        {
            // A file without the table yet, a locked or damaged one, a row of the wrong kinds.
            problem = "round " + number + " could not be read (" + e.Message.ReplaceLineEndings(" ") + ")";
            return null;
        }
    }

    public DailyAttempt? Find(DateOnly day)
    {
        var found = Between(day, day);
        return found.Count == 1 ? found[0] : null;
    }

    /// <summary>The kept days from the file, with those still waiting to be written laid over them.</summary>
    public IReadOnlyList<DailyAttempt> Between(DateOnly first, DateOnly last)
    {
        // Taken before the file is read: a day written meanwhile leaves this list only once it is in the file.
        var unwritten = new List<DailyAttempt>();
        lock (gate)
        {
            foreach (var (day, attempt) in unwrittenDays)
            {
                if (day >= first && day <= last)
                {
                    unwritten.Add(attempt.Copy());
                }
            }
        }

        var days = new SortedDictionary<DateOnly, DailyAttempt>();
        try
        {
            using var connection = OpenToRead();
            using var reader = connection.Prepare("SELECT day, started_at, score, lines, tries, ending, board FROM daily WHERE day BETWEEN $first AND $last ORDER BY day");
            reader.Bind("$first", DayText(first)).Bind("$last", DayText(last));
            while (reader.Read())
            {
                // A row whose day is not a date is skipped, not shown as some other day.
                if (DateOnly.TryParseExact(reader.GetString(0), "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var day))
                {
                    days[day] = new DailyAttempt
                    {
                        day = day,
                        startedAtUtc = ReadStamp(reader.GetString(1)),
                        score = reader.GetInt32(2),
                        lines = reader.GetInt32(3),
                        tries = reader.GetInt32(4),
                        ending = reader.IsNull(5) ? null : reader.GetString(5),
                        board = reader.GetString(6),
                    };
                }
            }
        }
        catch (Exception e) when (e is DatabaseException or InvalidCastException or FormatException or OverflowException)
        {
            LogReadFailure("the daily challenge", e);
        }

        foreach (var attempt in unwritten)
        {
            days[attempt.day] = attempt;
        }

        return [.. days.Values];
    }

    private static string DayText(DateOnly day) => day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    private void LogReadFailure(string what, Exception e)
    {
        // No table yet (nothing kept so far) is no fault; a locked or damaged file is.
        if (e is not DatabaseException { resultCode: 1 } || !e.Message.Contains("no such table", StringComparison.Ordinal))
        {
            log.Log("Round records: " + what + " could not be read (" + e.Message.ReplaceLineEndings(" ") + ")");
        }
    }

    /// <summary>
    /// Three queries, each over one of the table's indexes: the sums over the mode's rows, the latest scores by
    /// (mode, ended_at), the best rounds by (mode, score).
    /// </summary>
    public ModeStatistics Statistics(GameMode mode)
    {
        try
        {
            using var connection = OpenToRead();
            int played, best, rescues;
            long lines, pieces, timeMs;
            using (var reader = connection.Prepare(StatisticsSums))
            {
                reader.Bind("$mode", (int)mode);
                reader.Read();
                played = reader.GetInt32(0);
                best = reader.IsNull(1) ? 0 : reader.GetInt32(1);
                lines = reader.GetInt64(2);
                pieces = reader.GetInt64(3);
                timeMs = reader.GetInt64(4);
                rescues = reader.GetInt32(5);
            }

            var newestFirst = new List<int>(ModeStatistics.ChartLength);
            using (var reader = connection.Prepare(StatisticsLatest))
            {
                reader.Bind("$mode", (int)mode);
                while (reader.Read())
                {
                    newestFirst.Add(reader.GetInt32(0));
                }
            }

            var top = new List<TopRound>(ModeStatistics.TopLength);
            using (var reader = connection.Prepare(StatisticsTop))
            {
                reader.Bind("$mode", (int)mode);
                while (reader.Read())
                {
                    top.Add(new TopRound(reader.GetInt64(0), ReadStamp(reader.GetString(1)), reader.GetInt32(2)));
                }
            }

            return ModeStatistics.Of(mode, played, best, lines, pieces, timeMs, rescues, newestFirst, top);
        }
        catch (Exception e) when (e is DatabaseException or InvalidCastException or FormatException or OverflowException)
        {
            // No table yet (no round ended so far), a locked or damaged file: the screen shows a mode without rounds.
            LogReadFailure("the statistics", e);

            return ModeStatistics.Of(mode, 0, 0, 0, 0, 0, 0, [], []);
        }
    }

    public const string StatisticsSums =
        "SELECT COUNT(*) FILTER (WHERE start_state IS NULL), MAX(score), TOTAL(lines), TOTAL(pieces), TOTAL(round_ms), TOTAL(rescue_used) "
        + "FROM rounds WHERE mode = $mode";

    public const string StatisticsLatest = "SELECT score FROM rounds WHERE mode = $mode ORDER BY ended_at DESC, id DESC LIMIT 50";

    public const string StatisticsTop = "SELECT id, ended_at, score FROM rounds WHERE mode = $mode ORDER BY score DESC, id LIMIT 10";

    private SqliteDatabase OpenToRead() => SqliteDatabase.Open(store.path, DatabaseOpenMode.ReadOnly);

    /// <summary>Runs the schema steps this class owns on an open connection, each once, in one transaction; prefs is never touched.</summary>
    public static void Upgrade(SqliteDatabase connection)
    {
        using var transaction = connection.BeginImmediate();
        var version = Convert.ToInt64(connection.Scalar("PRAGMA user_version"), CultureInfo.InvariantCulture);
        // Each step only adds tables, so a file at any step takes the ones it lacks; a later version of the
        // game keeps its number and still gets the tables this one needs.
        connection.Execute(Schema + DailySchema
            + (version < SchemaVersion ? "PRAGMA user_version = " + SchemaVersion.ToString(CultureInfo.InvariantCulture) : ""));

        transaction.Commit();
    }

    public void Dispose()
    {
        Flush(TimeSpan.FromSeconds(2));
        lock (gate)
        {
            stopping = true;
            Monitor.PulseAll(gate);
        }

        writer.Join(TimeSpan.FromSeconds(1));
    }

    private void WriteLoop()
    {
        var batch = new List<object>();
        while (true)
        {
            lock (gate)
            {
                while (ready.Count == 0 && !stopping)
                {
                    Monitor.Wait(gate);
                }

                if (ready.Count == 0)
                {
                    return;
                }

                batch.AddRange(ready);
                ready.Clear();
                writing = true;
            }

            var failure = Write(batch);
            lock (gate)
            {
                writing = false;
                if (failure is not null)
                {
                    // Kept for the next record or the flush at the end; never lost while the game runs.
                    problem = failure;
                    waiting.InsertRange(0, batch);
                }
                else
                {
                    foreach (var item in batch)
                    {
                        // A later change of the same day is still on its way.
                        if (item is DailyAttempt day && unwrittenDays.TryGetValue(day.day, out var latest) && ReferenceEquals(latest, day))
                        {
                            unwrittenDays.Remove(day.day);
                        }
                    }
                }

                batch.Clear();
                Monitor.PulseAll(gate);
            }
        }
    }

    /// <summary>Writes a batch in one transaction on a fresh connection (the store may have started its file again); null or the reason it failed.</summary>
    private string? Write(List<object> batch)
    {
        try
        {
            using var connection = SqliteDatabase.Open(store.path, DatabaseOpenMode.ReadWrite, PrefsDatabase.CommandWaitMilliseconds);

            // As the store's own connection: a commit holds the file's write lock for no flush to disk.
            connection.Execute("PRAGMA busy_timeout = " + PrefsDatabase.BusyTimeoutMilliseconds.ToString(CultureInfo.InvariantCulture)
                + "; PRAGMA synchronous = NORMAL");
            Upgrade(connection);
            using var transaction = connection.BeginImmediate();
            using var keepDay = connection.Prepare(KeepDay);
            using var insert = connection.Prepare(Insert);
            foreach (var item in batch)
            {
                if (item is DailyAttempt day)
                {
                    keepDay.Bind("$day", DayText(day.day))
                        .Bind("$started", Stamp(day.startedAtUtc))
                        .Bind("$score", day.score)
                        .Bind("$lines", day.lines)
                        .Bind("$tries", day.tries)
                        .Bind("$ending", day.ending)
                        .Bind("$board", day.board)
                        .Run();
                    continue;
                }

                var record = (RoundRecord)item;
                insert.Bind("$mode", (int)record.mode)
                    .Bind("$started", Stamp(record.startedAtUtc))
                    .Bind("$ended", Stamp(record.endedAtUtc))
                    .Bind("$roundMs", record.roundTimeMs)
                    .Bind("$score", record.score)
                    .Bind("$lines", record.lines)
                    .Bind("$pieces", record.piecesPlaced)
                    .Bind("$rescue", record.rescueUsed ? 1 : 0)
                    .Bind("$ending", record.ending)

                    // The 64 bits as they are, read back the same way.
                    .Bind("$seed", unchecked((long)record.seed))
                    .Bind("$state", record.startState)
                    .Bind("$moves", MoveText.Write(record.moves))
                    .Run();
            }

            transaction.Commit();
            return null;
        }
        catch (Exception e) when (e is DatabaseException or InvalidOperationException or IOException)
        {
            return e.Message.ReplaceLineEndings(" ");
        }
    }

    private static DateTime ReadStamp(string text) =>
        DateTime.ParseExact(text, "yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal);

    /// <summary>UTC, to the millisecond, sortable as text: "2026-12-24T03:10:00.000Z".</summary>
    public static string Stamp(DateTime utc) => utc.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);

    private void ReportProblem()
    {
        string? reason;
        lock (gate)
        {
            reason = problem;
            problem = null;
        }

        if (reason is not null && !problemLogged)
        {
            problemLogged = true;
            log.Log("Round records: could not write to the database (" + reason + "); the rounds wait in memory and are written once it works.");
        }
        else if (reason is null && problemLogged && pending == 0)
        {
            problemLogged = false;
        }
    }
}
