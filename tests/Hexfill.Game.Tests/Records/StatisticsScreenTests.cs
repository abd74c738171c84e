/*
 * Checks the statistics screen against rounds whose figures can be worked out by hand, and the way
 * from its list to watching a round. Round makes a record with fixed lines, pieces and length,
 * Open puts the records into a new world before its scene is built, and Figures, Bars and
 * ListedScores read back what is visible. The last test needs moves that really fit, so it takes a
 * round played in a RoundFixture and starts a second world to watch it.
 */
using Hexfill.Engine;
using Hexfill.Game.App;
using Hexfill.Game.Board;
using Hexfill.Game.Platform;
using Hexfill.Game.Player;
using Hexfill.Game.Records;
using Hexfill.Game.Screens;
using Hexfill.Game.Tests.Board;
using Hexfill.Game.Tests.Harness;

namespace Hexfill.Game.Tests.Records;

public sealed class StatisticsScreenTests
{
    private const string Panel = "Canvas/Screens/StatisticsScreen/Panel/";

    /// <summary>
    /// Rounds are placed in whole hours after this moment, so a higher hour means a later end.
    /// </summary>
    private static readonly DateTime Start = new(2026, 12, 1, 10, 0, 0, DateTimeKind.Utc);

    /// <summary>A kept round: ended <paramref name="hour"/> hours after the start, 2 lines and 5 pieces a round, a minute long.</summary>
    internal static RoundRecord Round(GameMode mode, int score, int hour, bool rescue = false, string? continued = null) => new()
    {
        mode = mode,
        startedAtUtc = Start.AddHours(hour).AddMinutes(-1),
        endedAtUtc = Start.AddHours(hour),
        roundTimeMs = 60_000,
        score = score,
        lines = 2,
        piecesPlaced = 5,
        rescueUsed = rescue,
        startState = continued,
        moves = [new RecordedMove(0, 4, 4, 0, 1000)],
    };

    [Fact]
    public void Each_mode_shows_its_figures_its_latest_scores_with_the_best_crowned_and_its_best_rounds()
    {
        var kept = new MemoryRoundRecords();

        // 60 Classic rounds, scores 10..600 except the 30th (the best, 5000); one continued a saved round; an
        // older round ending later than a newer one in id order; and two Timed rounds.
        for (var i = 1; i <= 60; i++)
        {
            // Rounds 20, 40 and 60 use a rescue, which makes the 3 in the last figure.
            kept.Add(Round(GameMode.Classic, i == 30 ? 5000 : i * 10, i, rescue: i % 20 == 0, continued: i == 59 ? "saved" : null));
        }

        // Ids follow the order of adding, so this round is 61 and the next 62, although 61 ended
        // ten hours later. The list must put 61 first, which shows that equal scores are ordered
        // by id and not by the time they ended.
        kept.Add(Round(GameMode.Timed, 700, 100));
        kept.Add(Round(GameMode.Timed, 700, 90));
        var (h, screen) = Open(kept);

        // The continued round is left out of the 59 but counts in the sums: 60 rounds give 120
        // lines, 300 pieces and one hour. The 505 is the mean of the latest 20 rounds, (410 + 600)
        // / 2, so the 5,000 of round 30 does not raise it.
        Assert.Equal(["59", "5,000", "505", "120", "300", "1:00:00", "3"], Figures(h));
        Assert.Equal(ModeStatistics.ChartLength, Bars(h, "Bar").Count + Bars(h, "BestBar").Count);

        // The chart runs oldest to newest: rounds 11..60, the best (round 30) at index 19, and it is the tallest bar.
        var best = Assert.Single(Bars(h, "BestBar"));
        Assert.Equal("BestBar19", best.name);
        Assert.All(Bars(h, "Bar"), b => Assert.True(b.transform.sizeDelta.Y < best.transform.sizeDelta.Y));
        Assert.True(h.Find(Panel + "Crown")!.activeSelf);
        // The list takes the best ten of all rounds, not just the charted ones, and 590 shows that
        // a continued round may be in it.
        Assert.Equal(["5,000", "600", "590", "580", "570", "560", "550", "540", "530", "520"], ListedScores(h));

        screen.OnModePressed(GameMode.Timed);
        Assert.Equal(["2", "700", "700", "4", "10", "2:00", "0"], Figures(h));

        // Equal scores: the earlier round first.
        Assert.Equal([61L, 62L], screen.shown!.top.Select(t => t.id));

        h.Advance(0.5f);
        screen.OnModePressed(GameMode.Blast);
        // A mode without rounds must give zeros, which also covers the average with nothing to
        // divide by.
        Assert.Equal(["0", "0", "0", "0", "0", "0:00", "0"], Figures(h));
        Assert.True(h.Find(Panel + "Empty")!.activeSelf);
        Assert.Empty(Bars(h, "Bar").Concat(Bars(h, "BestBar")));
        Assert.False(h.Find(Panel + "Crown")!.activeSelf);
        Assert.Empty(ListedScores(h));
    }

