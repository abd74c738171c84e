using System.Globalization;
using Hexfill.Desktop.Tests.Play;
using Hexfill.Desktop.Tests.Window;
using Hexfill.Game.Pieces;
using Hexfill.Game.Player;

namespace Hexfill.Desktop.Tests.Scenarios;

/// <summary>
/// The real program ended by its window's close button or by SIGTERM at the worst moments: a round's
/// record just queued for the background writer, or a recorded round being watched. Nothing is lost,
/// nothing is written twice, and the next start is an ordinary one.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class CloseMidWorkScenarioTests
{
    private const string GameOverHome = "Screens/GameOver/ContentGameOver/Panel/BtnHome";

    [DisplayTheory]
    [InlineData("window")]
    [InlineData("TERM")]
    public void Ended_right_after_a_round_is_left_for_home_the_round_is_kept_once_and_listed_at_the_next_start(string how)
    {
        using var s = RecordScenarioTests.PlayOneMoveAndGoHome();
        var saved = s.PrefText(StoredKeys.GameProgressPrefix + "Classic");
        End(s, how);

        Assert.Equal(1L, Count(s, "SELECT count(*) FROM rounds WHERE ending = 'home'"));
        Assert.Equal(1L, Count(s, "SELECT count(*) FROM rounds"));
        Assert.Equal("ok", Scalar(s, "PRAGMA quick_check"));
        Assert.NotNull(saved);
        Assert.Equal(saved, s.PrefText(StoredKeys.GameProgressPrefix + "Classic"));

        // The next start lists the round in the statistics.
        s.Start();
        s.Click("OptionPanel/BtnStatistics", () => s.Has("StatisticsScreen/Panel/Row0/BtnWatch"), "the statistics with the round listed");
        Assert.Equal("1", s.Text("StatisticsScreen/Panel/Figure0/Value"));
    }

    [DisplayTheory]
    [InlineData("window")]
    [InlineData("TERM")]
    public void Ended_as_the_game_over_shows_the_round_is_kept_once_with_its_best_score(string how)
    {
        using var s = new ScenarioGame()
            .WithPrefs((StoredKeys.TutorialShown, 1), (StoredKeys.GameProgressPrefix + "Timed", SavedRounds.TimedRunningOut(340, rescueDone: true)))
            .Start(["--mode", "Timed", "--seed", "11"]);
        s.WaitFor(() => s.Has(GameOverHome), 20, "no game-over screen");
        End(s, how);

        Assert.Equal(1L, Count(s, "SELECT count(*) FROM rounds"));
        Assert.Equal(340L, Count(s, "SELECT score FROM rounds WHERE mode = 2"));
        Assert.Equal("ok", Scalar(s, "PRAGMA quick_check"));
        Assert.Null(s.PrefText(StoredKeys.GameProgressPrefix + "Timed"));
        Assert.Equal(340, s.PrefInt(StoredKeys.BestScorePrefix + "Timed"));

        s.Start();
        s.Click("OptionPanel/BtnStatistics", () => s.Has("StatisticsScreen/Panel/TabTimed"), "the statistics");
        s.Click("StatisticsScreen/Panel/TabTimed", () => s.Has("StatisticsScreen/Panel/Row0/BtnWatch"), "the Timed round listed");
        Assert.Equal("340", s.Text("StatisticsScreen/Panel/Row0/Score"));
    }

    [DisplayFact]
    public void Closed_during_the_end_of_round_banner_the_round_is_kept_to_end_again_and_recorded_once()
    {
        var round = SavedRounds.TimedRunningOut(340, rescueDone: true);
        using var s = new ScenarioGame()
            .WithPrefs((StoredKeys.TutorialShown, 1), (StoredKeys.GameProgressPrefix + "Timed", round))
            .Start(["--mode", "Timed", "--seed", "11"]);
        s.WaitFor(() => s.Text("InGameMessage/MessageView/txtMessageText") == "Time's up!", 20, "no end-of-round message");
        End(s, "window");

        // Not over yet as far as the stored data goes: the save stays as it was, and nothing is recorded.
        Assert.Equal(round, s.PrefText(StoredKeys.GameProgressPrefix + "Timed"));
        // The rounds table comes with the first record, so its absence is no row too.
        var recorded = Count(s, "SELECT count(*) FROM sqlite_master WHERE name = 'rounds'") == 0 ? 0 : Count(s, "SELECT count(*) FROM rounds");
        Assert.Equal(0L, recorded);

        // The next start resumes it; it runs out again and is recorded once.
        s.Start(["--mode", "Timed", "--seed", "11"]);
        s.WaitFor(() => s.Has(GameOverHome), 20, "no game-over screen");
        End(s, "window");
        Assert.Equal(1L, Count(s, "SELECT count(*) FROM rounds"));
        Assert.Equal(340L, Count(s, "SELECT score FROM rounds"));
        Assert.Null(s.PrefText(StoredKeys.GameProgressPrefix + "Timed"));
    }

    [DisplayTheory]
    [InlineData("window")]
    [InlineData("TERM")]
    public void Ended_while_a_recorded_round_is_watched_in_the_game_the_players_data_is_as_before(string how)
    {
        using var s = RecordScenarioTests.PlayOneMoveAndGoHome();
        s.Click("OptionPanel/BtnStatistics", () => s.Has("StatisticsScreen/Panel/Row0/BtnWatch"), "the statistics with the round listed");

        var before = PlayerData(s);
        var rounds = Rounds(s);
        Assert.Contains(StoredKeys.GameProgressPrefix + "Classic", before, StringComparison.Ordinal);

        s.Click("StatisticsScreen/Panel/Row0/BtnWatch", () => s.Game.Output.Contains("Watching round 1", StringComparison.Ordinal), "the watch");
        s.WaitFor(() => ScenarioGame.BoardCells(s.Nodes()).placed.Count > 0, 10, "the watched round's move");
        End(s, how);

        Assert.Equal(before, PlayerData(s));
        Assert.Equal(rounds, Rounds(s));

        // The next start is an ordinary one: the player's own round resumes.
        s.Start(["--mode", "Classic"]);
        var taken = ProgressDataJson.Read(s.PrefText(StoredKeys.GameProgressPrefix + "Classic")!, out _)!.gridData
            .Sum(r => r.Split(',').Count(c => c.StartsWith("False-", StringComparison.Ordinal)));
        Assert.True(taken > 0);
        var shown = 0;
        s.WaitFor(() => (shown = ScenarioGame.BoardCells(s.Nodes()).placed.Count) == taken, 20, $"the player's saved round did not resume: {shown} of {taken} cells");
        Assert.DoesNotContain("Watching", s.Game.Output, StringComparison.Ordinal);
    }

    [DisplayFact]
    public void A_replay_closed_midway_leaves_the_stored_data_untouched()
    {
        using var s = RecordScenarioTests.PlayOneMoveAndGoHome();
        s.WaitFor(() => Count(s, "SELECT count(*) FROM rounds") == 1, 5, "no row in the rounds table");
        End(s, "window");
        var before = PrefsBut(s, StoredKeys.LastAccessedDate);
        var rounds = Rounds(s);

        // At the round's own pace the close lands before the replay reaches its end.
        s.Start(["--replay", "1"]);
        s.WaitFor(() => s.Has(ScenarioGame.BoardRoot + "block-44"), 20, "no replay on screen");
        End(s, "window");

        Assert.DoesNotContain("finished with", s.Game.Output, StringComparison.Ordinal);
        Assert.Equal(before, PrefsBut(s, StoredKeys.LastAccessedDate));
        Assert.Equal(rounds, Rounds(s));
    }

    /// <summary>Ends the game by its window's close button or by a signal, and waits for a clean exit.</summary>
    private static void End(ScenarioGame s, string how)
    {
        var id = s.Game.Id.ToString(CultureInfo.InvariantCulture);
        if (how == "window")
        {
            WindowCloser.Close(ulong.Parse(GameProcess.Tool("xdotool", "search", "--pid", id).Split('\n')[0], CultureInfo.InvariantCulture));
        }
        else
        {
            GameProcess.Tool("kill", "-" + how, id);
        }

        Assert.True(s.Game.WaitForExit(TimeSpan.FromSeconds(10)) == 0, $"the game did not end cleanly\n{s.Game.Output}");
        Assert.DoesNotContain("Exception", s.Game.Output, StringComparison.Ordinal);
    }

    /// <summary>
    /// The stored settings without the one every close of the program writes (when the player was last
    /// here), which says nothing about what was watched.
    /// </summary>
    private static string PrefsBut(ScenarioGame s, string key) =>
        string.Join('\n', RecordScenarioTests.Prefs(s).Split('\n').Where(row => !row.StartsWith(key + "|", StringComparison.Ordinal)));

    /// <summary>The player's own stored rounds, best scores and gems, as text.</summary>
    private static string PlayerData(ScenarioGame s) =>
        string.Join('\n', RecordScenarioTests.Prefs(s).Split('\n').Where(row => row.StartsWith(StoredKeys.GameProgressPrefix, StringComparison.Ordinal)
            || row.StartsWith(StoredKeys.BestScorePrefix, StringComparison.Ordinal) || row.StartsWith(StoredKeys.CurrentBalance + "|", StringComparison.Ordinal)));

    /// <summary>Every row of the rounds table, as text.</summary>
    private static string Rounds(ScenarioGame s) => RecordScenarioTests.Rows(s, "SELECT * FROM rounds ORDER BY id");

    private static object? Scalar(ScenarioGame s, string sql)
    {
        using var db = s.Open();
        using var c = db.CreateCommand();
        c.CommandText = sql;
        return c.ExecuteScalar();
    }

    private static long Count(ScenarioGame s, string sql) => Scalar(s, sql) as long? ?? -1;
}
