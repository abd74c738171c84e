using System.Collections;
using Hexfill.Engine;
using Hexfill.Game.App;
using Hexfill.Game.Board;
using Hexfill.Game.Player;
using Hexfill.Game.Presentation.Kit;
using Hexfill.Game.Services.Analytics;

namespace Hexfill.Game.Screens;

/// <summary>
/// Holds every screen and runs the navigation between them: the stack of shown screens behind the back
/// key, the queue of automatic dialogs shown one after the other, the quit prompt, the message dialog,
/// the tips, and the ways into and out of a round.
/// </summary>
public sealed partial class UIController : Singleton<UIController>
{
    public const string HomeScreenName = "HomeScreen";
    public const string GamePlayName = "GamePlay";
    public const string ShopName = "Shop";
    public const string SettingsName = "Settings";
    public const string ConsentSettingName = "ConsentSetting";
    public const string NewsScreenName = "NewsScreen";
    public const string ReviewAppScreenName = "ReviewAppScreen";
    public const string FiveStarsRedirectScreenName = "FiveStarsRedirectScreen";
    public const string SelectModeName = "SelectMode";
    public const string PauseGameName = "PauseGame";
    public const string RescueGameName = "RescueGame";
    public const string PurchaseSuccessScreenName = "PurchaseSuccessScreen";
    public const string DailyRewardScreenName = "DailyRewardScreen";
    public const string SelectLangaugeName = "SelectLangauge";

    /// <summary>Sessions a player must have opened before the review prompt may show.</summary>
    public const int NB_SESSION_NB_MIN_TO_PRINT_EVA = 3;

    public GameObject? homeScreen;
    public GameObject? gameScreen;
    public GameObject? gameScreen_Tutorial;
    public GameObject? shopScreen;
    public GameObject? settingScreen;
    public GameObject? consentScreen;
    public GameObject? privacyScreen;
    public GameObject? statisticsScreen;
    public GameObject? dailyScreen;
    public GameObject? supportScreen;
    public GameObject? newsScreen;
    public GameObject? reviewScreen;
    public GameObject? reviewRedirectScreen;
    public GameObject? selectModeScreen;
    public GameObject? pauseGameScreen;
    public GameObject? rescueGameScreen;
    public GameObject? selectThemeScreen;
    public GameObject? purchaseSuccessScreen;
    public GameObject? commonMessageScreen;
    public GameObject? dailyRewardScreen;
    public GameObject? gameOverScreen;
    public GameObject? lanagueSelectionScreen;

    public GameObject? currencyBalanceButton;
    public GameObject? tipView;
    public RectTransform? ShopButtonGemsIcon;
    public RectTransform? RuntimeEffectSpawnParent;

    public GameMode cachedSelectedMode = GameMode.Classic;

    /// <summary>The daily challenge's day when it was chosen before the first round's tutorial.</summary>
    public DateOnly? cachedDailyDay;
    public List<string> screenStack = [];
    public List<string> orderedPopupStack = [];
    public bool isOtherAppShowing;

    // Found only through Instance: no registration of its own.
    protected override void Awake()
    {
        Application.targetFrameRate = 60;
        Analytics.StartSecondService();
    }

    protected override void Start()
    {
        Debug.Log("UIController started");
        InitializeRemoteConfig();
        if (homeScreen is not null)
        {
            homeScreen.Activate(true);
        }
    }

    protected override void Update()
    {
        // The gate is taken as soon as the key is down, even when there is nothing to go back from.
        if (Input.GetKeyDown(KeyCode.Back) && ButtonGate.Open() && screenStack.Count > 0)
        {
            ProcessBackButton(Peek());
        }
    }

    // ---- the stack ----

    /// <summary>Puts the screen on top of the stack; one shown again while stacked moves up, as it is drawn on top.</summary>
    public void Push(string screenName)
    {
        if (screenStack.Count > 0 && screenStack[^1] == screenName)
        {
            return;
        }

        screenStack.Remove(screenName);
        screenStack.Add(screenName);
        RefreshBalanceVisibility();
    }

    public void Pop(string screenName)
    {
        if (!screenStack.Remove(screenName))
        {
            return;
        }

        RefreshBalanceVisibility();

        if (orderedPopupStack.Remove(screenName) && orderedPopupStack.Count > 0)
        {
            ShowDailogFromStack();
        }
    }

    public string Peek() => screenStack.Count == 0 ? "" : screenStack[^1];

    // ---- the dialog queue ----

    public void ShowConsentDialogue() => Enqueue(ConsentSettingName);

