using System.Collections;
using Hexfill.Engine;
using Hexfill.Game.App;
using Hexfill.Game.Pieces;
using Hexfill.Game.Player;
using Hexfill.Game.Presentation.Audio;
using Hexfill.Game.Presentation.Kit;
using Hexfill.Game.Records;
using Hexfill.Game.Screens;
using Hexfill.Game.Services.Ads;
using Hexfill.Game.Services.Analytics;

namespace Hexfill.Game.Board;

/// <summary>
/// The round controller: starts a round of a mode, hears placed pieces, runs the end of a round with its
/// one rescue, and handles pause, resume, restart and reset.
/// </summary>
public sealed class GamePlayUI : Singleton<GamePlayUI>
{
    public GamePlay? gamePlay;
    public ScoreManager? scoreManager;
    public bool showInterstitial = true;
    public ProgressData? progressData;
    public TimeModeProgresssBar? timeModeProgresssBar;
    public InGameMessage? inGameMessage;
    public GameModeSettings currentModeSettings = new();
    public GameMode currentGameMode = GameMode.Tutorial;
    public GamePlaySettings? gamePlaySettings;
    public GameObject? newBestScore;
    public int totalLinesCompleted;
    public bool rescueDone;
    public GameOverReason currentGameOverReason = GameOverReason.GRID_FILLED;
    public int boardRowsCount;
    public int boardColumnsCount;

    /// <summary>
    /// Set while the daily challenge is played: rounds started are that day's Classic round, which never
    /// continues or writes the saved Classic round. Cleared when a mode is chosen.
    /// </summary>
    public DateOnly? dailyDay;

    // A round ends once: a later end request during the end sequence is absorbed.
    private bool isEnding;
    private bool isOver;

    // An end reached while the pause screen shows (the fit test runs half a second after a move) waits
    // for the round to be resumed; restarting or leaving the round drops it.
    private GameOverReason? endWhenResumed;

    // From a round's start until it is reset.
    private bool roundLive;
    private readonly Action activateGameOver;

    public GamePlayUI()
    {
        activateGameOver = ActivateGameOver;
    }

    public static event Action<GameMode>? OnGameStartedEvent
    {
        add => GamePlayUIEvents.Current.gameStarted += value;
        remove => GamePlayUIEvents.Current.gameStarted -= value;
    }

    public static event Action? OnShapePlacedEvent
    {
        add => GamePlayUIEvents.Current.shapePlaced += value;
        remove => GamePlayUIEvents.Current.shapePlaced -= value;
    }

    /// <summary>A piece of the round was turned by the player.</summary>
    public static event Action? OnShapeTurnedEvent
    {
        add => GamePlayUIEvents.Current.shapeTurned += value;
        remove => GamePlayUIEvents.Current.shapeTurned -= value;
    }

    public static event Action<GameMode>? OnGameOverEvent
    {
        add => GamePlayUIEvents.Current.gameOver += value;
        remove => GamePlayUIEvents.Current.gameOver -= value;
    }

    public static event Action<GameMode, bool>? OnGamePausedEvent
    {
        add => GamePlayUIEvents.Current.gamePaused += value;
        remove => GamePlayUIEvents.Current.gamePaused -= value;
    }

    /// <summary>True from an end request until the round is rescued or left.</summary>
    public bool isRoundEnding => isEnding;

    /// <summary>True once the round's game over has begun, until the next round starts.</summary>
    public bool isRoundOver => isOver;

    protected override void Awake()
    {
        gamePlaySettings ??= Resources.Load<GamePlaySettings>("GamePlaySettings");
    }

    // ---- settings ----

    private GamePlaySettings Settings => gamePlaySettings ??= Resources.Load<GamePlaySettings>("GamePlaySettings") ?? new GamePlaySettings();

    public int blastModeCounter => Settings.blastModeCounter;

    public float timeModeInitialTimer => Settings.initialTime;

    public int blockScore => Settings.blockScore;

