using Hexfill.Engine;
using Hexfill.Game.Player;
using Hexfill.Game.Services.RemoteConfig;
using Hexfill.Game.Tests.Fakes;
using Hexfill.Game.Tests.Journey;
using Xunit.Abstractions;

namespace Hexfill.Game.Tests.Hardening;

/// <summary>
/// The wall clock thrown back and forward by minutes, days, months and years, while the app runs, while it
/// is in the background and between launches. The "once a day" rules must hold on the calendar the player
/// sees: a daily reward and the other-app dialog each come on a later local date than the one before, and
/// the counters only grow.
/// </summary>
public sealed class CalendarWalkTests(ITestOutputHelper output)
{
    private const string Promoting =
        """{"OTHER_APP_ENABLE": true, "OTHER_APP_CODE": "NOVA", "OTHER_APP_URI": "https://nova.example/app", "OTHER_APP_ISGAME": true, "OTHER_APP_NB_PRINT_MAX": 100000, "OTHER_APP_NB_VISITE_MIN": 0}""";

    private sealed class Watch
    {
        public DateTime? reward;
        public DateTime? otherApp;
        public int sessions;
        public int reviews;
        public int rewardsPaid;
        public int otherAppsShown;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Once_a_day_rules_follow_the_local_calendar_whatever_the_clock_does(int seed)
    {
        var steps = FuzzSize.Full ? 1500 : 150;
        var rng = new Random(seed);
        var clock = new FakeClock(new DateTime(2026, 6, 15, 10, 0, 0, DateTimeKind.Utc), TimeZoneInfo.FindSystemTimeZoneById(seed == 2 ? "Pacific/Kiritimati" : "Europe/Paris"));
        var store = new MemoryKeyValueStore();
        var scene = Launch(store, clock);
        var seen = new Watch();
        var launches = 1;
        for (var i = 0; i < steps; i++)
        {
            var span = RandomSpan(rng);
            string what;
            switch (rng.Next(10))
            {
                case < 4:
                    what = $"away {span}";
                    scene.Away(span);
                    break;
                case < 7:
                    what = $"relaunch after {span}";
                    scene.h.world.NotifyQuit();
                    clock.Advance(span);
                    scene = Launch(store, clock);
                    launches++;
                    break;
                case < 8:
                    what = $"clock moved {span} while playing";
                    clock.Advance(span);
                    scene.h.Advance(1f);
                    break;
                default:
                    what = "back key";
                    scene.h.Escape();
                    scene.h.Advance(0.5f);
                    break;
            }

            // A reward offered is paid 1.1 s after its screen shows; the clock does not move inside that moment.
            scene.h.Advance(1.2f);
            var broken = Check(scene, seen);
            Assert.True(broken is null, $"seed {seed}, step {i} ({what}, now {clock.Now:yyyy-MM-dd HH:mm}): {broken}");
        }

        output.WriteLine($"calendar walk {seed}: {steps} steps, {launches} launches, {seen.sessions} sessions, {seen.rewardsPaid} daily rewards, " +
            $"{seen.otherAppsShown} other-app dialogs, now {clock.Now:yyyy-MM-dd}");
        Assert.True(seen.rewardsPaid > 1 && seen.otherAppsShown > 1, "the walk never met the rules it checks");
    }

    // Mostly the small moves of a real clock, now and then a jump of months or years either way (forward a little more often, so the walk keeps passing the dates it stored).
    private static TimeSpan RandomSpan(Random rng) => rng.Next(6) switch
    {
        0 => TimeSpan.FromMinutes(rng.Next(-5, 30)),
        1 => TimeSpan.FromHours(rng.Next(-30, 30)),
        2 => TimeSpan.FromDays(rng.Next(1, 3)) + TimeSpan.FromMinutes(rng.Next(0, 300)),
        3 => TimeSpan.FromDays(rng.Next(-30, 45)),
        4 => TimeSpan.FromDays(rng.Next(-600, 900)),
        _ => TimeSpan.FromMinutes(rng.Next(2, 10)),
    };

    private static JourneyScene Launch(MemoryKeyValueStore store, FakeClock clock)
    {
        var http = new StubHttp { text = Promoting };
        var scene = new JourneyScene(store, clock, http);
        RemoteConfigService.SetDefaultInstance(scene.h.world, new RemoteConfigService(http, scene.h.log, "https://config.example/hexfill.json", TimeSpan.FromSeconds(1), 10_000));
        scene.Launch();

        // The fetched values are taken in on a frame; the walk's checks rely on them.
        scene.h.FramesUntil(() => scene.ui.isRemoteConfigReady, "the remote set-up");

        scene.h.Advance(1.5f);
        return scene;
    }

    private static string? Check(JourneyScene scene, Watch seen)
    {
        var store = scene.h.store;
        var zone = scene.h.clock.LocalZone;
        if (scene.Gems < 0)
        {
            return $"gems balance {scene.Gems}";
        }

        var sessions = store.GetInt(StoredKeys.CurrentSessionCount);
        if (sessions < seen.sessions)
        {
            return $"the session count went down from {seen.sessions} to {sessions}";
        }

        seen.sessions = sessions;
        var reviews = store.GetInt(Prefs.PREF_EVALUATION_NB_PRINT);
        if (reviews < seen.reviews)
        {
            return $"the review prompt count went down from {seen.reviews} to {reviews}";
        }

        seen.reviews = reviews;
        return Later(store, zone, StoredKeys.LastRewardCollectionDate, ref seen.reward, ref seen.rewardsPaid, "a daily reward")
            ?? Later(store, zone, Prefs.PREF_LAST_OTHER_APP_PRINTED_DATE, ref seen.otherApp, ref seen.otherAppsShown, "the other-app dialog");
    }

    // A new stamp under the key must fall on a later local date than the one before it.
    private static string? Later(Hexfill.Engine.Ports.IKeyValueStore store, TimeZoneInfo zone, string key, ref DateTime? last, ref int count, string what)
    {
        if (!Prefs.TryParseDateTime(store.GetString(key, ""), zone, out var stamp) || stamp == last)
        {
            return null;
        }

        count++;
        if (last is { } before && stamp.Date <= before.Date)
        {
            return $"{what} came again on {stamp:yyyy-MM-dd} after {before:yyyy-MM-dd}";
        }

        last = stamp;
        return null;
    }
}
