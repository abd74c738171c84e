/*
 * Checks the stored preferences: game counters, flags, code lists, dates and the keys they are
 * kept under. Prefs is static and works through the harness that the constructor sets up, so a
 * test may write the store directly and read through Prefs, or the other way round. Dates get the
 * most care, because they are stored as an instant in UTC but compared as calendar days in the
 * clock's zone; the fake clock lets the tests move both the time and the zone.
 */
using System.Globalization;
using Hexfill.Engine;
using Hexfill.Engine.Ports;
using Hexfill.Game.Board;
using Hexfill.Game.Player;
using Hexfill.Game.Tests.Fakes;
using Hexfill.Game.Tests.Harness;

namespace Hexfill.Game.Tests.Player;

public class PrefsTests
{
    /// <summary>
    /// The date tests share this key, which is also the one behind HasKeyEvaLastDate.
    /// </summary>
    private const string DateKey = Prefs.PREF_LAST_EVALUATION_PRINTED_DATE;

    // Ten hours ahead of UTC and no summer time, so local dates differ from UTC ones most of the day.
    private static readonly TimeZoneInfo Plus10 = TimeZoneInfo.CreateCustomTimeZone("Test+10", TimeSpan.FromHours(10), "Test+10", "Test+10");
    /// <summary>
    /// Fifteen hours behind the other zone, so one instant can easily fall on different dates in
    /// the two.
    /// </summary>
    private static readonly TimeZoneInfo Minus5 = TimeZoneInfo.CreateCustomTimeZone("Test-5", TimeSpan.FromHours(-5), "Test-5", "Test-5");

    private readonly ToastRecorder app = new();
    private readonly GameHarness h;

    /// <summary>
    /// xUnit creates a new instance for each test case, so each begins with its own harness and an
    /// empty store. The clock starts in the zone ten hours ahead.
    /// </summary>
    public PrefsTests()
    {
        h = new GameHarness(new HarnessOptions { clock = new FakeClock(zone: Plus10), app = app });
    }

    /// <summary>
    /// Keeps the messages in order for a test to read; Quit does nothing, so the test run goes on.
    /// </summary>
    private sealed class ToastRecorder : IAppLifecycle
    {
        public readonly List<string> toasts = [];

        public int TargetFrameRate { get; set; } = 60;

        public void Quit()
        {
        }

        public void ShowToast(string message) => toasts.Add(message);
    }

