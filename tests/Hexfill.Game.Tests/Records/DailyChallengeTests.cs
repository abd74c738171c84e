using Hexfill.Game.Board;
using Hexfill.Game.Platform;
using Hexfill.Game.Player;
using Hexfill.Game.Records;
using Hexfill.Game.Screens;
using Hexfill.Game.Tests.Board;
using Hexfill.Game.Tests.Fakes;
using Hexfill.Game.Tests.Harness;

namespace Hexfill.Game.Tests.Records;

public sealed class DailyChallengeTests
{
    private static TimeZoneInfo Zone(int hours) =>
        TimeZoneInfo.CreateCustomTimeZone("UTC" + hours.ToString("+0;-0", System.Globalization.CultureInfo.InvariantCulture), TimeSpan.FromHours(hours), "test", "test");

    /// <summary>A daily round started on a clock at <paramref name="utc"/> in a zone of <paramref name="hours"/>, with the game's own random sequence anywhere.</summary>
    private static RoundFixture StartDaily(DateTime utc, int hours, ulong seed)
    {
        var f = new RoundFixture(new HarnessOptions { clock = new FakeClock(utc, Zone(hours)), seed = seed });
        f.ui.dailyDay = DailyChallenge.Today(f.h.clock);
        f.Start(GameMode.Classic);
        return f;
    }

    /// <summary>
    /// The pieces offered and the board, at the start and after each of the same six moves: the first deal
    /// alone is drawn from a few easy pieces, so it says too little.
    /// </summary>
    private static string Opening(RoundFixture f)
    {
        string Seen() => string.Join(",", f.supply.allShapeContainers.Select(c => c.blockShape is { IsAlive: true } p ? p.name + "@" + p.GetOrientation() : "-"))
            + "|" + string.Join(",", f.play.allRows.SelectMany(r => r).Select(b => b.isAvailable + b.assignedSpriteTag));

        f.h.world.MakeCurrent();
        var seen = new List<string> { Seen() };
        var choices = new Random(7);
        for (var i = 0; i < 6; i++)
        {
            RecordedRoundTests.PlayRandomly(f, choices, maxMoves: 1);
            f.h.Advance(1f);
            seen.Add(Seen());
        }

        return string.Join("\n", seen);
    }

    [Fact]
    public void A_day_gives_the_same_round_on_every_clock_of_that_local_date_and_another_round_on_another_date()
    {
        // 24 December local time: 09:00 at UTC+14 is still the 23rd in UTC, 23:30 at UTC-11 is already the 25th.
        var east = StartDaily(new DateTime(2026, 12, 23, 19, 0, 0, DateTimeKind.Utc), 14, seed: 1);
        Assert.Equal(new DateOnly(2026, 12, 24), east.ui.dailyDay);
        var west = StartDaily(new DateTime(2026, 12, 25, 10, 30, 0, DateTimeKind.Utc), -11, seed: 99);
        Assert.Equal(new DateOnly(2026, 12, 24), west.ui.dailyDay);
        Assert.Equal(Opening(east), Opening(west));

        // The next local date (UTC+14, 25 December) and an ordinary round of the same world are other rounds.
        var nextDay = StartDaily(new DateTime(2026, 12, 24, 19, 0, 0, DateTimeKind.Utc), 14, seed: 1);
        Assert.NotEqual(Opening(east), Opening(nextDay));
        var ordinary = new RoundFixture(new HarnessOptions { seed = 1 });
        ordinary.Start(GameMode.Classic);
        Assert.NotEqual(Opening(east), Opening(ordinary));

        // The day's round is recorded like any other, from the day's start, so it replays.
        east.h.world.MakeCurrent();
        east.ui.ResetGame();
        var kept = Assert.Single(((MemoryRoundRecords)GameServices.Of(east.h.world).roundRecords).all);
        Assert.Equal(DailyChallenge.SeedOf(new DateOnly(2026, 12, 24)), kept.seed);
        Assert.Null(kept.startState);
    }

