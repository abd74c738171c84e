/*
 * Sends events and user properties through both analytics interfaces of one SqliteAnalytics
 * object, then reads the tables back with plain SQL. The constructor opens a database in a
 * temporary folder for each test, and a fixed clock makes the stored times predictable.
 */
using Hexfill.Desktop.Services;
using Hexfill.Desktop.Storage;
using Hexfill.Desktop.Tests.Storage;
using Hexfill.Game.Platform;

namespace Hexfill.Desktop.Tests.Services;

public sealed class SqliteAnalyticsTests : IDisposable
{
    /// <summary>
    /// The 250 milliseconds show that times are stored with three decimals, as in 09:05:07.250Z.
    /// </summary>
    private static readonly DateTime At = new(2026, 12, 23, 9, 5, 7, 250, DateTimeKind.Utc);

    private readonly TempFolder folder = new();
    private readonly RecordingLog log = new();
    private readonly SqliteKeyValueStore store;
    private readonly SqliteAnalytics analytics;

    public SqliteAnalyticsTests()
    {
        store = SqliteKeyValueStore.OpenInFolder(folder.path, log);
        analytics = new SqliteAnalytics(store, new FixedClock(At), log);
    }

    /// <summary>
    /// Both interfaces have a LogEvent, so viewing the object through one of them decides which
    /// service name the row gets.
    /// </summary>
    private IFirstAnalyticsService First => analytics;

    private ISecondAnalyticsService Second => analytics;

    public void Dispose()
    {
        // The store closes first, so the database file is no longer open when its folder is
        // removed.
        store.Dispose();
        folder.Dispose();
    }

    [Fact]
    public void Events_of_both_services_land_in_the_table_with_their_parameter_forms()
    {
        First.LogEvent("game_over", [new("mode", "Classic"), new("score", "120"), new("line_completed", "7")]);
        First.LogEvent("empty", []);
        First.LogEvent("alone");
        // The second service takes objects, not strings: the enum is stored by its name, while 120
        // and true stay a JSON number and boolean. The first service's score remains the string
        // "120".
        Second.LogEvent("game_over", new Dictionary<string, object> { ["mode"] = Hexfill.Game.Board.GameMode.Classic, ["score"] = 120, ["premium"] = true });
        Second.LogEvent("empty", new Dictionary<string, object>());
        Second.LogEvent("alone");

        var rows = Query("SELECT at, service, name, params FROM analytics_events ORDER BY id");
        // The services differ on an empty parameter list: the first stores {} and the second
        // stores null. Without a parameter argument both store null.
        Assert.Equal(
            [
                ["2026-12-23T09:05:07.250Z", "first", "game_over", """{"mode":"Classic","score":"120","line_completed":"7"}"""],
                ["2026-12-23T09:05:07.250Z", "first", "empty", "{}"],
                ["2026-12-23T09:05:07.250Z", "first", "alone", null],
                ["2026-12-23T09:05:07.250Z", "second", "game_over", """{"mode":"Classic","score":120,"premium":true}"""],
                ["2026-12-23T09:05:07.250Z", "second", "empty", null],
                ["2026-12-23T09:05:07.250Z", "second", "alone", null],
            ],
            rows);
    }

    [Fact]
    public void User_properties_keep_the_latest_value_per_service_and_name()
    {
        First.SetUserProperty("diamants", "240");
        First.SetUserProperty("diamants", "275");
        Second.SetUserProperties(new Dictionary<string, object> { ["diamants"] = 275, ["premium"] = true });

        var rows = Query("SELECT service, name, value FROM analytics_user_properties ORDER BY service, name");
        // The second write of diamants for the first service replaces 240 with 275. The second
        // service keeps its own row under the same name, so the key is service and name together.
        Assert.Equal([["first", "diamants", "275"], ["second", "diamants", "275"], ["second", "premium", "true"]], rows);
    }

    [Fact]
    public void Api_key_starts_the_second_service_and_never_reaches_the_log_or_the_tables()
    {
        const string key = "7c1e5a93d0b24f68a9e3c57d21b8f40e";
        Second.Initialize(key);
        Second.LogEvent("after_start");
        Assert.True(analytics.secondServiceStarted);
        // Checked after an event has been logged, so lines written by both the start and the event
        // are covered.
        Assert.DoesNotContain(log.Lines, l => l.Contains(key, StringComparison.Ordinal));
        Assert.Empty(Query("SELECT name FROM analytics_events WHERE params LIKE '%" + key + "%' OR name LIKE '%" + key + "%'"));
    }

    /// <summary>
    /// Reads each column as text and keeps SQL NULL as null, so the tests can tell a missing value
    /// from an empty one.
    /// </summary>
    private List<string?[]> Query(string sql)
    {
        using var reader = store.connection!.Prepare(sql);
        var rows = new List<string?[]>();
        while (reader.Read())
        {
            var row = new string?[reader.columnCount];
            for (var i = 0; i < row.Length; i++)
            {
                row[i] = reader.IsNull(i) ? null : reader.GetString(i);
            }

            rows.Add(row);
        }

        return rows;
    }
}
