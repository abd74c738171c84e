/*
 * Checks the exact analytics output of a lost round, the daily reward screen and the rating
 * screen. Each test prepares the stored values, notes how many records exist, performs the action
 * and compares what was added since. FirstSince turns those additions into lines of text, so one
 * list comparison covers names, values and order together.
 */
using System.Globalization;
using Hexfill.Game.Board;
using Hexfill.Game.Platform;
using Hexfill.Game.Player;
using Hexfill.Game.Screens;

namespace Hexfill.Game.Tests.Services;

/// <summary>
/// Per screen: a player action logs exactly these events and user properties, with these values, in
/// this order, as the first analytics service receives them (every value as text).
/// </summary>
public sealed class ScreenAnalyticsTests
{
    // What the first service got from the mark on: "name{key=value,...}" for events, "name=value" for user properties.
    private static List<string> FirstSince(ServicesFixture f, int mark)
    {
        var lines = new List<string>();
        // The mark is the record count taken just before the action, so skipping that many leaves
        // out everything logged during set-up.
        foreach (var r in f.analytics.Records.Skip(mark))
        {
            if (r.service != AnalyticsRecorder.First)
            {
                continue;
            }

            if (r.isUserProperty)
            {
                // A user property keeps its value in the parameters under its own name.
                lines.Add(r.name + "=" + r.parameters![r.name]);
            }
            else
            {
                // An event without parameters gives its bare name, such as "print_daily_bonus",
                // with no empty braces.
                lines.Add(r.name + (r.parameters is null ? "" : "{" + string.Join(",", r.parameters.Select(p => p.Key + "=" + p.Value)) + "}"));
            }
        }

        return lines;
    }

    /// <summary>
    /// A score above the stored best adds a best_score line and reports the mode's count as the
    /// stored 4; with 150 against a best of 200 there is no such line and the count is 5. Timed
    /// reports neither, only the overall count, which goes from 9 to 10. The balance is 100 + 25 =
    /// 125 in all rows.
    /// </summary>
    public static TheoryData<GameMode, int, int, string[]> GameOverRows => new()
    {
        // mode, stored best, score; what the first service gets (the round had 3 lines, 4 earlier rounds of the mode, 9 in all)
        {
            GameMode.Classic, 100, 150,
            ["game_over{mode=Classic,score=150,line_completed=3}", "best_score_classic=150", "nb_games_classic=4", "nb_games=10",
                "earn_virtual_currency{item_name=gems_gameover,value=25,gems=gems}", "diamants=125"]
        },
        {
            GameMode.Blast, 0, 80,
            ["game_over{mode=Blast,score=80,line_completed=3}", "best_score_blast=80", "nb_games_blast=4", "nb_games=10",
                "earn_virtual_currency{item_name=gems_gameover,value=25,gems=gems}", "diamants=125"]
        },
        {
            GameMode.Classic, 200, 150,
            ["game_over{mode=Classic,score=150,line_completed=3}", "nb_games_classic=5", "nb_games=10",
                "earn_virtual_currency{item_name=gems_gameover,value=25,gems=gems}", "diamants=125"]
        },
        {
            GameMode.Timed, 50, 10,
            ["game_over{mode=Timed,score=10,line_completed=3}", "nb_games=10",
                "earn_virtual_currency{item_name=gems_gameover,value=25,gems=gems}", "diamants=125"]
        },
    };

    [Theory]
    [MemberData(nameof(GameOverRows))]
    public void A_lost_round_reports_its_result_the_players_totals_and_the_reward(GameMode mode, int best, int score, string[] expected)
    {
        var f = new ServicesFixture();
        ProfileManager.Instance.SetAppAsAdFree();
        // The balance has to be in the store before Initialise, which reads it again; otherwise
        // the final diamants value would not start from 100.
        f.h.store.SetInt("currentBalance", 100);
        CurrencyManager.Instance.Initialise();
        f.h.store.SetInt(Prefs.NbGamesKey(mode), 4);
        f.h.store.SetInt("nb_games", 9);
        f.h.store.SetInt("bestScore_" + mode, best);
        f.StartRound(mode);
        var round = GamePlayUI.Instance;
        // A fixed reward makes the amount independent of the score and the lines set below.
        round.gamePlaySettings = new GamePlaySettings { rewardOnGameOver = true, giveFixedReward = true, fixedRewardAmount = 25 };
        round.scoreManager!.Score = score;
        round.totalLinesCompleted = 3;

        // Taken after the round has started, so events logged by the start itself do not count.
        var mark = f.analytics.Records.Count;
        round.OnGameOver();

        // A beaten record pays after its 3 s applause, and every reward lands a second after it is announced.
        f.h.Advance(4.5f);
        Assert.Equal(expected, FirstSince(f, mark));
    }

    [Fact]
    public void The_daily_reward_screen_reports_its_showing_and_the_gems_it_pays()
    {
        var f = new ServicesFixture();
        f.h.store.SetInt("currentBalance", 100);
        CurrencyManager.Instance.Initialise();
        f.h.Advance(1f);
        var mark = f.analytics.Records.Count;
        f.ui.ShowDailyRewardsPopup();
        f.h.Advance(1.5f);

        // The day and its reward are read from the running game, so the test does not depend on
        // the amounts in the settings.
        var day = DailyRewardManager.Instance.currentRewardDay;
        var gems = f.ui.dailyRewardScreen!.GetComponent<DailyRewards>()!.GetRewardForDay(day);
        // With a reward of zero the expected lines would say nothing about a payment.
        Assert.True(gems > 0);
        var g = gems.ToString(CultureInfo.InvariantCulture);
        // Here the new balance is reported before the earning, the reverse of the order after a
        // lost round.
        Assert.Equal(["print_daily_bonus", "diamants=" + (100 + gems).ToString(CultureInfo.InvariantCulture),
            "earn_virtual_currency{item_name=gems_dailybonus,value=" + g + ",gems=gems}"], FirstSince(f, mark));
    }

    /// <summary>
    /// Stars are numbered from 0 and each is worth half a point: star 6 gives (6 + 1) * 0.5 = 3.5,
    /// star 9 gives 5 and star 0 gives 0.5.
    /// </summary>
    [Theory]
    [InlineData(6, "3.5")]
    [InlineData(9, "5")]
    [InlineData(0, "0.5")]
    public void Rating_reports_the_stars_given_to_the_half(int star, string value)
    {
        var f = new ServicesFixture();
        f.h.Advance(1f);
        var screen = f.ui.reviewScreen!;
        screen.Activate(true);
        f.h.Advance(0.4f);
        f.h.Click(screen.Find("Panel/Stars/img-star-" + star.ToString(CultureInfo.InvariantCulture))!);
        f.h.Advance(0.3f);
        // Marked after the star is chosen, so only what the submit button logs is compared.
        var mark = f.analytics.Records.Count;
        f.Click(screen, "Panel/BtnSubmit");

        Assert.Equal(["rate_ok{value=" + value + ",nb_print=0}"], FirstSince(f, mark));
        // The second service gets the rating as a float, not as text.
        Assert.Equal((star + 1) * 0.5f, Assert.Single(f.Second("rate_ok"))![Hexfill.Game.Services.Analytics.Analytics.VALUE_KEY]);
    }
}