    [Fact]
    public void Only_the_first_try_of_a_day_is_scored_and_no_try_touches_the_saved_classic_round_or_the_classic_best()
    {
        var f = new RoundFixture(new HarnessOptions { clock = new FakeClock(new DateTime(2026, 12, 24, 8, 0, 0, DateTimeKind.Utc)) });
        const string saved = "{\"gridData\":[],\"score\":40}";
        f.h.store.SetString(StoredKeys.GameProgressPrefix + "Classic", saved);
        f.h.store.SetInt("bestScore_Classic", 10);
        var days = GameServices.Of(f.h.world).dailyRecords;
        var today = new DateOnly(2026, 12, 24);
        f.ui.dailyDay = today;
        f.Start(GameMode.Classic);

        // Scored the moment it starts.
        Assert.Equal(1, days.Find(today)!.tries);
        Assert.True(RecordedRoundTests.PlayRandomly(f, new Random(3), maxMoves: 4) > 0);
        f.h.Advance(2f);
        var firstScore = f.score.GetScore();
        Assert.True(firstScore > 10);
        Assert.Equal(saved, f.h.store.GetString(StoredKeys.GameProgressPrefix + "Classic", ""));

        // Restart: the first try is kept with its figures and board; the second plays the same round again.
        f.ui.RestartGame();
        f.h.Advance(1f);
        RecordedRoundTests.PlayRandomly(f, new Random(4), maxMoves: 6);
        f.ui.TryRescueGame(GameOverReason.GRID_FILLED);
        f.h.Advance(5f);
        Assert.True(f.ui.isRoundOver);

        var day = days.Find(today)!;
        Assert.Equal((2, firstScore, RoundRecord.Restart), (day.tries, day.score, day.ending));
        Assert.Equal(f.play.allRows.Count, day.board.Split('\n').Length);
        Assert.Contains(day.board, c => c != ' ' && c != '\n');
        Assert.StartsWith("Hexfill daily 2026-12-24\n" + firstScore + " points, ", DailyResult.Text(day), StringComparison.Ordinal);

        // The game over shows the daily best, and Classic's saved round and best are as they were.
        Assert.Equal(firstScore.ToString(System.Globalization.CultureInfo.InvariantCulture), f.h.Find("Canvas/GameOver")!.GetComponent<GameOver>()!.txtBestScore!.text);
        Assert.Equal(saved, f.h.store.GetString(StoredKeys.GameProgressPrefix + "Classic", ""));
        Assert.Equal(10, f.h.store.GetInt("bestScore_Classic", 0));

        // Choosing Classic afterwards continues the player's own saved round, not the daily one.
        UIController.Instance.LoadGamePlay(GameMode.Classic);
        Assert.False(f.ui.isDailyRound);
        Assert.Equal(40, f.ui.progressData?.score);
    }

    [Fact]
    public void A_first_try_closed_with_the_window_counts_with_the_score_it_had()
    {
        var f = new RoundFixture();
        var today = DailyChallenge.Today(f.h.clock);
        f.ui.dailyDay = today;
        f.Start(GameMode.Classic);
        RecordedRoundTests.PlayRandomly(f, new Random(8), maxMoves: 3);
        f.h.Advance(2f);
        var score = f.score.GetScore();
        f.h.world.NotifyQuit();

        var day = GameServices.Of(f.h.world).dailyRecords.Find(today)!;
        Assert.Equal((score, DailyAttempt.Closed, 1), (day.score, day.ending, day.tries));
        Assert.False(f.h.store.HasKey(StoredKeys.GameProgressPrefix + "Classic"));
    }

    public static TheoryData<string, string, int> Streaks => new()
    {
        // days played, today, the streak
        { "", "2026-03-01", 0 },
        { "2026-02-27 2026-02-28 2026-03-01", "2026-03-01", 3 },
        { "2028-02-28 2028-02-29 2028-03-01", "2028-03-01", 3 },
        { "2026-12-30 2026-12-31 2027-01-01", "2027-01-02", 3 },
        { "2026-11-29 2026-11-30 2026-12-02", "2026-12-02", 1 },
        { "2026-11-29 2026-11-30", "2026-12-02", 0 },
        { "2026-11-29 2026-11-30 2026-12-01 2026-12-05", "2026-12-01", 3 },
    };

    [Theory]
    [MemberData(nameof(Streaks))]
    public void The_streak_counts_days_played_in_a_row_across_month_ends_and_breaks_on_a_missed_day(string played, string today, int streak)
    {
        var kept = new MemoryDailyRecords();
        var score = 100;
        foreach (var day in played.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            kept.Keep(new DailyAttempt { day = DateOnly.Parse(day, System.Globalization.CultureInfo.InvariantCulture), score = score += 10 });
        }

        var summary = DailyChallenge.Summary(kept, DateOnly.Parse(today, System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(streak, summary.streak);
        Assert.Equal(DailySummary.CalendarDays, summary.calendar.Count);

        // The calendar ends today and shows exactly the days played up to today; a later day never counts.
        var shown = summary.calendar.Select((a, i) => (a, i)).Where(x => x.a is not null)
            .Select(x => (x.a!.day, x.a.day == summary.today.AddDays(x.i - (DailySummary.CalendarDays - 1)))).ToList();
        Assert.All(shown, x => Assert.True(x.Item2));
        Assert.Equal(played.Split(' ', StringSplitOptions.RemoveEmptyEntries).Count(d => string.CompareOrdinal(d, today) <= 0), shown.Count);
        Assert.Equal(summary.calendar.Max(a => a?.score ?? 0), summary.best);
    }
}