    [Fact]
    public void Watch_is_offered_only_where_the_game_can_and_a_round_that_cannot_be_replayed_says_so_instead()
    {
        var kept = new MemoryRoundRecords();
        kept.Add(Round(GameMode.Classic, 900, 1, continued: "saved"));
        kept.Add(Round(GameMode.Classic, 400, 2));
        var (h, screen) = Open(kept);
        Assert.False(h.Find(Panel + "Row0/BtnWatch")!.activeSelf);

        var watched = new List<long>();
        // The screen is already open, so Show has to run again before the watch buttons take
        // notice of the new handler.
        GameServices.Of(h.world).watchRound = watched.Add;
        screen.Show(GameMode.Classic);
        Assert.True(h.Find(Panel + "Row0/BtnWatch")!.activeSelf);

        // The argument is the row, not the id. Rows are sorted by score, so row 1 is the 400
        // round, whose id is 2.
        screen.OnWatchPressed(1);
        Assert.Equal([2L], watched);

        h.Advance(0.5f);
        screen.OnWatchPressed(0);
        h.Advance(1f);
        // Still only the earlier id: the continued round in row 0 brings up a message and never
        // reaches the handler.
        Assert.Equal([2L], watched);
        Assert.True(h.Find("CommonMessageScreen")!.activeSelf);

        // It says why: the round went on from a saved one.
        Assert.Equal("This round went on from a saved round, so it cannot be replayed.",
            h.Find("CommonMessageScreen")!.GetComponent<CommonMessageScreen>()!.txtDescription!.text);
    }

    [Fact]
    public void A_watched_round_hands_the_player_back_when_they_go_home_and_not_before()
    {
        var player = new RoundFixture();
        player.Start(GameMode.Classic);
        RecordedRoundTests.PlayRandomly(player, new Random(5), maxMoves: 3);
        player.ui.ResetGame();
        var kept = new MemoryRoundRecords();
        // The played round is the only one in the new store, and it is replayed there as round 1.
        kept.Add(((MemoryRoundRecords)GameServices.Of(player.h.world).roundRecords).all[0]);

        var h = new GameHarness();
        h.store.SetInt(StoredKeys.TutorialShown, 1);
        GameServices.Of(h.world).roundRecords = kept;
        var ended = 0;
        GameServices.Of(h.world).watchEnded = () => ended++;
        GameScene.Build(h.world, new GameSceneOptions { replayRound = 1, watching = true });
        h.Advance(30f);
        Assert.Contains(h.Log, l => l.StartsWith("Replay of round 1 finished", StringComparison.Ordinal));
        // The replay is over by now, but the handler must wait until the player leaves.
        Assert.Equal(0, ended);

        GamePlayUI.Instance.OpenPause();
        h.Advance(1f);
        h.Find("Canvas/Screens/PauseGame/Panel/BtnHome")!.GetComponent<Button>()!.Press();
        h.Advance(2f);
        // Counting the calls, where a flag would do for one, also catches a handler that runs
        // twice on the way home.
        Assert.Equal(1, ended);
    }

    /// <summary>
    /// Returns the screen already open, with half a second passed since it was activated. The
    /// records must be set before Build.
    /// </summary>
    private static (GameHarness h, StatisticsScreen screen) Open(MemoryRoundRecords kept)
    {
        var h = new GameHarness();
        h.store.SetInt(StoredKeys.TutorialShown, 1);
        GameServices.Of(h.world).roundRecords = kept;
        GameScene.Build(h.world);
        h.Advance(1f);
        UIController.Instance.statisticsScreen!.Activate(true);
        h.Advance(0.5f);
        return (h, UIController.Instance.statisticsScreen!.GetComponent<StatisticsScreen>()!);
    }

    private static string[] Figures(GameHarness h) =>
        Enumerable.Range(0, 7).Select(i => h.Find(Panel + "Figure" + i + "/Value")!.GetComponent<Text>()!.text).ToArray();

    /// <summary>
    /// Each chart position has an object of both kinds, and inactive ones are found too, so the
    /// active state tells which is on show. The result keeps the chart's order.
    /// </summary>
    private static List<GameObject> Bars(GameHarness h, string kind) =>
        Enumerable.Range(0, ModeStatistics.ChartLength).Select(i => h.Find(Panel + "" + kind + i)!).Where(b => b.activeSelf).ToList();

    /// <summary>
    /// Hidden rows are skipped, so a mode with fewer rounds gives a shorter array and an empty mode
    /// an empty one.
    /// </summary>
    private static string[] ListedScores(GameHarness h) =>
        Enumerable.Range(0, ModeStatistics.TopLength).Select(i => h.Find(Panel + "Row" + i)!).Where(r => r.activeSelf)
            .Select(r => r.transform.Find("Score")!.gameObject.GetComponent<Text>()!.text).ToArray();
}
