/*
 * Checks what a finished round leaves behind: the best score and round counters, the gem reward,
 * the review schedule, and the two buttons that lead away. Most tests take a scene and its
 * game-over component from Setup, hand over the result with SetGameData, and activate the screen
 * where its panels matter. They then step the harness clock to just before and just after a
 * delayed effect. Scores, counters and the gem balance sit in the fixture's store or behind static
 * managers, so the fixture has to exist before a test seeds or reads them.
 */
using Hexfill.Game.Board;
using Hexfill.Game.Player;
using Hexfill.Game.Presentation.Kit;
using Hexfill.Game.Screens;

namespace Hexfill.Game.Tests.Screens;

public sealed class GameOverTests
{
    /// <summary>
    /// The settings are put on the round before the screen is given a result. The default switches
    /// the reward off, so tests about scores and counters see no gems paid.
    /// </summary>
    private static (SceneFixture f, GameOver screen) Setup(GamePlaySettings? settings = null)
    {
        var f = new SceneFixture();
        f.round.gamePlaySettings = settings ?? new GamePlaySettings { rewardOnGameOver = false };
        return (f, f.ui.gameOverScreen!.GetComponent<GameOver>()!);
    }

    /// <summary>
    /// Applause needs a stored best above zero that is beaten, as 600 beats 500. Equalling it (100
    /// against 100) or setting a first best (120 against 0) gives none.
    /// </summary>
    public static TheoryData<GameMode, int, int, int, bool> BestScoreRows => new()
    {
        // mode, stored best, score, best afterwards, applause
        { GameMode.Classic, 100, 100, 100, false },
        { GameMode.Classic, 0, 120, 120, false },
        { GameMode.Blast, 500, 600, 600, true },
        { GameMode.Timed, 50, 10, 50, false },
    };

    [Theory]
    [MemberData(nameof(BestScoreRows))]
    public void Records_the_best_and_counts_the_round(GameMode mode, int best, int score, int bestAfter, bool applause)
    {
        var (f, screen) = Setup();
        // Seeds 4 rounds overall and 2 of this mode, so every count below is measured from those
        // numbers.
        f.h.store.SetInt(StoredKeys.BestScorePrefix + mode, best);
        f.h.store.SetInt(Prefs.PREF_NB_GAMES, 4);
        f.h.store.SetInt(Prefs.NbGamesKey(mode), 2);

        screen.SetGameData(GameOverReason.GRID_FILLED, score, 3, mode);
        f.ui.gameOverScreen!.Activate(true);
        Assert.Equal(bestAfter, f.h.store.GetInt(StoredKeys.BestScorePrefix + mode, 0));
        Assert.Equal(bestAfter.ToString(System.Globalization.CultureInfo.InvariantCulture), screen.txtBestScore!.text);
        Assert.Equal(!applause, f.round.showInterstitial);
        Assert.Equal(!applause, screen.content!.activeSelf);

        // Counters rise at once, or after the 3 s applause; Timed and Advance count twice in Prefs.PREF_NB_GAMES.
        var twice = mode is GameMode.Timed or GameMode.Advance;
        if (applause)
        {
            // At 2.9 s the mode's count still holds its seeded 2. At 3.05 s the content is still
            // hidden, and by 3.55 s it is up, so the content follows the applause with a short
            // delay.
            f.h.Advance(2.9f);
            Assert.Equal(2, Prefs.GetNbGames(mode));
            f.h.Advance(0.15f);
            Assert.False(screen.content.activeSelf);
            f.h.Advance(0.5f);
            Assert.True(screen.content.activeSelf);
        }

        // The id is the mode's count before this round, here the seeded 2.
        Assert.Equal(2, screen.gameOverId);
        // A Timed round takes its mode's count from 2 to 4 and leaves PREF_NB_GAMES at the seeded
        // 4. The other rows go from 2 to 3 and from 4 to 5.
        Assert.Equal(twice ? 4 : 3, Prefs.GetNbGames(mode));
        Assert.Equal(twice ? 4 : 5, f.h.store.GetInt(Prefs.PREF_NB_GAMES, 0));
        Assert.Empty(f.Exceptions);
    }

