/*
 * Checks what can interrupt a round: the rescue offer with its price, video and refusal, and the
 * pause screen with resume, restart and home. The rescue tests begin with Offer, which sets a gem
 * balance, starts a Classic round and opens the offer over it; the others start a round
 * themselves. The list of pause events shows whether play was stopped and resumed, and in what
 * order. Rescues and closings finish after a delay, so the clock is moved on before the outcome is
 * read.
 */
using Hexfill.Engine;
using Hexfill.Game.Board;
using Hexfill.Game.Player;
using Hexfill.Game.Presentation.Kit;
using Hexfill.Game.Screens;
using Hexfill.Game.Services.Ads;

namespace Hexfill.Game.Tests.Screens;

public sealed class RescueAndPauseTests
{
    /// <summary>
    /// Gives back the scene, the offer and the pause events recorded so far, normally a single
    /// true.
    /// </summary>
    private static (SceneFixture f, RescueGame rescue, List<bool> paused) Offer(int gems)
    {
        var f = new SceneFixture();
        f.h.store.SetInt(StoredKeys.CurrentBalance, gems);
        // The manager keeps a balance of its own, so it has to load again after the stored amount
        // changes.
        CurrencyManager.Instance.Initialise();
        f.ui.LoadGamePlay(GameMode.Classic);
        f.Settle();
        var paused = new List<bool>();
        // Subscribed before the offer is opened, so the pause which the offer causes is the first
        // entry.
        GamePlayUI.OnGamePausedEvent += (_, p) => paused.Add(p);
        f.ui.rescueGameScreen!.Activate(true);
        var rescue = f.ui.rescueGameScreen!.GetComponent<RescueGame>()!;
        rescue.SetRescueReason(GameOverReason.TIME_OVER);
        f.Settle();
        return (f, rescue, paused);
    }

    [Fact]
    public void Paying_exactly_the_price_rescues_and_resumes_a_second_and_a_half_later()
    {
        // The price is 35, so this balance is just enough and ends at zero.
        var (f, rescue, paused) = Offer(35);
        Assert.Equal([true], paused);
        Assert.Equal("Time's up!", rescue.txtTitle!.text);

        Assert.True(f.Click("RescueGame/Panel/BtnRescueWithGems"));
        Assert.Equal(0, CurrencyManager.Instance.currentBalance);
        // The gems go at the press, but the rescue comes later: not by 1.4 s, done by 1.9 s. The
        // round stays paused in between.
        f.h.Advance(1.4f);
        Assert.Equal([true], paused);
        Assert.False(f.round.rescueDone);
        f.h.Advance(0.5f);
        Assert.True(f.round.rescueDone);
        Assert.Equal([true, false], paused);
        Assert.False(f.ui.rescueGameScreen!.activeSelf);
        Assert.Equal("GamePlay", f.ui.Peek());
        Assert.Empty(f.Exceptions);
    }

    [Theory]
    [InlineData("gems")]
    [InlineData("close")]
    [InlineData("back")]
    [InlineData("video")]
    public void A_paid_rescue_takes_no_second_press_and_always_happens(string second)
    {
        var (f, _, paused) = Offer(100);
        var overs = 0;
        GamePlayUI.OnGameOverEvent += _ => overs++;
        Assert.True(f.Click("RescueGame/Panel/BtnRescueWithGems"));
        Assert.Equal(65, CurrencyManager.Instance.currentBalance);
        // Places the second press inside the wait between payment and rescue, when the offer could
        // still react to it.
        f.h.Advance(0.4f);
        switch (second)
        {
            case "gems":
                f.Click("RescueGame/Panel/BtnRescueWithGems");
                break;
            case "close":
                f.Click("RescueGame/Panel/BtnClose");
                break;
            case "back":
                f.h.Escape();
                break;
            default:
                // Plays the part of a finished rewarded advert that carries the rescue tag, which
                // by itself would rescue the round.
                AdManager.Instance.ShowRewardedWithTag(f.ui.rescueGameScreen!.GetComponent<RescueGame>()!.rescueVideoTag);
                AdManager.Instance.OnRewardedAdRewarded();
                break;
        }

        f.h.Advance(2f);
        // 100 less one price of 35 leaves 65, so a second payment would show here as 30. The
        // single false in the pause list likewise rules out a second resume.
        Assert.Equal(65, CurrencyManager.Instance.currentBalance);
        Assert.True(f.round.rescueDone);
        Assert.Equal(0, overs);
        Assert.False(f.ui.gameOverScreen!.activeSelf);
        Assert.False(f.ui.rescueGameScreen!.activeSelf);
        Assert.Equal("GamePlay", f.ui.Peek());
        Assert.Equal([true, false], paused);
        Assert.Empty(f.Exceptions);
    }