    public int singleLineBreakScore => Settings.singleLineBreakScore;

    public int multiLineScoreMultiplier => Settings.multiLineScoreMultiplier;

    public float timeModeAddSecondsOnLineBreak => Settings.addSecondsOnLineBreak;

    public bool rewardOnGameOver => Settings.rewardOnGameOver;

    public bool giveFixedReward => Settings.giveFixedReward;

    public int fixedRewardAmount => Settings.fixedRewardAmount;

    public float rewardPerLine => Settings.rewardPerLineCompleted;

    public GameModeSettings GetCurrentModeSettings() => currentGameMode switch
    {
        GameMode.Classic => Settings.classicModeSettings,
        GameMode.Timed => Settings.timeModeSettings,
        GameMode.Blast => Settings.blastModeSettings,
        GameMode.Advance => Settings.advancedModeSettings,
        _ => Settings.classicModeSettings,
    };

    public int GetBoardRows() => BoardLayout.Side(currentModeSettings.boardSize);

    public int GetBoardColumns() => BoardLayout.Side(currentModeSettings.boardSize);

    public BoardSize GetBoardSize() => currentModeSettings.boardSize;

    public List<BlockShapeInfo> GetStandardBlockShapesInfo() => [.. Settings.standardBlockShapesInfo];

    public List<BlockShapeInfo> GetAdvancedBlockShapesInfo() => [.. Settings.advancedBlockShapesInfo];

    public void SetShowIntersitial(bool value) => showInterstitial = value;

    /// <summary>The moves until the next bomb: 1–2 rarely, 3–4 sometimes, 6–8 mostly; never 5.</summary>
    public int addBombAfterMoves()
    {
        var a = GameRandom.Range(0, 4);
        if (GameRandom.Range(0, 10) == 0)
        {
            return GameRandom.Range(1, 3);
        }

        return a == 0 ? GameRandom.Range(3, 5) : GameRandom.Range(6, 9);
    }

    public int GetRemainingTimer() =>
        currentGameMode == GameMode.Timed && timeModeProgresssBar is not null ? timeModeProgresssBar.GetRemainingTimer() : 0;

    // ---- round start ----

    public void StartGamePlay(GameMode gameMode)
    {
        // A round asked for over one still on the board (a mode button reached while a round runs) first
        // leaves that round as Home does, so neither its save nor its pieces leak into the new one.
        if (roundLive)
        {
            ResetGame();
        }

        roundLive = true;
        currentGameMode = gameMode;
        currentModeSettings = GetCurrentModeSettings();
        boardRowsCount = GetBoardRows();
        boardColumnsCount = GetBoardColumns();
        isEnding = false;
        isOver = false;
        endWhenResumed = null;
        var tracker = GameProgressTracker.Instance;
        if (dailyDay is { } day && gameMode == GameMode.Classic)
        {
            // The day's round: Classic rules from the day's start, nothing saved.
            var unsaved = currentModeSettings.Copy();
            unsaved.saveProgress = false;
            currentModeSettings = unsaved;
            progressData = null;
            DailyChallenge.Current.Begin(day);
        }
        else if (tracker.HasGameProgress(currentGameMode))
        {
            progressData = tracker.GetGameProgress(currentGameMode);
        }

        RoundRecorder.Current.Begin(currentGameMode, progressData);

        var play = gamePlay ?? GamePlay.Instance;
        if (!play.gameObject.activeSelf)
        {
            play.gameObject.SetActive(true);
        }

        play.boardGenerator?.GenerateBoard(progressData);
        play.blockShapeController?.PrepareShapeContainer(progressData);
        if (timeModeProgresssBar is not null)
        {
            if (gameMode == GameMode.Timed)
            {
                timeModeProgresssBar.gameObject.SetActive(true);
                timeModeProgresssBar.SetTimer(progressData is not null ? progressData.remainingTimer : Settings.initialTime);
                timeModeProgresssBar.StartTimer();
            }
            else if (timeModeProgresssBar.gameObject.activeSelf)
            {
                timeModeProgresssBar.gameObject.SetActive(false);
            }
        }

        if (progressData is not null)
        {
            totalLinesCompleted = progressData.totalLinesCompleted;
            rescueDone = progressData.rescueDone;
        }

        GamePlayUIEvents.Current.gameStarted?.Invoke(currentGameMode);
        ShowInitialTip();

        // A round stored with a bomb already at zero ends as the move that ran it out would have.
        if (progressData is not null && HasSpentBomb(play))
        {
            TryRescueGame(GameOverReason.BOMB_BLAST);
        }
    }

