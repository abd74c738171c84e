/*
 * Checks how SessionManager counts sessions, per day and in total, and which durations it reports.
 * Sessions wraps a harness, a manager and a listener; a test moves its fake clock, pauses or
 * quits, and reads the counts from the heard events and the key-value store. A relaunch is a
 * second Sessions given the first one's clock and store. Counting comes half a second after a
 * start, so the helper runs the harness past that point before a test looks.
 */
using Hexfill.Engine;
using Hexfill.Game.Player;
using Hexfill.Game.Tests.Fakes;
using Hexfill.Game.Tests.Harness;

namespace Hexfill.Game.Tests.Journey;

public sealed class SessionTests
{
    // A session manager alone, with a listener that keeps what it hears.
    private sealed class Sessions
    {
        /// <summary>
        /// A clock and store passed in carry an earlier run's time and saved values into this one.
        /// The listener is added before the harness advances, or the launch session would go
        /// unheard.
        /// </summary>
        public Sessions(FakeClock? clock = null, Engine.Ports.IKeyValueStore? store = null)
        {
            h = new GameHarness(new HarnessOptions { clock = clock, store = store });
            manager = new GameObject("SessionManager", h.world).AddComponent<SessionManager>();
            SessionManager.OnSessionUpdatedEvent += heard.Add;
            h.Advance(0.6f);
        }

        public GameHarness h { get; }

        public SessionManager manager { get; }

        public List<SessionInfo> heard { get; } = [];

        /// <summary>
        /// The clock moves while the game is paused, so the manager sees the whole span on return;
        /// a negative span sets the clock back. The last wait gives a counted return time to reach
        /// heard.
        /// </summary>
        public void Away(TimeSpan span)
        {
            h.Pause(true);
            h.MoveClock(span);
            h.Pause(false);
            h.Advance(0.6f);
        }
    }

    [Fact]
    public void The_first_launch_counts_session_one_half_a_second_after_start()
    {
        var h = new GameHarness();
        new GameObject("SessionManager", h.world).AddComponent<SessionManager>();
        var heard = new List<SessionInfo>();
        SessionManager.OnSessionUpdatedEvent += heard.Add;
        // At 0.4 s the first opening is already stored but no session is counted; the next 0.15 s
        // passes the half-second mark.
        h.Advance(0.4f);
        Assert.Empty(heard);
        Assert.True(h.store.HasKey(StoredKeys.FirstOpenDate));

        h.Advance(0.15f);
        var info = Assert.Single(heard);
        Assert.Equal((1, 1, TimeSpan.Zero, TimeSpan.Zero),
            (info.currentSessionCount, info.currentSessionOfDay, info.durationSinceLastAccessed, info.durationSinceFirstTimeAccessed));
        Assert.Equal(1, h.store.GetInt(StoredKeys.CurrentSessionCount));
        // The key holds the year and the day of the year: 10 March 2025 is day 31 + 28 + 10 = 69.
        Assert.Equal(1, h.store.GetInt("currentSessionOfDay_2025_69"));
    }

    /// <summary>
    /// The limit is inclusive: 119 seconds do not count, 120 do.
    /// </summary>
    [Theory]
    [InlineData(119, false)]
    [InlineData(120, true)]
    [InlineData(3600, true)]
    public void A_return_counts_only_after_two_minutes_away(int seconds, bool counted)
    {
        var s = new Sessions();
        s.Away(TimeSpan.FromSeconds(seconds));
        // The launch itself is the first event heard, so a counted return makes two.
        Assert.Equal(counted ? 2 : 1, s.heard.Count);
        if (counted)
        {
            Assert.Equal(TimeSpan.FromSeconds(seconds), s.heard[^1].durationSinceLastAccessed);
            // A counted return removes the stored pause time; one that is too short leaves it in
            // place.
            Assert.False(s.h.store.HasKey(StoredKeys.LastPauseTime));
        }
        else
        {
            Assert.True(s.h.store.HasKey(StoredKeys.LastPauseTime));
        }
    }

    /// <summary>
    /// Two minutes away are added to each row, enough to count. From 23:50, 2 minutes stay on day
    /// 69, while 17 reach 00:07 on day 70, where the day count restarts at 1. The last two rows
    /// cover the change of year and day 366 of a leap year.
    /// </summary>
    [Theory]
    [InlineData("2025-03-10T23:50:00", 0, "currentSessionOfDay_2025_69", 2)]
    [InlineData("2025-03-10T23:50:00", 15, "currentSessionOfDay_2025_70", 1)]
    [InlineData("2025-12-31T23:50:00", 15, "currentSessionOfDay_2026_1", 1)]
    [InlineData("2024-12-31T12:00:00", 0, "currentSessionOfDay_2024_366", 2)]
    public void The_day_count_follows_the_local_calendar(string start, int minutesLater, string key, int ofDay)
    {
        var s = new Sessions(new FakeClock(DateTime.Parse(start, System.Globalization.CultureInfo.InvariantCulture)));
        s.Away(TimeSpan.FromMinutes(2) + TimeSpan.FromMinutes(minutesLater));
        var info = s.heard[^1];
        // The total goes on to 2 even where the day count restarts.
        Assert.Equal(2, info.currentSessionCount);
        Assert.Equal(ofDay, info.currentSessionOfDay);
        Assert.Equal(ofDay, s.h.store.GetInt(key));
    }

    [Fact]
    public void The_day_key_uses_the_clock_zone_not_utc()
    {
        // 23:30 UTC is already the next day in Tokyo.
        var tokyo = TimeZoneInfo.CreateCustomTimeZone("UTC+9", TimeSpan.FromHours(9), "UTC+9", "UTC+9");
        // Nine hours ahead it is 08:30 on 11 March, day 70; a key made from UTC would end in 69.
        var s = new Sessions(new FakeClock(new DateTime(2025, 3, 10, 23, 30, 0, DateTimeKind.Utc), tokyo));
        Assert.Equal(1, s.h.store.GetInt("currentSessionOfDay_2025_70"));
    }

    [Fact]
    public void A_relaunch_the_next_morning_counts_at_launch_with_the_time_since_the_quit()
    {
        var first = new Sessions();
        // The quit comes before the clock moves, so the 22 hours are measured from it.
        first.h.world.NotifyQuit();
        var clock = first.h.clock;
        clock.Advance(TimeSpan.FromHours(22));
        var second = new Sessions(clock, first.h.store);
        var info = Assert.Single(second.heard);
        Assert.Equal((2, 1, TimeSpan.FromHours(22), TimeSpan.FromHours(22)),
            (info.currentSessionCount, info.currentSessionOfDay, info.durationSinceLastAccessed, info.durationSinceFirstTimeAccessed));
    }

    [Fact]
    public void A_clock_moved_back_passes_negative_durations_on_and_a_return_into_the_past_is_no_session()
    {
        var first = new Sessions();
        // Two days back is less than two minutes away, so only the launch has been heard.
        first.Away(TimeSpan.FromDays(-2));
        Assert.Single(first.heard);

        first.h.world.NotifyQuit();
        first.h.clock.Advance(TimeSpan.FromDays(-1));
        var second = new Sessions(first.h.clock, first.h.store);
        var info = Assert.Single(second.heard);
        Assert.Equal(2, info.currentSessionCount);
        // A launch counts whatever the clock says. The quit lies one day ahead, and the first
        // opening 2 + 1 = 3 days ahead, so both durations are negative.
        Assert.Equal(TimeSpan.FromDays(-1), info.durationSinceLastAccessed);
        Assert.Equal(TimeSpan.FromDays(-3), info.durationSinceFirstTimeAccessed);
    }
}
