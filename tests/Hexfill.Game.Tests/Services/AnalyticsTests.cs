/*
 * Checks what Analytics passes to its two services: the first gets values as text, the second gets
 * them unchanged. xUnit creates the class anew for each case, so each has its own world and its
 * own recorder, whose records the tests read back by service and event name. The sendAnalytics
 * switch is static and outlives a case, so the constructor sets it and the test that clears it
 * puts it back.
 */
using Hexfill.Engine;
using Hexfill.Game.Board;
using Hexfill.Game.Platform;
using Hexfill.Game.Services.Analytics;
using Hexfill.Game.Tests.Harness;

namespace Hexfill.Game.Tests.Services;

public sealed class AnalyticsTests
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the world exists when the Analytics
    /// component is added to it.
    /// </summary>
    private readonly GameHarness h = new();
    private readonly Analytics analytics;

    public AnalyticsTests()
    {
        analytics = new GameObject("Analytics", h.world).AddComponent<Analytics>();
        Analytics.sendAnalytics = true;
    }

    private AnalyticsRecorder Recorder => GameServices.Of(h.world).analyticsRecorder;

    /// <summary>
    /// Booleans are sent as "True" and "False" with a capital, and enum values by their member
    /// name, not their number.
    /// </summary>
    [Theory]
    [InlineData(120, "120")]
    [InlineData(-3, "-3")]
    [InlineData(true, "True")]
    [InlineData(false, "False")]
    [InlineData(GameMode.Classic, "Classic")]
    [InlineData(GameMode.Blast, "Blast")]
    [InlineData("gems_buy", "gems_buy")]
    [InlineData(2.5, "2.5")]
    public void First_service_gets_every_value_as_text(object value, string text)
    {
        analytics.LogEvent("e", new Dictionary<string, object> { ["k"] = value });
        var first = Assert.Single(Recorder.Events(AnalyticsRecorder.First, "e"));
        Assert.Equal(text, first.parameters!["k"]);
        var second = Assert.Single(Recorder.Events(AnalyticsRecorder.Second, "e"));
        Assert.Equal(value, second.parameters!["k"]);
    }

    [Fact]
    public void Game_over_reaches_both_services_in_map_order()
    {
        analytics.LogEvent(Analytics.ANALYTICS_GAME_OVER_EVENT, new Dictionary<string, object>
        {
            [Analytics.MODE_KEY] = GameMode.Classic,
            [Analytics.SCORE_KEY] = 120,
            [Analytics.LINE_COMPLETED_KEY] = 7,
        });
        var first = Assert.Single(Recorder.Events(AnalyticsRecorder.First, "game_over")).parameters!;
        // Keys and values are compared as sequences, so the order in which the map was filled has
        // to survive the conversion to text.
        Assert.Equal(["mode", "score", "line_completed"], first.Keys);
        Assert.Equal(["Classic", "120", "7"], first.Values);
        var second = Assert.Single(Recorder.Events(AnalyticsRecorder.Second, "game_over")).parameters!;
        Assert.Equal([GameMode.Classic, 120, 7], second.Values);
    }

    /// <summary>
    /// The first service gets an empty map for an empty map and null for none; the second gets null
    /// in both cases.
    /// </summary>
    [Fact]
    public void Empty_map_and_no_map_differ_only_for_the_first_service()
    {
        analytics.LogEvent("empty", []);
        analytics.LogEvent("none");
        Assert.Empty(Assert.Single(Recorder.Events(AnalyticsRecorder.First, "empty")).parameters!);
        Assert.Null(Assert.Single(Recorder.Events(AnalyticsRecorder.First, "none")).parameters);
        Assert.Null(Assert.Single(Recorder.Events(AnalyticsRecorder.Second, "empty")).parameters);
        Assert.Null(Assert.Single(Recorder.Events(AnalyticsRecorder.Second, "none")).parameters);
    }

    [Fact]
    public void Cleared_switch_leaves_only_the_second_service()
    {
        Analytics.sendAnalytics = false;
        try
        {
            analytics.LogEvent("e", new Dictionary<string, object> { ["k"] = 1 });
            analytics.SetUserProperties(new Dictionary<string, object> { [Analytics.ANALYTICS_USER_PREMIUM] = true });
            Assert.All(Recorder.Records, r => Assert.Equal(AnalyticsRecorder.Second, r.service));
            // Assert.All also passes on an empty list, so the count is needed: one record for the
            // event and one for the user property.
            Assert.Equal(2, Recorder.Records.Count);
        }
        finally
        {
            // Restored even when a check fails, since the static switch would otherwise stay off
            // for later tests.
            Analytics.sendAnalytics = true;
        }
    }

    [Fact]
    public void User_properties_reach_the_first_service_as_text()
    {
        analytics.SetUserProperties(new Dictionary<string, object> { [Analytics.ANALYTICS_USER_DIAMANTS] = 240, [Analytics.ANALYTICS_USER_PREMIUM] = true });
        var first = Recorder.Records.Where(r => r is { service: AnalyticsRecorder.First, isUserProperty: true }).ToList();
        // Each property arrives as a record of its own, with its value filed under the record's
        // name, so a map of two gives two records in map order.
        Assert.Equal(["240", "True"], first.Select(r => r.parameters![r.name]));
        var second = Recorder.Records.Where(r => r is { service: AnalyticsRecorder.Second, isUserProperty: true }).ToList();
        Assert.Equal([240, true], second.Select(r => r.parameters![r.name]));
    }

    [Theory]
    [InlineData(GameMode.Classic, "nb_games_classic", "best_score_classic")]
    [InlineData(GameMode.Blast, "nb_games_blast", "best_score_blast")]
    [InlineData(GameMode.Timed, "", "")]
    [InlineData(GameMode.Advance, "", "")]
    [InlineData(GameMode.Tutorial, "", "")]
    [InlineData(GameMode.All, "", "")]
    public void Per_mode_keys_exist_only_for_classic_and_blast(GameMode mode, string games, string best)
    {
        Assert.Equal(games, Analytics.GetNbGamesKey(mode));
        Assert.Equal(best, Analytics.GetBestScoreKey(mode));
    }

    [Fact]
    public void Second_service_starts_with_the_authored_key()
    {
        Analytics.StartSecondService();
        // Only the form is checked, 32 lowercase hex digits, so the key can be replaced without
        // changing the test. The next check keeps it out of the log.
        Assert.Matches("^[0-9a-f]{32}$", Recorder.apiKey);
        Assert.DoesNotContain(h.Log, l => l.Contains(Recorder.apiKey!, StringComparison.Ordinal));
    }
}
