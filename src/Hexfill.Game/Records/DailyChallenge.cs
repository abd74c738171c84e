using Hexfill.Engine;
using Hexfill.Engine.Ports;
using Hexfill.Game.App;
using Hexfill.Game.Board;
using Hexfill.Game.Platform;

namespace Hexfill.Game.Records;

/// <summary>
/// The daily challenge: one Classic round a day, the same for every player on that local date. The first
/// try of a day is scored the moment it starts (closing it midway still counts as played); later tries of
/// the day play the same round and count for nothing. A daily round is never the saved Classic round and
/// never touches the Classic best.
/// </summary>
public sealed class DailyChallenge
{
    // The scored try while it is played; null for a later try.
    private DailyAttempt? scoredTry;

    public static DailyChallenge Current => PerWorld<DailyChallenge>.Current;

    /// <summary>The day whose round is being played, or null when no daily round is on the board.</summary>
    public DateOnly? playing { get; private set; }

    /// <summary>True while the day's scored try is played.</summary>
    public bool isScored => scoredTry is not null;

    /// <summary>The player's local calendar date on this clock.</summary>
    public static DateOnly Today(IWallClock clock) => DateOnly.FromDateTime(clock.Now);

    /// <summary>
    /// Where the random sequence starts for a day's round: the sequence seeded with the date as the number
    /// yyyymmdd. Only the calendar date counts, never the hour or the zone.
    /// </summary>
    public static ulong SeedOf(DateOnly day) => new SeededRandom((ulong)((day.Year * 10000) + (day.Month * 100) + day.Day)).position;

    /// <summary>
    /// A round of <paramref name="day"/> begins: the random sequence is set to the day's start, and the try is
    /// counted. Call before the board and the pieces are made.
    /// </summary>
    public void Begin(DateOnly day)
    {
        var world = World.Current ?? throw new InvalidOperationException("No world.");
        if (world.services.random is SeededRandom random)
        {
            random.position = SeedOf(day);
        }

        var records = GameServices.Of(world).dailyRecords;
        playing = day;
        var kept = records.Find(day);
        if (kept is null)
        {
            scoredTry = new DailyAttempt { day = day, startedAtUtc = world.services.clock.UtcNow };
            records.Keep(scoredTry);
        }
        else
        {
            kept.tries++;
            records.Keep(kept);
            scoredTry = null;
        }
    }

    /// <summary>The daily round on the board ended or was left (<paramref name="ending"/>); the scored try keeps its figures and board.</summary>
    public void Finished(string ending, int score, int lines)
    {
        if (playing is null)
        {
            return;
        }

        playing = null;
        if (scoredTry is not { } scored)
        {
            return;
        }

        scoredTry = null;
        scored.score = score;
        scored.lines = lines;
        scored.ending = ending;
        scored.board = DailyResult.Board(GamePlay.Instance);
        GameServices.Current.dailyRecords.Keep(scored);
    }

    /// <summary>The last 30 days up to <paramref name="today"/>, the days played in a row, the best score and today's entry.</summary>
    public static DailySummary Summary(IDailyRecords records, DateOnly today)
    {
        var kept = records.Between(DateOnly.MinValue, today);
        var byDay = new Dictionary<DateOnly, DailyAttempt>(kept.Count);
        var best = 0;
        foreach (var attempt in kept)
        {
            byDay[attempt.day] = attempt;
            best = Math.Max(best, attempt.score);
        }

        var calendar = new DailyAttempt?[DailySummary.CalendarDays];
        for (var i = 0; i < calendar.Length; i++)
        {
            calendar[i] = byDay.GetValueOrDefault(today.AddDays(i - (calendar.Length - 1)));
        }

        // A streak not yet played today is still alive until the day is over.
        var day = byDay.ContainsKey(today) ? today : today.AddDays(-1);
        var streak = 0;
        while (day > DateOnly.MinValue && byDay.ContainsKey(day))
        {
            streak++;
            day = day.AddDays(-1);
        }

        return new DailySummary(today, calendar, streak, best, byDay.GetValueOrDefault(today));
    }
}