    [Fact]
    public void Too_few_gems_open_the_shop_over_the_offer_and_take_nothing()
    {
        // One gem short of the price.
        var (f, rescue, paused) = Offer(34);
        var shop = UiKit.Screen("Shop", f.h.Get("Canvas/Screens").transform, overlay: true);
        // The controller opens whatever this field holds, so it must be set before the press.
        f.ui.shopScreen = shop;

        Assert.True(f.Click("RescueGame/Panel/BtnRescueWithGems"));
        f.h.Advance(2f);
        Assert.Equal(34, CurrencyManager.Instance.currentBalance);
        Assert.True(shop.activeSelf);
        Assert.True(f.ui.rescueGameScreen!.activeSelf);
        // The attempt is remembered although nothing was paid, and the offer stays open and paused
        // under the shop.
        Assert.True(rescue.attemptedRescueWithGems);
        Assert.Equal("Shop", f.ui.Peek());
        Assert.Equal([true], paused);
    }

    [Fact]
    public void Without_an_advert_the_video_is_dimmed_and_only_the_rescue_tag_rescues()
    {
        var (f, rescue, paused) = Offer(0);
        var video = rescue.BtnRescueWithAds!;
        Assert.False(video.interactable);
        Assert.Equal(0.2f, video.GetComponent<CanvasGroup>()!.alpha);

        var ads = AdManager.Instance;
        // The button cannot be pressed without an advert, so the reward is reported to the ad
        // manager directly. A reward under another tag must leave the round as it is.
        ads.ShowRewardedWithTag("FreeGems");
        ads.OnRewardedAdRewarded();
        Assert.False(f.round.rescueDone);
        ads.ShowRewardedWithTag(rescue.rescueVideoTag);
        ads.OnRewardedAdRewarded();
        Assert.True(f.round.rescueDone);
        f.Settle();
        Assert.Equal([true, false], paused);
    }

    [Fact]
    public void Closing_the_offer_ends_the_round_and_never_resumes_it()
    {
        var (f, _, paused) = Offer(100);
        Assert.True(f.Click("RescueGame/Panel/BtnClose"));
        f.h.Advance(1f);
        Assert.Equal(100, CurrencyManager.Instance.currentBalance);
        Assert.False(f.ui.rescueGameScreen!.activeSelf);
        Assert.True(f.ui.gameOverScreen!.activeSelf);
        // No false follows the true: the round goes from paused to over without running again in
        // between.
        Assert.Equal([true], paused);
    }