    private static bool HasSpentBomb(GamePlay play)
    {
        foreach (var bomb in play.GetAllBombInfo())
        {
            if (bomb.remainCounter <= 0)
            {
                return true;
            }
        }

        return false;
    }

    public void ShowInitialTip()
    {
        if (currentGameMode == GameMode.Timed)
        {
            UIController.Instance.ShowTimeModeTip();
        }
    }

    // ---- moves and the end of a round ----

    public void OnShapePlaced() => GamePlayUIEvents.Current.shapePlaced?.Invoke();

    public void OnShapeTurned() => GamePlayUIEvents.Current.shapeTurned?.Invoke();

    public void TryRescueGame(GameOverReason reason)
    {
        if (isEnding || isOver)
        {
            return;
        }

        if (IsPauseShown())
        {
            endWhenResumed ??= reason;
            return;
        }

        isEnding = true;
        UIController.Instance.HideTip();
        AudioController.Instance.PlayEndGame();
        var play = gamePlay ?? GamePlay.Instance;
        play.FadeOutAllBoardBlocks();
        play.FadeOutAllBoardBombs();
        play.blockShapeController?.FadeOutAllPanelBlocks();
        currentGameOverReason = reason;
        StartCoroutine(EndSequence(reason));
    }

    private IEnumerator EndSequence(GameOverReason reason)
    {
        inGameMessage?.ShowMessage(reason);
        InputManager.Instance.DisableTouchForDelay(3.5f);
        yield return new WaitForSeconds(3.5f);
        GameProgressTracker.Instance.ClearProgressData();
        if (CanRescueGame())
        {
            Analytics.Instance.LogEvent(Analytics.ANALYTICS_AUTOPRINT_RESCUE_EVENT, new Dictionary<string, object> { [Analytics.MODE_KEY] = currentGameMode });
            var rescue = UIController.Instance.rescueGameScreen;
            rescue?.Activate(true);
            rescue?.GetComponent<RescueGame>()?.SetRescueReason(reason);
        }
        else
        {
            OnGameOver();
        }
    }

    public bool CanRescueGame()
    {
        if (rescueDone || !currentModeSettings.allowRescueGame)
        {
            return false;
        }

        return AdManager.Instance.IsRewardedAvailable();
    }

    public void OnRescueSuccessful()
    {
        var play = gamePlay ?? GamePlay.Instance;
        play.PerfromRescueAction(currentGameOverReason);
        rescueDone = true;
        isEnding = false;
        RoundRecorder.Current.Rescued();
        Analytics.Instance.LogEvent(Analytics.ANALYTICS_RESCUE_DONE_EVENT, new Dictionary<string, object> { [Analytics.MODE_KEY] = currentGameMode });
        GameProgressTracker.Instance.SaveProgressExplicitly();
        play.blockShapeController?.UpdateShapeContainers();
    }

    public void OnRescueCancelled() => OnGameOver();