    public void ShowRateDialogue() => Enqueue(ReviewAppScreenName);

    public void ShowFiveStarsDialogue() => Enqueue(FiveStarsRedirectScreenName);

    public void ShowOtherAppDialogue()
    {
        isOtherAppShowing = true;
        Enqueue(NewsScreenName);
    }

    public void ShowDailyRewardsPopup() => Enqueue(DailyRewardScreenName);

    private void Enqueue(string screenName)
    {
        orderedPopupStack.Add(screenName);
        ShowDailogFromStack();
    }

    public void ShowDailogFromStack()
    {
        if (orderedPopupStack.Count == 0)
        {
            return;
        }

        // The head stays queued until its screen is hidden; an unknown name blocks the queue.
        var (screen, analyticsEvent) = QueuedScreen(orderedPopupStack[0]);
        ShowQueued(screen, analyticsEvent);
    }

    private (GameObject? screen, string? analyticsEvent) QueuedScreen(string screenName) => screenName switch
    {
        ConsentSettingName => (consentScreen, Analytics.ANALYTICS_VALIDATE_AUTOPRINT_EVENT),
        DailyRewardScreenName => (dailyRewardScreen, Analytics.ANALYTICS_DAILY_BONUS_AUTOPRINT_EVENT),
        ReviewAppScreenName => (reviewScreen, null),
        FiveStarsRedirectScreenName => (reviewRedirectScreen, null),
        NewsScreenName => (newsScreen, Analytics.ANALYTICS_OTHERAPP_LAUNCH_DIALOG),
        _ => (null, null),
    };

    private static void ShowQueued(GameObject? screen, string? analyticsEvent)
    {
        if (screen is null || screen.activeSelf)
        {
            return;
        }

        if (analyticsEvent is not null)
        {
            Analytics.Instance.LogEvent(analyticsEvent);
        }

        screen.Activate(true);
    }

    // ---- the back key ----

    public void ProcessBackButton(string currentScreen)
    {
        switch (currentScreen)
        {
            case HomeScreenName:
                QuitGamePopup();
                break;
            case SelectLangaugeName:
                lanagueSelectionScreen?.Deactivate();
                break;
            case SelectModeName:
                selectModeScreen?.Deactivate();
                break;
            case ShopName:
                shopScreen?.Deactivate();
                break;
            case SettingsName:
                settingScreen?.Deactivate();
                break;
            case PauseGameName:
                pauseGameScreen?.Deactivate();
                break;
            case RescueGameName:
                rescueGameScreen?.GetComponent<RescueGame>()?.TryCancel();
                break;
            case ReviewAppScreenName:
                reviewScreen?.Deactivate();
                break;
            case FiveStarsRedirectScreenName:
                reviewRedirectScreen?.Deactivate();
                break;
            case PurchaseSuccessScreenName:
                purchaseSuccessScreen?.Deactivate();
                break;
            case NewsScreenName:
                newsScreen?.Deactivate();
                break;
            case CommonMessageScreen.ScreenName:
                commonMessageScreen?.Deactivate();
                break;
            case PrivacyScreen.ScreenName:
                privacyScreen?.Deactivate();
                break;
            case StatisticsScreen.ScreenName:
                statisticsScreen?.Deactivate();
                break;
            case DailyScreen.ScreenName:
                dailyScreen?.Deactivate();
                break;
            case SupportScreen.ScreenName:
                supportScreen?.Deactivate();
                break;
            case Presentation.Theme.SelectThemeScreen.ScreenName:
                // A desktop player closes every dialog with Escape, the themes too.
                selectThemeScreen?.Deactivate();
                break;
            case Pieces.Tutorial.TutorialScreen.ScreenName:
                // Escape skips the tutorial, or leaves its completion pop-up for the round.
                gameScreen_Tutorial?.GetComponent<Pieces.Tutorial.GamePlayUI>()?.SkipTutorial();
                break;
            case GamePlayName:
                // On the desktop Escape pauses the round, unless it is putting a held piece back.
                if (gameScreen?.GetComponent<Pieces.KeyboardPlay>() is not { backKeyTaken: true } && !world.eventSystem.isPointerPressed)
                {
                    GamePlayUI.Instance.OpenPause();
                }

                break;

                // Game over, daily rewards, consent and the rest ignore the back key.
        }
    }

    // ---- quitting ----

    public void QuitGamePopup() => Confirm(Texts.Get("txtQuitTitle"), Texts.Get("txtQuitConfirm"), QuitGame);