    [Theory]
    [InlineData("BtnResume", "GamePlay")]
    [InlineData("BtnRestart", "GamePlay")]
    [InlineData("BtnHome", "HomeScreen")]
    public void Pause_buttons_resume_restart_or_go_home(string button, string top)
    {
        var f = new SceneFixture();
        f.ui.LoadGamePlay(GameMode.Blast);
        f.Settle();
        var paused = new List<bool>();
        GamePlayUI.OnGamePausedEvent += (_, p) => paused.Add(p);
        Assert.True(f.Click("GamePlay/TopBar/PauseButton"));
        f.Settle();
        Assert.Equal("PauseGame", f.ui.Peek());

        Assert.True(f.Click("PauseGame/Panel/" + button));
        f.h.Advance(0.5f);
        Assert.Equal(top, f.ui.Peek());
        Assert.False(f.ui.pauseGameScreen!.activeSelf);
        // Going home or restarting lifts the pause just as resuming does, so all three rows expect
        // the same pair. The score is still zero here, so Restart acts without asking.
        Assert.Equal([true, false], paused);
        Assert.Empty(f.Exceptions);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Restart_asks_before_it_throws_away_a_round_with_a_score(bool keys)
    {
        var f = new SceneFixture();
        var player = new Hexfill.Game.Tests.Pieces.KeyPlayer(f);
        f.ui.LoadGamePlay(GameMode.Classic);
        f.Settle();
        // A score above zero is what makes Restart ask first.
        f.round.scoreManager!.Score = 420;
        Assert.True(f.Click("GamePlay/TopBar/PauseButton"));
        f.Settle();

        // Answers the prompt by focus and Enter or by a click, then gives it time to close, so
        // that both ways share the checks below.
        void Choose(string button)
        {
            if (keys)
            {
                Assert.True(player.FocusOn(button));
                player.Tap(KeyCode.Return);
            }
            else
            {
                Assert.True(f.Click("CommonMessageScreen/Panel/" + button));
            }

            f.h.Advance(0.5f);
        }

        // No (the first button) keeps the round as it was.
        Assert.True(f.Click("PauseGame/Panel/BtnRestart"));
        f.Settle();
        Assert.Equal("CommonMessageScreen", f.ui.Peek());
        Choose("BtnPositive");
        Assert.Equal(420, f.round.scoreManager.GetScore());
        Assert.Equal("PauseGame", f.ui.Peek());

        Assert.True(f.Click("PauseGame/Panel/BtnRestart"));
        f.Settle();
        // BtnNegative is the Yes here: the score is wiped and the game screen is left alone on the
        // stack.
        Choose("BtnNegative");
        Assert.Equal(0, f.round.scoreManager.GetScore());
        Assert.Equal(["GamePlay"], f.ui.screenStack);
        Assert.Empty(f.Exceptions);
    }

    // The fit test runs half a second after a move, so a pause pressed right after the last move that
    // leaves nothing to place catches the round's end under the pause screen.
    [Theory]
    [InlineData("BtnResume")]
    [InlineData("BtnRestart")]
    [InlineData("BtnHome")]
    public void A_round_that_ends_while_paused_ends_only_once_it_is_resumed(string button)
    {
        var f = new SceneFixture();
        f.ui.LoadGamePlay(GameMode.Classic);
        f.Settle();
        var overs = 0;
        // Counts game overs from all causes, so the restart and home rows can show that the old
        // round never ended late.
        GamePlayUI.OnGameOverEvent += _ => overs++;
        Assert.True(f.Click("GamePlay/TopBar/PauseButton"));
        foreach (var row in f.round.gamePlay!.allRows)
        {
            foreach (var cell in row)
            {
                if (cell.isAvailable)
                {
                    // Fills the free cells, so no piece can be placed and the fit test called
                    // below has to find the round finished.
                    cell.PlaceBlock("b2");
                }
            }
        }

        f.round.gamePlay.blockShapeController!.CheckAllShapesCanbePlaced();
        // Far longer than the end of a round needs, so it is the pause that holds it back.
        f.h.Advance(5f);
        Assert.Equal(["GamePlay", "PauseGame"], f.ui.screenStack);
        Assert.False(f.round.isRoundEnding);

        Assert.True(f.Click("PauseGame/Panel/" + button));
        f.h.Advance(1f);
        if (button == "BtnResume")
        {
            // The end it was spared comes now. Once ending the round takes no pause, even with the touch gate
            // open again (a piece's turn opens it early).
            Assert.True(f.round.isRoundEnding);
            InputManager.Instance.EnableTouch();
            f.round.OnPauseButtonPressed();
            f.h.Advance(5f);
            Assert.Equal("GamePlay", f.ui.screenStack[0]);
            // Either screen is a proper end, depending on whether a rescue is offered.
            Assert.Contains(f.ui.Peek(), new[] { "RescueGame", "GameOver" });
            Assert.DoesNotContain("PauseGame", f.ui.screenStack);
        }
        else
        {
            f.h.Advance(5f);
            // The long wait gives a postponed ending the chance to fire. Neither the home screen
            // nor the fresh round may receive it.
            Assert.Equal(button == "BtnHome" ? ["HomeScreen"] : ["GamePlay"], f.ui.screenStack);
            Assert.False(f.round.isRoundEnding);
            Assert.Equal(0, overs);
        }

        Assert.Empty(f.Exceptions);
    }

    [Fact]
    public void A_dialog_that_opens_while_the_round_goes_home_stays_over_the_home_screen()
    {
        var f = new SceneFixture();
        f.ui.LoadGamePlay(GameMode.Classic);
        f.Settle();
        Assert.True(f.Click("GamePlay/TopBar/PauseButton"));
        f.Settle();
        Assert.True(f.Click("PauseGame/Panel/BtnHome"));

        // The daily reward comes with the return from the background, before the home screen is up.
        f.ui.ShowDailyRewardsPopup();
        f.h.Advance(1f);
        Assert.Equal(["HomeScreen", "DailyRewardScreen"], f.ui.screenStack);
        var layer = f.h.Get("Canvas/Screens").transform;
        // The last child is drawn on top, so the order of the children has to agree with the
        // stack. Otherwise home would cover a dialog that the stack calls topmost.
        Assert.Equal("DailyRewardScreen", layer.GetChild(layer.childCount - 1).gameObject.name);
        Assert.Empty(f.Exceptions);
    }

    [Theory]
    [InlineData("BtnHome", "HomeScreen")]
    [InlineData("BtnReplay", "GamePlay")]
    public void A_shop_opened_as_the_offer_closes_goes_with_the_round_when_it_goes_home_or_a_new_round_starts(string button, string after)
    {
        var (f, _, _) = Offer(0);

        // The back key turns the offer down; the balance is pressed before the game over comes up.
        f.h.Escape();
        // Falls between the refusal and the game over: presses are accepted again, but the
        // game-over screen is not up, as the next check confirms.
        f.h.Advance(0.26f);
        Assert.False(f.ui.gameOverScreen!.activeSelf);
        Assert.True(f.Click("CurrencyBalanceButton"));
        f.h.Advance(1f);
        // The shop ends up under the game over, where its own close button is out of reach.
        Assert.Equal(["GamePlay", "Shop", "GameOver"], f.ui.screenStack);

        Assert.True(f.Click("GameOver/ContentGameOver/Panel/" + button));
        f.h.Advance(1f);
        // The button has to clear the covered shop along with the game over, not just the screen
        // on top.
        Assert.Equal([after], f.ui.screenStack);
        Assert.False(f.ui.shopScreen!.activeSelf);
        Assert.False(f.ui.gameOverScreen!.activeSelf);
        Assert.Empty(f.Exceptions);
    }
}