    public void OnGameOver()
    {
        if (isOver)
        {
            return;
        }

        isOver = true;
        var score = scoreManager?.GetScore() ?? 0;
        RoundRecorder.Current.Ended(currentGameOverReason, score, totalLinesCompleted);
        Analytics.Instance.LogEvent(Analytics.ANALYTICS_GAME_OVER_EVENT, new Dictionary<string, object>
        {
            [Analytics.MODE_KEY] = currentGameMode,
            [Analytics.SCORE_KEY] = score,
            [Analytics.LINE_COMPLETED_KEY] = totalLinesCompleted,
        });
        GamePlayUIEvents.Current.gameOver?.Invoke(currentGameMode);
        UIController.Instance.gameOverScreen?.GetComponent<GameOver>()?.SetGameData(currentGameOverReason, score, totalLinesCompleted, currentGameMode);
        if (showInterstitial && !ProfileManager.Instance.IsAppAdFree())
        {
            TryShowingInterstitial();
            Invoke(activateGameOver, 0.3f);
        }
        else
        {
            ActivateGameOver();
        }
    }

    public void TryShowingInterstitial()
    {
        var ads = AdManager.Instance;
        if (ads.adSettings is not { showInterstitialOnGameOver: false } && ads.IsInterstitialAvailable())
        {
            ads.ShowInterstitial();
        }
    }

    public void ActivateGameOver() => UIController.Instance.gameOverScreen?.Activate(true);

    // ---- pause, restart, reset ----

    public void OnPauseButtonPressed()
    {
        if (ButtonGate.Pass())
        {
            OpenPause();
        }
    }

    /// <summary>Shows the pause screen, past the touch gate; not in the last seconds of a Timed round.</summary>
    public void OpenPause()
    {
        if (currentGameMode == GameMode.Timed && timeModeProgresssBar is not null)
        {
            var left = timeModeProgresssBar.remainingTime;
            if (float.IsInfinity(left) || MathF.Floor(left) < 5f)
            {
                return;
            }
        }

        // Only a round in play pauses: an ending or ended round has its own screens coming.
        if (isEnding || isOver)
        {
            return;
        }

        UIController.Instance.pauseGameScreen?.Activate(true);
    }

    public void PauseGame() => GamePlayUIEvents.Current.gamePaused?.Invoke(currentGameMode, true);

    public void ResumeGame()
    {
        GamePlayUIEvents.Current.gamePaused?.Invoke(currentGameMode, false);
        if (endWhenResumed is { } reason && !IsPauseShown())
        {
            endWhenResumed = null;
            TryRescueGame(reason);
        }
    }

    private static bool IsPauseShown() => UIController.Instance.pauseGameScreen is { activeInHierarchy: true };

    public void RestartGame()
    {
        RoundRecorder.Current.Left(RoundRecord.Restart, scoreManager?.GetScore() ?? 0, totalLinesCompleted);
        GameProgressTracker.Instance.ClearProgressData();
        ResetGame();
        StartGamePlay(currentGameMode);
    }

    /// <summary>True while daily challenge rounds are played (from the day's first start to the next chosen mode).</summary>
    public bool isDailyRound => dailyDay is not null && currentGameMode == GameMode.Classic;

    // A daily try closed with the window counts as played, with the score it had.
    protected override void OnApplicationQuit() =>
        DailyChallenge.Current.Finished(Records.DailyAttempt.Closed, scoreManager?.GetScore() ?? 0, totalLinesCompleted);

    public void ResetGame()
    {
        // A round still being played is left for home; after a game over this records nothing.
        RoundRecorder.Current.Left(RoundRecord.Home, scoreManager?.GetScore() ?? 0, totalLinesCompleted);

        // Leaving keeps the last move: a save still waiting is written from the round as it stands, and
        // nothing of the reset round is saved after it.
        GameProgressTracker.Instance.SaveScheduledNow();
        roundLive = false;
        StopAllCoroutines();
        CancelInvoke();
        UIController.Instance.HideTip();
        progressData = null;
        totalLinesCompleted = 0;
        rescueDone = false;
        isEnding = false;
        endWhenResumed = null;
        (gamePlay ?? GamePlay.Instance).ResetGame();
        scoreManager?.ResetGame();
    }
}