    /// <summary>
    /// Asks Yes or No before something that cannot be undone; No (the first button) only closes. Yes
    /// closes the dialog before it acts, so the act happens once.
    /// </summary>
    public void Confirm(string title, string message, Action onYes) =>
        new CommonDialogueInfo()
            .SetTitle(title)
            .SetMessage(message)
            .SetMessageType(CommonDialogueMessageType.Confirmation)
            .SetPositiveButtomText(Texts.Get("txtNo"))
            .SetNegativeButtonText(Texts.Get("txtYes"))
            .SetOnPositiveButtonClickListener(HideCommonMessage)
            .SetOnNegativeButtonClickListener(() =>
            {
                HideCommonMessage();
                onYes();
            })
            .Show();

    public void QuitGame() => Invoke(QuitGameAfterDelay, 0.5f);

    /// <summary>On the desktop there is no background to go to: the game closes its window.</summary>
    public void QuitGameAfterDelay() => Application.Quit();

    private void HideCommonMessage() => commonMessageScreen?.Deactivate();

    // ---- message dialog ----

    public void ShowMessage(string title, string message) =>
        new CommonDialogueInfo()
            .SetTitle(title)
            .SetMessage(message)
            .SetMessageType(CommonDialogueMessageType.Info)
            .SetOnConfirmButtonClickListener(HideCommonMessage)
            .Show();

    // ---- rounds ----

    /// <param name="dailyDay">Plays that day's daily challenge round (Classic rules) instead of the mode's own.</param>
    public void LoadGamePlay(GameMode gameMode, DateOnly? dailyDay = null)
    {
        GamePlayUI.Instance.dailyDay = gameMode == GameMode.Classic ? dailyDay : null;
        if (!PlayerPrefs.HasKey(StoredKeys.TutorialShown))
        {
            var settings = Resources.Load<GamePlaySettings>("GamePlaySettings");
            Analytics.Instance.LogEvent(Analytics.ANALYTICS_TUTORIAL_BEGIN_EVENT);
            if (settings is { tutorialModeSettings.modeEnabled: true })
            {
                // Without a tutorial screen in the scene the round starts and the tutorial stays owed.
                if (gameScreen_Tutorial is not null)
                {
                    homeScreen?.Deactivate();
                    gameScreen_Tutorial.Activate(true);
                    cachedSelectedMode = gameMode;
                    cachedDailyDay = dailyDay;
                    return;
                }
            }
            else
            {
                PlayerPrefs.SetInt(StoredKeys.TutorialShown, 1);
            }
        }

        homeScreen?.Deactivate();
        gameScreen?.Activate(true);
        GamePlayUI.Instance.StartGamePlay(gameMode);
    }

    public bool IsGamePlay() => gameScreen is not null && Peek() == gameScreen.name;

    public void OpenHomeScreenFromGameOver() => StartCoroutine(OpenHomeScreen(gameOverScreen));

    public void OpenHomeScreenFromPauseGame() => StartCoroutine(OpenHomeScreen(pauseGameScreen));

    private IEnumerator OpenHomeScreen(GameObject? from)
    {
        GamePlayUI.Instance.ResetGame();
        yield return new WaitForSeconds(0.1f);
        var queued = CloseScreensOverRound(from);
        gameScreen?.Deactivate();
        from?.Deactivate();
        homeScreen?.Activate(true);

        // A dialog that opened over the round meanwhile (the daily reward on a return from the background)
        // stays over the home screen rather than under it.
        if (queued is { activeSelf: true })
        {
            queued.Activate(true);
        }
    }

    /// <summary>
    /// What else was opened over the round (the shop reached from the rescue offer, the game over shown over
    /// it) goes with the round, at once, when the round goes home or a new one starts. The screen being left
    /// closes with its own animation, and the dialog at the head of the queue stays; it is returned.
    /// </summary>
    public GameObject? CloseScreensOverRound(GameObject? from)
    {
        var queued = orderedPopupStack.Count > 0 ? QueuedScreen(orderedPopupStack[0]).screen : null;
        var at = gameScreen is null ? -1 : screenStack.IndexOf(gameScreen.name);
        if (at < 0 || gameScreen?.transform.parent is not { } layer)
        {
            return queued;
        }

        foreach (var name in screenStack.GetRange(at + 1, screenStack.Count - at - 1))
        {
            if (layer.Find(name)?.gameObject is { } screen && screen != from && screen != queued)
            {
                screen.DeactivateNow();
            }
        }

        return queued;
    }
}
