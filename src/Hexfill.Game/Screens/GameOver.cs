/*
 * Closes a finished round: it shows the score, settles the best score, pays gems and counts the
 * round. SetGameData is the entry point and splits into a daily round, a beaten record and an
 * ordinary end. Each path reaches nextGameReward once, either directly or by a timer after the
 * applause. The delayed steps take no arguments and read gameMode, totalLinesCompleted,
 * rewardAmount and gameOverId from fields, so these must be set before a timer starts and left
 * alone until it fires. The Home and Replay handlers then lead out of the screen through
 * UIController.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Hexfill.Engine;
using Hexfill.Game.Board;
using Hexfill.Game.Platform;
using Hexfill.Game.Player;
using Hexfill.Game.Presentation.Audio;
using Hexfill.Game.Presentation.Kit;
using Hexfill.Game.Records;
using Hexfill.Game.Services.Analytics;

namespace Hexfill.Game.Screens;

/// <summary>
/// The end of a round: shows the result, records a new best, counts the finished rounds, pays the
/// end-of-round gems and schedules the game-over review check. A beaten record first plays the applause.
/// </summary>
public sealed class GameOver : MonoBehaviour
{
    public const string ScreenName = "GameOver";
    public const string ContentName = "ContentGameOver";

    public Text? txtGameOveTitle;
    public Text? txtScore;
    public Text? txtBestScore;
    public Text? txtReward;
    public GameObject? rewardPanel;
    public GameObject? gemImage;
    public GameObject? rewardAnimation;
    public GameObject? bestScoreApplause;
    public GameObject? content;
    public Text? txtBestScoreApplause;
    public GameObject? highScoreParticle;
    /// <summary>
    /// Set by ProgressGameReward and read a second later by ShowRewardAnimation, which pays this
    /// amount.
    /// </summary>
    public int rewardAmount;
    public int totalLinesCompleted;
    /// <summary>
    /// The mode's count of finished rounds before this one is added: with four rounds counted, the
    /// id is 4 and the counter then moves on to 5. The review check is keyed on this number.
    /// </summary>
    public int gameOverId;

    private GameMode gameMode;

    /// <summary>
    /// Both effects are switched off with the screen, so the next game over does not open with them
    /// showing and activating them starts them afresh.
    /// </summary>
    protected override void OnDisable()
    {
        rewardAnimation?.SetActive(false);
        bestScoreApplause?.SetActive(false);
    }

    public void SetGameData(GameOverReason reason, int score, int totalLinesCompleted, GameMode gameMode)
    {
        // Stored before anything else because nextGameReward, which may run three seconds later,
        // counts the round under this mode.
        this.gameMode = gameMode;
        // A reason without a tag leaves the title as it was.
        if (TitleTag(reason) is { } tag && txtGameOveTitle is not null)
        {
            txtGameOveTitle.text = Texts.Get(tag);
        }

        SetText(txtScore, score);
        this.totalLinesCompleted = totalLinesCompleted;

        var profile = ProfileManager.Instance;
        var round = GamePlayUI.Instance;
        // Both the flag and the day are required; a round lacking either is handled as a normal
        // round of its mode.
        if (round.isDailyRound && round.dailyDay is { } day)
        {
            // The daily challenge keeps its own best (this round's scored try is already in it) and leaves Classic's alone.
            round.SetShowIntersitial(true);
            SetText(txtBestScore, DailyChallenge.Summary(GameServices.Of(gameObject.world).dailyRecords, day).best);
            // The empty key means no best score is reported. The counters go up later, in
            // nextGameReward, so this round is added by hand here.
            SetUserProperties(gameMode, "", 0, Prefs.GetNbGames(gameMode) + 1, Prefs.GetNbGames(GameMode.All) + 1);
            bestScoreApplause?.GetComponent<Animator>()?.enabled = false;
            // The daily round takes the same reward and counting step as the others, then returns
            // before the mode's own best score is read or written.
            nextGameReward();
            return;
        }

        // Read before SetBestScore can overwrite it: both the comparison and the later test for a
        // first record need the old value.
        var best = profile.GetBestScore(gameMode);
        SetText(txtBestScore, best);
        round.SetShowIntersitial(true);

        var applause = bestScoreApplause?.GetComponent<Animator>();
        // The score has to be strictly higher; equalling the best counts as an ordinary end.
        if (score > best)
        {
            SetText(txtBestScore, score);
            SetText(txtBestScoreApplause, score);
            profile.SetBestScore(score, gameMode);
            SetUserProperties(gameMode, Analytics.GetBestScoreKey(gameMode), score, Prefs.GetNbGames(gameMode),
                PlayerPrefs.GetInt(Prefs.PREF_NB_GAMES, 0) + 1);

            // A stored best of 0 means there was no record to beat. A first score of 500 is saved
            // but goes on without applause, while 620 against a best of 500 is celebrated.
            if (best != 0)
            {
                // A real record was beaten: celebrate first, no interstitial after this round.
                round.SetShowIntersitial(false);
                bestScoreApplause?.SetActive(true);
                if (applause is not null)
                {
                    applause.enabled = true;
                }

                // Hides the result while the applause plays. The applause hangs beside the content
                // under the screen's root, not inside it, so it stays visible.
                content?.Deactivate();
                applause?.SetTrigger("Animate");
                // The reward step runs at 3.0 s and the content returns at 3.5 s. The reward step
                // adds its own 1 s delay, so the gems fly at about 4.0 s, when the panel can be
                // seen again. Changing one of these delays means checking the others.
                Invoke(ActivateContent, 3.5f);
                Invoke(nextGameReward, 3.0f);
                // Without this return the call at the end of the method would count the round and
                // pay the gems a second time.
                return;
            }
        }
        else
        {
            SetUserProperties(gameMode, "", 0, Prefs.GetNbGames(gameMode) + 1, Prefs.GetNbGames(GameMode.All) + 1);
            if (applause is not null)
            {
                applause.enabled = false;
            }
        }

        // Reached by ordinary ends and by a first record, which has no applause to wait for.
        nextGameReward();
    }

    /// <summary>The title tag of an end reason, shared with the rescue offer; none for an unknown reason.</summary>
    internal static string? TitleTag(GameOverReason reason) => reason switch
    {
        GameOverReason.GRID_FILLED => "txtGameOver_gridfull",
        GameOverReason.TIME_OVER => "txtGameOver_timeover",
        GameOverReason.BOMB_BLAST => "txtGameOver_bombexplode",
        _ => null,
    };

    // Modes other than Classic and Blast have no keys of their own; they report only the total.
    private static void SetUserProperties(GameMode mode, string bestKey, int best, int modeGames, int allGames)
    {
        var properties = new Dictionary<string, object>();
        // An empty key stands for a value with nothing to report, so it is left out. The total
        // number of games is sent in every case.
        if (bestKey.Length > 0)
        {
            properties[bestKey] = best;
        }

        var gamesKey = Analytics.GetNbGamesKey(mode);
        if (gamesKey.Length > 0)
        {
            properties[gamesKey] = modeGames;
        }

        properties[Analytics.USER_NB_GAMES] = allGames;
        Analytics.Instance.SetUserProperties(properties);
    }

    /// <summary>
    /// Runs once per finished round, since each call raises the counters and starts a payment.
    /// </summary>
    public void nextGameReward()
    {
        ProgressGameReward();
        // Taken before the counters go up, so the id is the number of earlier rounds and not the
        // new total.
        gameOverId = Prefs.GetNbGames(gameMode);
        Prefs.NbGamesUp(gameMode);
        Prefs.NbGamesUp(GameMode.All);
        if (ProfileManager.Instance.gameOverReviewSessions.Contains(gameOverId))
        {
            // Touch is blocked for the same two seconds the check waits, so a tap on Home or
            // Replay does not get in ahead of it.
            InputManager.Instance.DisableTouchForDelay(2f);
            Invoke(CheckForReview, 2f);
        }
    }

    private void ProgressGameReward()
    {
        // Prefers the settings the round was played with, then the stored asset, then the defaults
        // of a new object, so the reward step has settings to work with.
        var settings = GamePlayUI.Instance.gamePlaySettings ?? Resources.Load<GamePlaySettings>("GamePlaySettings") ?? new GamePlaySettings();
        if (!settings.rewardOnGameOver)
        {
            rewardPanel?.SetActive(false);
            return;
        }

        // An earlier round without a reward may have left the panel hidden, so it is brought back
        // before the amount is known; an amount below 1 hides it again.
        if (rewardPanel is { activeSelf: false })
        {
            rewardPanel.SetActive(true);
            gemImage?.SetActive(true);
        }

        // A fixed reward ignores the lines. Otherwise the cast drops the fraction: a rate of 0.5
        // with 7 lines gives 3.5 and pays 3.
        rewardAmount = settings.giveFixedReward ? settings.fixedRewardAmount : (int)(settings.rewardPerLineCompleted * totalLinesCompleted);
        // Returning here skips the timer and the analytics event too, so a round worth less than
        // one gem pays and logs nothing.
        if (rewardAmount < 1)
        {
            rewardPanel?.SetActive(false);
            return;
        }

        if (txtReward is not null)
        {
            txtReward.text = "+" + rewardAmount.ToString(CultureInfo.InvariantCulture);
        }

        // The gems are not yet added at this point; the timer does that when the animation starts,
        // while the event is logged straight away.
        Invoke(ShowRewardAnimation, 1.0f);
        Analytics.Instance.LogEvent(Analytics.ANALYTICS_EARN_VIRTUAL_CURRENCY_MAIN_EVENT, new Dictionary<string, object>
        {
            [Analytics.ITEM_NAME_KEY] = Analytics.GEMS_GAMEOVER_CODE,
            [Analytics.VALUE_KEY] = rewardAmount,
            [Analytics.VIRTUAL_CURRENCY_NAME] = "gems",
        });
    }

    /// <summary>
    /// Does the actual payment as well as the animation, so calling it just to replay the effect
    /// would add the gems again.
    /// </summary>
    public void ShowRewardAnimation()
    {
        CurrencyManager.Instance.AddGems(rewardAmount);
        rewardAnimation?.SetActive(true);
    }

    // The content is part of this screen, not a screen of its own: it never goes on the stack, or it
    // would outlive the game over and keep the next round from being on top.
    public void ActivateContent() => content?.Activate(false);

    public void CheckForReview() => UIController.Instance.CheckForReviewAppPopupOnGameOver(gameOverId);

    public void OnHomeButtonPressed()
    {
        if (!ButtonGate.Pass())
        {
            return;
        }

        UIController.Instance.OpenHomeScreenFromGameOver();
    }

    public void OnReplayButtonPressed()
    {
        if (!ButtonGate.Pass())
        {
            return;
        }

        // The controller hosts the coroutine because Replay deactivates this screen's object as
        // its last step.
        UIController.Instance.StartCoroutine(Replay());
    }

    /// <summary>
    /// Resets the board, waits 0.1 s, clears the screens lying over the round, starts the new round
    /// and hides this screen last.
    /// </summary>
    private IEnumerator Replay()
    {
        var round = GamePlayUI.Instance;
        round.ResetGame();
        yield return new WaitForSeconds(0.1f);

        // The new round starts with nothing left over it (a shop the game over was shown over).
        UIController.Instance.CloseScreensOverRound(gameObject);
        // The mode is read after ResetGame, so the reset has to leave currentGameMode in place.
        round.StartGamePlay(round.currentGameMode);
        gameObject.Deactivate();
    }

    public void OnContinueButtonPressed()
    {
        if (!ButtonGate.Open())
        {
            return;
        }

        InputManager.Instance.DisableTouchForDelay(1.0f);
        UIFeedback.Instance.PlayButtonPressEffect();
    }

    /// <summary>
    /// Writes plain digits without group separators in any language, so 12500 stays "12500". A
    /// missing label is skipped.
    /// </summary>
    private static void SetText(Text? label, int value)
    {
        if (label is not null)
        {
            label.text = value.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>
    /// Creates the content and the applause as two branches under one root and stores the parts in
    /// the fields that SetGameData and the reward steps use.
    /// </summary>
    public static GameObject Build(RectTransform canvas)
    {
        var go = UiKit.Screen(ScreenName, canvas, overlay: true);
        var screen = go.AddComponent<GameOver>();

        // The content is what the applause hides for its 3.5 s; it is named for the applause's hook.
        var content = UiKit.Stretch(ContentName, go.transform);
        screen.content = content;
        var panel = UiKit.Panel(content.transform, new Vector2(900, 1220), new Vector2(0, 20)).transform;

        var ribbon = UiKit.Node("Ribbon", panel, new Vector2(760, 190), new Vector2(0, 590));
        UiKit.AddImage(ribbon, "ui/ribbon", UiPalette.Ribbon, sliced: true);
        screen.txtGameOveTitle = UiKit.Label("TxtTitle", ribbon.transform, Texts.Get("txtGameOver", "Game Over"), UiKit.HeadingSize,
            UiPalette.Title, new Vector2(640, 110), new Vector2(0, 14));
        screen.txtGameOveTitle.bestFit = true;

        UiKit.TagLabel("ScoreCaption", panel, "txtScore", "Score", UiKit.SmallSize, UiPalette.TextDim, new Vector2(600, 60), new Vector2(0, 400));
        screen.txtScore = UiKit.Label("TxtScore", panel, "0", 150f, UiPalette.Title, new Vector2(760, 180), new Vector2(0, 290));

        var best = UiKit.Node("BestScore", panel, new Vector2(600, 110), new Vector2(0, 135));
        UiKit.Themed(UiKit.AddImage(best, "ui/pill", UiPalette.PanelHeader, sliced: true), "PanelHeader");
        UiKit.Picture("Trophy", best.transform, "icons/trophy", new Vector2(70, 70), new Vector2(-210, 0), UiPalette.Accent);
        UiKit.TagLabel("BestCaption", best.transform, "txtBestScore", "Best", UiKit.SmallSize, UiPalette.TextDim, new Vector2(140, 70),
            new Vector2(-100, 0));
        screen.txtBestScore = UiKit.Label("TxtBestScore", best.transform, "0", 58f, UiPalette.Accent, new Vector2(280, 90), new Vector2(110, 0));

        var reward = UiKit.Node("RewardPanel", panel, new Vector2(600, 150), new Vector2(0, -50));
        screen.rewardPanel = reward;
        UiKit.TagLabel("RewardCaption", reward.transform, "txtReward", "Reward", UiKit.SmallSize, UiPalette.TextDim, new Vector2(400, 50),
            new Vector2(0, 60));
        screen.gemImage = UiKit.Picture("GemImage", reward.transform, "icons/gem", new Vector2(96, 96), new Vector2(-90, -20)).gameObject;
        screen.txtReward = UiKit.Label("TxtReward", reward.transform, "+0", 72f, UiPalette.Title, new Vector2(240, 100), new Vector2(80, -20),
            TextAnchor.MiddleLeft);
        // Sits exactly where GemImage does, so the flying gems set out from the gem the player
        // sees. It stays inactive until ShowRewardAnimation.
        var flying = UiKit.Node("RewardAnimation", reward.transform, new Vector2(100, 100), new Vector2(-90, -20));
        var placer = flying.AddComponent<GemsRewardAnimationPlacer>();
        placer.animationDelay = 0.3f;
        flying.SetActive(false);
        screen.rewardAnimation = flying;

        var replay = UiKit.Localize(UiKit.IconTextButton("BtnReplay", panel, "icons/replay", Texts.Get("txtReplay", "Play again"),
            UiPalette.ButtonPrimary, new Vector2(700, 170), new Vector2(0, -270), 62f), "txtReplay");
        replay.onClick += screen.OnReplayButtonPressed;
        var home = UiKit.Localize(UiKit.IconTextButton("BtnHome", panel, "icons/home", Texts.Get("txtHome", "Home"),
            UiPalette.ButtonSecondary, new Vector2(700, 150), new Vector2(0, -460), 56f), "txtHome");
        home.onClick += screen.OnHomeButtonPressed;

        // The out arguments fill the applause fields directly, and SetGameData writes the beaten
        // score into that label.
        screen.bestScoreApplause = BestScoreApplause.Build(go.transform, out screen.txtBestScoreApplause, out screen.highScoreParticle);
        ScreenTransition.AddTo(go);
        return go;
    }
}