    [Fact]
    public void A_fresh_installation_reads_every_default()
    {
        foreach (var mode in Enum.GetValues<GameMode>())
        {
            Assert.Equal(0, Prefs.GetNbGames(mode));
        }

        Assert.False(Prefs.IsPremium());
        Assert.False(Prefs.EvaNeedsToPrint());
        Assert.Equal(0, Prefs.GetEvaAutoNbPrint());
        Assert.False(Prefs.HasKeyEvaLastDate());
        Assert.False(Prefs.HasKeyOtherAppLastDate());
        Assert.False(Prefs.NewsCodesContain("N1"));
        Assert.False(Prefs.OtherAppCodesContain("A1"));
        // An empty code is found even in an empty list, because membership is a substring test.
        Assert.True(Prefs.OtherAppCodesContain(""));
        // With no stored date DaysSince gives 0, the same as for today, so IsToday has to tell the
        // two apart by itself.
        Assert.False(Prefs.IsToday(DateKey));
        Assert.Equal(0, Prefs.DaysSince(DateKey));
        // None of the reads above may write its default back into the store.
        Assert.Equal(0, ((MemoryKeyValueStore)h.store).Count);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void Flags_count_only_the_exact_value_1(int stored, bool set)
    {
        // One flag is written straight to the store and the other through its setter, which keeps
        // the number as given; only reading decides that 2 and -1 do not count as set.
        h.store.SetInt(Prefs.PREF_IS_PREMIUM, stored);
        Prefs.SetEvaNeedsToPrint(stored);

        Assert.Equal(set, Prefs.IsPremium());
        Assert.Equal(set, Prefs.EvaNeedsToPrint());
        Assert.Equal(stored, h.store.GetInt(Prefs.PREF_EVALUATION_NEEDS_TO_PRINT));
    }

    [Theory]
    // A game over counts the round's mode and then All; modes without a counter of their own add two.
    [InlineData(GameMode.Classic, 3, 7, 5)]
    [InlineData(GameMode.Blast, 2, 8, 5)]
    [InlineData(GameMode.Timed, 2, 7, 6)]
    [InlineData(GameMode.Advance, 2, 7, 6)]
    [InlineData(GameMode.Tutorial, 2, 7, 6)]
    public void A_game_over_raises_the_mode_counter_and_the_total(GameMode mode, int classic, int blast, int total)
    {
        // Three different starting counts make it visible which counter moved. Classic takes 2 to
        // 3 and the total from 4 to 5; Timed has no counter, so both calls raise the total to 6.
        h.store.SetInt(Prefs.PREF_NB_GAMES_CLASSIC, 2);
        h.store.SetInt(Prefs.PREF_NB_GAMES_BLAST, 7);
        h.store.SetInt(Prefs.PREF_NB_GAMES, 4);

        Prefs.NbGamesUp(mode);
        Prefs.NbGamesUp(GameMode.All);

        Assert.Equal((classic, blast, total), (Prefs.GetNbGames(GameMode.Classic), Prefs.GetNbGames(GameMode.Blast), Prefs.GetNbGames(GameMode.All)));
        // A mode without its own counter reads the total.
        Assert.Equal(total, Prefs.GetNbGames(GameMode.Timed));
        // The key is spelled out here because renaming it would lose the counts already stored.
        Assert.Equal(total, h.store.GetInt("nb_games"));
    }

    [Fact]
    public void Codes_are_appended_with_commas_even_when_already_there()
    {
        // The first code goes in without a comma before it.
        Prefs.addPreferredOtherAppsCodes("X");
        Assert.Equal("X", h.store.GetString(Prefs.PREF_OTHER_APP_CODES));
        Prefs.addPreferredOtherAppsCodes("Y");
        Prefs.addPreferredOtherAppsCodes("X");
        Assert.Equal("X,Y,X", h.store.GetString(Prefs.PREF_OTHER_APP_CODES));

        Prefs.addPreferredNewsCodes("N1");
        Assert.Equal("N1", h.store.GetString(Prefs.PREF_NEWS_CODES));
        Assert.True(Prefs.NewsCodesContain("N1"));
        // The news codes and the other-app codes are separate lists, so X is not found here.
        Assert.False(Prefs.NewsCodesContain("X"));
    }

    [Theory]
    [InlineData("ABC", "AB", true)] // found inside a longer code: a substring test, not a split
    [InlineData("ABC", "", true)]
    [InlineData("", "", true)]
    [InlineData("X,Y", "Y", true)]
    [InlineData("X,Y", ",", true)]
    [InlineData("X,Y", "Z", false)]
    [InlineData("", "X", false)]
    [InlineData("abc", "ABC", false)] // ordinal: case counts
    public void Membership_is_a_plain_ordinal_substring_test(string list, string code, bool found)
    {
        h.store.SetString(Prefs.PREF_OTHER_APP_CODES, list);
        Assert.Equal(found, Prefs.OtherAppCodesContain(code));
        // The same rule holds when the list is passed in directly rather than read from the store.
        Assert.Equal(found, Prefs.CodeListContains(list, code));
    }

    [Fact]
    public void Saving_the_evaluation_counts_it_clears_the_due_flag_and_dates_it_now()
    {
        h.store.SetInt(Prefs.PREF_EVALUATION_NB_PRINT, 2);
        Prefs.SetEvaNeedsToPrint(1);

        Prefs.SaveEvaluationInfo();

        Assert.Equal(3, Prefs.GetEvaAutoNbPrint());
        Assert.False(Prefs.EvaNeedsToPrint());
        // The default of -1 tells a stored 0 from a missing key: the flag is written as 0, not
        // deleted.
        Assert.Equal(0, h.store.GetInt(Prefs.PREF_EVALUATION_NEEDS_TO_PRINT, -1));
        Assert.True(Prefs.HasKeyEvaLastDate());
        Assert.Equal(Prefs.DateTimeText(h.clock.UtcNow), h.store.GetString(DateKey));
        Assert.True(Prefs.IsToday(DateKey));
    }

    [Fact]
    public void A_date_is_stored_as_the_negative_decimal_of_the_flagged_utc_ticks()
    {
        // The extra ticks go below a millisecond, so any rounding on the way to the store would
        // show.
        var utc = new DateTime(2024, 5, 14, 13, 45, 30, 123, DateTimeKind.Utc).AddTicks(4567);
        h.clock.UtcNow = utc;

        Prefs.SetDateTimeNow(DateKey);

        var text = h.store.GetString(DateKey);
        var code = long.Parse(text, CultureInfo.InvariantCulture);
        Assert.StartsWith("-", text, StringComparison.Ordinal);
        // The lower 62 bits hold the UTC ticks and the two above them are flags. Here the top bit
        // is set and the next one clear, which is why the number is negative.
        Assert.Equal(utc.Ticks, code & Prefs.TicksMask);
        Assert.Equal(0L, code & (1L << 62));
        Assert.Equal(unchecked((long)0x8000_0000_0000_0000UL | utc.Ticks), code);

        // .NET writes a local time the same way, so old values read alike.
        Assert.Equal(utc.ToLocalTime().ToBinary(), code);

        Assert.True(Prefs.TryGetDateTime(DateKey, out var local));
        // What comes back is local time in the clock's zone, ten hours later than the stored
        // instant.
        Assert.Equal(utc.AddHours(10).Ticks, local.Ticks);
    }

    [Theory]
    // stored local time, read local time, day difference
    [InlineData("2025-03-10 23:59", "2025-03-11 00:01", 1)]
    [InlineData("2025-03-11 00:01", "2025-03-11 00:03", 0)]
    [InlineData("2025-03-10 00:00", "2025-03-11 23:59", 1)]
    [InlineData("2025-02-25 12:00", "2025-03-11 08:00", 14)]
    [InlineData("2024-12-31 23:00", "2025-01-01 01:00", 1)]
    [InlineData("2025-03-12 09:00", "2025-03-11 23:00", -1)] // a date in the future counts as today
    public void The_day_difference_compares_local_calendar_dates(string stored, string read, int days)
    {
        // Both times are given as local ones and turned into UTC for the clock. Two minutes across
        // midnight count as one day, and so do nearly 48 hours that cross only one midnight.
        h.clock.UtcNow = UtcOf(stored, Plus10);
        Prefs.SetDateTimeNow(DateKey);
        h.clock.UtcNow = UtcOf(read, Plus10);

        Assert.Equal(days, Prefs.DaysSince(DateKey));
        // Anything below one day counts as today, which takes in the -1 of a future date.
        Assert.Equal(days < 1, Prefs.IsToday(DateKey));
        Assert.True(Prefs.TryGetDateTime(DateKey, out var local));
        Assert.Equal(days, Prefs.DayDifference(local, h.clock.Now));
    }

    [Fact]
    public void A_date_keeps_its_instant_when_the_time_zone_changes()
    {
        h.clock.UtcNow = UtcOf("2025-03-10 20:00", Plus10); // 10:00 UTC
        Prefs.SetDateTimeNow(DateKey);

        h.clock.LocalZone = Minus5;
        Assert.True(Prefs.TryGetDateTime(DateKey, out var local));
        // 20:00 at ten hours ahead is 10:00 UTC, which is 05:00 at five hours behind.
        Assert.Equal(new DateTime(2025, 3, 10, 5, 0, 0), local);
        Assert.Equal(h.clock.UtcNow, TimeZoneInfo.ConvertTimeToUtc(local, Minus5));

        // 23:30 local in the new zone: the stored day is still today there, though it was another day at home.
        h.clock.UtcNow = UtcOf("2025-03-10 23:30", Minus5);
        // 23:30 at five hours behind is 14:30 on 11 March at ten hours ahead. The stored instant
        // falls on 10 March in both zones, so the difference is 0 here and 1 after the zone is
        // switched back.
        Assert.Equal(0, Prefs.DaysSince(DateKey));
        h.clock.LocalZone = Plus10;
        Assert.Equal(1, Prefs.DaysSince(DateKey));
    }

    [Theory]
    [InlineData("")]
    [InlineData("yesterday")]
    [InlineData("-86315.5")]
    [InlineData("99999999999999999999")] // beyond 64 bits
    [InlineData("-1")] // every tick bit set: past the last representable instant
    public void A_date_text_that_does_not_parse_reads_as_absent(string text)
    {
        h.store.SetString(DateKey, text);
        var fallback = new DateTime(2000, 1, 1);

        Assert.False(Prefs.TryGetDateTime(DateKey, out _));
        // The caller's own fallback comes back unchanged, with no conversion to local time.
        Assert.Equal(fallback, Prefs.GetDateTime(DateKey, fallback));
        // Text that cannot be read behaves like a missing key: 0 days, and still not today.
        Assert.Equal(0, Prefs.DaysSince(DateKey));
        Assert.False(Prefs.IsToday(DateKey));
        Assert.True(Prefs.HasKeyEvaLastDate()); // the key itself is there
    }

    [Fact]
    public void Only_the_tick_bits_of_a_stored_date_are_read()
    {
        var utc = new DateTime(2025, 1, 1, 6, 0, 0, DateTimeKind.Utc);
        // Plain ticks without the flag bits give a positive number. It is still taken as UTC, so
        // 06:00 reads as 16:00 local.
        h.store.SetString(DateKey, utc.Ticks.ToString(CultureInfo.InvariantCulture));

        Assert.True(Prefs.TryGetDateTime(DateKey, out var local));
        Assert.Equal(new DateTime(2025, 1, 1, 16, 0, 0), local);
    }

    /// <summary>
    /// The day number is not padded, so 1 January ends in _1. 14 May is day 135 in the leap year
    /// 2024, and 31 December is 366 there but 365 in 2023.
    /// </summary>
    [Theory]
    [InlineData("2024-05-14 12:00", "currentSessionOfDay_2024_135")]
    [InlineData("2025-01-01 00:00", "currentSessionOfDay_2025_1")]
    [InlineData("2024-12-31 23:59", "currentSessionOfDay_2024_366")]
    [InlineData("2023-12-31 23:59", "currentSessionOfDay_2023_365")]
    public void A_per_day_key_has_the_local_year_and_day_of_year(string local, string key)
    {
        Assert.Equal(key, Prefs.PerDayKey("currentSessionOfDay_", DateTime.Parse(local, CultureInfo.InvariantCulture)));
    }

    /// <summary>
    /// The names become part of stored keys, so renaming a mode would cut players off from their
    /// old scores. The list follows the order of the enum values and has to grow with them.
    /// </summary>
    [Fact]
    public void Per_mode_keys_spell_the_mode_as_the_enumeration_does()
    {
        Assert.Equal(
            ["bestScore_Tutorial", "bestScore_Classic", "bestScore_Timed", "bestScore_Blast", "bestScore_Advance", "bestScore_All"],
            Enum.GetValues<GameMode>().Select(m => Prefs.PerModeKey("bestScore_", m)));
    }

    [Fact]
    public void The_toast_goes_to_the_app_host()
    {
        Prefs._ShowAndroidToastMessage("Saved");
        Assert.Equal(["Saved"], app.toasts);
    }

    /// <summary>
    /// Parsing text without an offset leaves the kind unspecified, which ConvertTimeToUtc needs in
    /// order to accept a zone other than the machine's own.
    /// </summary>
    private static DateTime UtcOf(string local, TimeZoneInfo zone) =>
        TimeZoneInfo.ConvertTimeToUtc(DateTime.Parse(local, CultureInfo.InvariantCulture), zone);
}
