/*
 * Checks that screenStack, the visible objects and the key focus agree after screens open and
 * close. Most cases use the full SceneFixture and click real buttons; the banner case uses
 * RoundFixture, because it needs exact pieces and a drop on a known cell. Waits between steps let
 * banners, fades and the touch gate finish, as a click that comes too early would not hit.
 */
using Hexfill.Engine;
using Hexfill.Game.Board;
using Hexfill.Game.Player;
using Hexfill.Game.Screens;
using Hexfill.Game.Tests.Board;
using Hexfill.Game.Tests.Pieces;

namespace Hexfill.Game.Tests.Screens;

/// <summary>What is on top of the screen stack is what the player sees and can reach.</summary>
public sealed class ScreenStackTests
{
    [Fact]
    public void Replay_after_a_beaten_record_gives_the_keys_to_the_new_round()
    {
        var f = new SceneFixture();
        f.h.store.SetInt(StoredKeys.BestScorePrefix + "Classic", 100);
        var keys = new KeyPlayer(f);
        // The first pass starts its round through LoadGamePlay, the second plays on in the round
        // that BtnReplay opened, so a replay of a replay is covered too.
        for (var replay = 0; replay < 2; replay++)
        {
            if (replay == 0)
            {
                f.ui.LoadGamePlay(GameMode.Classic);
            }

            f.Settle();
            // Gives 1000, then 2000: both beat the stored 100, and the second also beats the 1000
            // of the first pass.
            f.round.scoreManager!.Score = 1000 * (replay + 1);
            f.round.OnGameOver();
            f.h.Advance(4f);
            Assert.True(f.Click("GameOver/ContentGameOver/Panel/BtnReplay"));
            f.h.Advance(1f);

            Assert.Equal(["GamePlay"], f.ui.screenStack);
            Assert.True(keys.play.isInControl);
            Assert.False(f.ui.currencyBalanceButton!.activeSelf);
            var paused = new List<bool>();
            // The event is static and the handler stays on it, but each pass adds to a list of its
            // own, so exactly one pause is expected in it.
            GamePlayUI.OnGamePausedEvent += (_, p) => paused.Add(p);
            keys.Tap(KeyCode.P);
            Assert.Equal([true], paused);
            Assert.Equal("PauseGame", f.ui.Peek());
            f.ui.ProcessBackButton("PauseGame");
            f.Settle();
        }

        Assert.Empty(f.Exceptions);
    }

    [Fact]
    public void The_new_best_banner_leaves_the_round_on_top()
    {
        var f = new RoundFixture();
        f.screen.Activate(true);
        PlayerPrefs.SetInt(StoredKeys.BestScorePrefix + "Classic", 100);
        f.Start(GameMode.Classic);
        // One point short of the stored 100, so the single drop below is what carries the score
        // past the record.
        f.score.Score = 99;
        var piece = f.SetPieces(("Shape-4", 0f), ("Shape-4", 0f))[0];
        f.Drop(piece, f.Cell(0, 0));
        Assert.True(f.ui.newBestScore!.activeSelf);
        Assert.Equal("GamePlay", UIController.Instance.Peek());
    }

    [Theory]
    [InlineData("DailyRewardScreen")]
    [InlineData("SelectTheme")]
    public void The_balance_comes_back_when_a_dialog_that_fades_it_in_closes(string dialog)
    {
        var f = new SceneFixture();
        var screen = dialog == "SelectTheme" ? f.ui.selectThemeScreen! : f.ui.dailyRewardScreen!;
        var balance = f.ui.currencyBalanceButton!;
        screen.Activate(true);
        f.h.Advance(3.5f);
        screen.Deactivate();
        f.h.Advance(1f);

        // Home, the shop and the game over all show the balance, and it stays clickable.
        Assert.Equal("HomeScreen", f.ui.Peek());
        Assert.True(balance.activeInHierarchy);
        // An active object can still be fully transparent, so the alpha is checked as well as the
        // active state.
        Assert.Equal(1f, balance.GetComponent<CanvasGroup>()!.alpha);
        Assert.True(f.Click("CurrencyBalanceButton"));
        f.Settle();
        Assert.Equal("Shop", f.ui.Peek());
        Assert.Equal(1f, balance.GetComponent<CanvasGroup>()!.alpha);
    }

    [Theory]
    [InlineData("BtnClassic", false)]
    [InlineData("BtnBlast", true)]
    public void A_mode_chosen_in_the_chooser_closes_it(string mode, bool firstRound)
    {
        // The Blast row leaves the tutorial unmarked, so the chooser must also close when the
        // player's first round starts.
        var f = new SceneFixture(tutorialDone: !firstRound);
        Assert.True(f.Click("HomeScreen/Modes/BtnPlay"));
        f.Settle();
        Assert.True(f.Click("SelectMode/Panel/" + mode));
        f.h.Advance(1f);
        Assert.False(f.ui.selectModeScreen!.activeSelf);
        Assert.DoesNotContain("SelectMode", f.ui.screenStack);
        Assert.Single(f.ui.screenStack);
    }
}
