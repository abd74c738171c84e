using Hexfill.Desktop.Tests.Window;
using Hexfill.Game.Player;

namespace Hexfill.Desktop.Tests.Scenarios;

/// <summary>The real program keeps a row for a round the player leaves, and replays it from that row.</summary>
[Collection(WindowCollection.Name)]
public sealed class RecordScenarioTests
{
    [DisplayFact]
    public void A_round_left_for_home_is_kept_in_the_rounds_table_and_replays_without_touching_the_stored_data()
    {
        using var s = PlayOneMoveAndGoHome();
        string? row = null;
        var score = 0;
        s.WaitFor(
            () =>
            {
                using var db = s.Open();
                using var c = db.CreateCommand();
                c.CommandText = "SELECT mode, ending, pieces, score, rescue_used, moves, (SELECT user_version FROM pragma_user_version) FROM rounds";
                using var r = c.ExecuteReader();
                score = r.Read() ? r.GetInt32(3) : 0;
                row = score > 0 ? $"{r.GetInt32(0)} {r.GetString(1)} {r.GetInt32(2)} {r.GetInt32(3) > 0} {r.GetInt32(4)} {r.GetString(5).Split(',').Length} {r.GetInt32(6)}" : null;
                return row is not null;
            },
            5,
            "no row in the rounds table");

        // Classic, left for home, one piece that scored, no rescue, one move of five fields, schema step 2.
        Assert.Equal("1 home 1 True 0 5 2", row);
        var saved = s.PrefText(StoredKeys.GameProgressPrefix + "Classic");
        s.Game.Dispose();

        // Watched at four times the pace: the same points, and the player's saved round and records as they were.
        s.Start(["--replay", "1", "--replay-speed", "4"]);
        Assert.True(s.Game.WaitFor(() => s.Game.Output.Contains($"Replay of round 1 finished with {score} points", StringComparison.Ordinal), TimeSpan.FromSeconds(20)), s.Game.Output);
        Assert.Equal(saved, s.PrefText(StoredKeys.GameProgressPrefix + "Classic"));
        using var check = s.Open();
        using var count = check.CreateCommand();
        count.CommandText = "SELECT count(*) FROM rounds";
        Assert.Equal(1L, count.ExecuteScalar());
    }

    [DisplayFact]
    public void A_best_round_watched_from_the_statistics_plays_in_the_running_game_and_hands_back_the_players_own_untouched()
    {
        using var s = PlayOneMoveAndGoHome();
        s.Click("OptionPanel/BtnStatistics", () => s.Has("StatisticsScreen/Panel/Row0/BtnWatch"), "the statistics with the round listed");
        var played = s.Text("StatisticsScreen/Panel/Figure0/Value");
        var score = s.Text("StatisticsScreen/Panel/Row0/Score");
        Assert.Equal("1", played);

        var before = Prefs(s);
        s.Click("StatisticsScreen/Panel/Row0/BtnWatch", () => s.Game.Output.Contains("Watching round 1", StringComparison.Ordinal), "the watch");
        s.WaitFor(() => s.Game.Output.Contains("Replay of round 1 finished with " + score + " points", StringComparison.Ordinal), 20, "the watched round's end");
        Assert.False(s.Has("StatisticsScreen/Panel"));

        s.Key("p");
        s.Click("PauseGame/Panel/BtnHome", () => s.Game.Output.Contains("Watching ended", StringComparison.Ordinal), "the end of the watch");
        s.WaitFor(() => s.Has("StatisticsScreen/Panel/Row0/BtnWatch"), 5, "the statistics again, where the watch began");
        Assert.Equal(played, s.Text("StatisticsScreen/Panel/Figure0/Value"));
        Assert.Equal(before, Prefs(s));
        using var db = s.Open();
        using var count = db.CreateCommand();
        count.CommandText = "SELECT count(*) FROM rounds";
        Assert.Equal(1L, count.ExecuteScalar());
        Assert.DoesNotContain("Exception", s.Game.Output, StringComparison.Ordinal);
    }

    /// <summary>A Classic round of seed 7 with one piece dropped by the keys, left for home: one row in the table.</summary>
    internal static ScenarioGame PlayOneMoveAndGoHome()
    {
        var s = new ScenarioGame().Start(["--mode", "Classic", "--seed", "7"]);
        s.WaitFor(() => s.Has(ScenarioGame.BoardRoot + "block-44"), 20, "no Classic round on screen");
        s.Settled(ScenarioGame.BoardRoot + "block-44");

        // The first slot's piece taken with the keys and dropped where the cursor starts.
        s.TakePiece();
        s.KeyWhenTaken("Return");
        s.WaitFor(() => s.PrefText(StoredKeys.GameProgressPrefix + "Classic") is not null, 5, "the piece was not placed");

        s.Key("p");
        s.Click("PauseGame/Panel/BtnHome", () => s.Has("HomeScreen") && !s.Has("PauseGame/Panel/BtnHome"), "the home screen");
        return s;
    }

    internal static string Prefs(ScenarioGame s) => Rows(s, "SELECT * FROM prefs ORDER BY key");

    /// <summary>Every row a query gives, as text: the columns joined by '|', the rows by new lines.</summary>
    internal static string Rows(ScenarioGame s, string sql)
    {
        using var db = s.Open();
        using var c = db.CreateCommand();
        c.CommandText = sql;
        using var r = c.ExecuteReader();
        var rows = new List<string>();
        while (r.Read())
        {
            rows.Add(string.Join('|', Enumerable.Range(0, r.FieldCount).Select(i => r.IsDBNull(i) ? "" : Convert.ToString(r.GetValue(i), System.Globalization.CultureInfo.InvariantCulture))));
        }

        return string.Join('\n', rows);
    }
}