    [Fact]
    public void First_round_of_a_mode_has_game_over_id_zero()
    {
        var (_, screen) = Setup();
        // The screen is not activated here: SetGameData alone counts the round, and at once,
        // because a first best brings no applause.
        screen.SetGameData(GameOverReason.TIME_OVER, 120, 0, GameMode.Classic);
        Assert.Equal(0, screen.gameOverId);
        Assert.Equal(1, Prefs.GetNbGames(GameMode.Classic));
    }

    /// <summary>
    /// The per-line reward drops its fraction: 7 lines at 0.5 make 3.5 and pay 3, while 1 line
    /// makes 0.5 and pays nothing. A fixed reward ignores the lines.
    /// </summary>
    public static TheoryData<bool, int, float, int, int> RewardRows => new()
    {
        // fixed, fixed amount, per line, lines, gems paid (0: panel hidden)
        { false, 0, 0.5f, 7, 3 },
        { false, 0, 0.5f, 1, 0 },
        { true, 25, 0.5f, 1, 25 },
        { false, 0, 1f, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(RewardRows))]
    public void Pays_the_fixed_or_per_line_reward_a_second_later(bool giveFixed, int fixedAmount, float perLine, int lines, int paid)
    {
        var (f, screen) = Setup(new GamePlaySettings
        {
            rewardOnGameOver = true,
            giveFixedReward = giveFixed,
            fixedRewardAmount = fixedAmount,
            rewardPerLineCompleted = perLine,
        });
        var before = CurrencyManager.Instance.GetCurrentGemsBalance();
        screen.SetGameData(GameOverReason.GRID_FILLED, 10, lines, GameMode.Classic);
        f.ui.gameOverScreen!.Activate(true);
        Assert.Equal(paid > 0, screen.rewardPanel!.activeSelf);
        if (paid > 0)
        {
            Assert.Equal("+" + paid, screen.txtReward!.text);
        }

        // The balance is unchanged at 0.95 s and paid by 1.05 s, which brackets the one-second
        // delay. In the zero rows it stays put and the animation stays hidden.
        f.h.Advance(0.95f);
        Assert.Equal(before, CurrencyManager.Instance.currentBalance);
        f.h.Advance(0.1f);
        Assert.Equal(before + paid, CurrencyManager.Instance.currentBalance);
        Assert.Equal(paid > 0, screen.rewardAnimation!.activeSelf);
    }

    [Fact]
    public void Review_check_runs_after_the_scheduled_game_overs()
    {
        var (f, screen) = Setup();
        // Sessions are matched against the rounds played before the current one, so 2 and 5 come
        // due in rounds 3 and 6.
        ProfileManager.Instance.gameOverReviewSessions = [2, 5];
        var due = new List<int>();
        for (var round = 1; round <= 6; round++)
        {
            screen.SetGameData(GameOverReason.GRID_FILLED, 0, 0, GameMode.Blast);
            f.h.Advance(1.9f);
            var blocked = !InputManager.isTouchAvailable;
            f.h.Advance(0.2f);
            if (Prefs.EvaNeedsToPrint())
            {
                Assert.True(blocked);
                due.Add(round);
                // The flag stays set until it is cleared, so without this the next round would be
                // listed as due too.
                Prefs.SetEvaNeedsToPrint(0);
            }
        }

        Assert.Equal([3, 6], due);
    }

    [Fact]
    public void Home_and_replay_leave_the_game_over_screen()
    {
        var f = new SceneFixture();
        f.ui.LoadGamePlay(GameMode.Classic);
        f.Settle();
        f.round.OnGameOver();
        f.h.Advance(0.5f);
        Assert.Equal("GameOver", f.ui.Peek());

        Assert.True(f.Click("GameOver/ContentGameOver/Panel/BtnReplay"));
        f.Settle();
        Assert.Equal("GamePlay", f.ui.Peek());
        Assert.False(f.ui.gameOverScreen!.activeSelf);

        // The replayed round is ended as well, so Home is tried from a second game over in the
        // same scene.
        f.round.OnGameOver();
        f.h.Advance(0.5f);
        Assert.True(f.Click("GameOver/ContentGameOver/Panel/BtnHome"));
        f.h.Advance(0.5f);
        Assert.Equal("HomeScreen", f.ui.Peek());
        Assert.False(f.ui.gameScreen!.activeSelf);
        Assert.False(f.ui.gameOverScreen.activeSelf);
        Assert.Empty(f.Exceptions);
    }
}
