using System.Text;
using Hexfill.Engine;
using Hexfill.Game.App;
using Hexfill.Game.Board;
using Hexfill.Game.Player;

namespace Hexfill.Game.Pieces;

/// <summary>
/// Keeps the unfinished round of each mode in the stored settings: written a second after each move and
/// two after a rescue, deleted when the round is lost, over or restarted, read back when it starts.
/// </summary>
public sealed class GameProgressTracker : Singleton<GameProgressTracker>
{
    public ProgressData? currentProgressData;

    private readonly Action<GameMode> onGameStarted;
    private readonly Action onShapePlaced;
    private readonly Action<GameMode> onGameOver;
    private readonly Action saveProgress;

    public GameProgressTracker()
    {
        onGameStarted = GamePlayUI_OnGameStartedEvent;
        onShapePlaced = GamePlayUI_OnShapePlacedEvent;
        onGameOver = GamePlayUI_OnGameOverEvent;
        saveProgress = SaveProgress;
    }

    protected override void OnEnable()
    {
        GamePlayUI.OnGameStartedEvent += onGameStarted;
        GamePlayUI.OnShapePlacedEvent += onShapePlaced;
        GamePlayUI.OnGameOverEvent += onGameOver;
    }

    protected override void OnDisable()
    {
        GamePlayUI.OnGameStartedEvent -= onGameStarted;
        GamePlayUI.OnShapePlacedEvent -= onShapePlaced;
        GamePlayUI.OnGameOverEvent -= onGameOver;
    }

    // Leaving the window or closing it must not lose the move that was just made.
    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            SaveScheduledNow();
        }
    }

    protected override void OnApplicationQuit() => SaveScheduledNow();

    /// <summary>Writes a save that is waiting for its moment at once.</summary>
    public void SaveScheduledNow()
    {
        if (!IsInvoking(saveProgress))
        {
            return;
        }

        CancelInvoke(saveProgress);
        SaveProgress();
        Debug.Log("Saved round written at once: the app is leaving");
    }

    public static string GetKey(GameMode gameMode) => StoredKeys.GameProgressPrefix + gameMode;

    public bool HasGameProgress(GameMode gameMode) => PlayerPrefs.HasKey(GetKey(gameMode));

    /// <summary>The saved round of the mode; none when there is none, or when the stored text is no saved round.</summary>
    public ProgressData? GetGameProgress(GameMode gameMode)
    {
        var key = GetKey(gameMode);
        if (!PlayerPrefs.HasKey(key))
        {
            return null;
        }

        var data = ProgressDataJson.Read(PlayerPrefs.GetString(key, ""), out var error);
        if (data is null)
        {
            Debug.Log("Saved round " + key + " is unreadable and a new round starts: " + error);
        }

        return data;
    }

    public void SaveProgress()
    {
        var data = currentProgressData;
        if (data is null)
        {
            return;
        }

        // The round as it stands once the last move's clearing and slot refill are done: a save written
        // while they run (a move made just before a save of an earlier one falls due, or the app leaving)
        // then holds no full line and no slot the refill is about to fill.
        var ui = GamePlayUI.Instance;
        var gamePlay = GamePlay.Instance;
        gamePlay.FinishClearing();
        gamePlay.blockShapeController?.FinishPendingUpdate();
        var rows = gamePlay.allRows;
        data.gridData = new string[rows.Count];
        var sb = new StringBuilder();
        for (var r = 0; r < rows.Count; r++)
        {
            sb.Clear();
            var row = rows[r];
            for (var c = 0; c < row.Count; c++)
            {
                if (c > 0)
                {
                    sb.Append(',');
                }

                sb.Append(row[c].isAvailable ? "True" : "False").Append('-').Append(row[c].assignedSpriteTag);
            }

            data.gridData[r] = sb.ToString();
        }

        var supply = gamePlay.blockShapeController;
        data.currentShapesInfo = supply?.GetCurrentShapesInfo() ?? [];
        data.allBombInfo = ui.currentGameMode == GameMode.Blast ? gamePlay.GetAllBombInfo() : [];
        data.score = ui.scoreManager?.GetScore() ?? 0;
        data.totalLinesCompleted = ui.totalLinesCompleted;
        data.rescueDone = ui.rescueDone;
        data.remainingTimer = ui.currentGameMode == GameMode.Timed && ui.timeModeProgresssBar is not null ? (int)ui.timeModeProgresssBar.remainingTime : 0;
        data.totalShapesPlaced = supply?.GetTotalShapesPlaced() ?? 0;
        data.totalShapesPlacedSinceLastBomb = supply?.GetTotalShapesPlacedSinceLastBomb() ?? 0;
        data.totalShapesPlacedCurrentGame = supply?.GetTotalShapesPlacedCurrentGame() ?? 0;
        PlayerPrefs.SetString(GetKey(ui.currentGameMode), ProgressDataJson.Write(data));
    }

    public void SaveProgressExplicitly()
    {
        if (!GamePlayUI.Instance.currentModeSettings.saveProgress)
        {
            return;
        }

        currentProgressData ??= new ProgressData();
        Invoke(saveProgress, 2f);
    }

    public void ClearProgressData()
    {
        // A save still waiting belongs to the round being thrown away.
        CancelInvoke(saveProgress);
        currentProgressData = null;

        // A daily round has no saved round of its own; the player's Classic one stays.
        if (!GamePlayUI.Instance.isDailyRound)
        {
            DeleteProgress(GamePlayUI.Instance.currentGameMode);
        }
    }

    public void DeleteProgress(GameMode gameMode) => PlayerPrefs.DeleteKey(GetKey(gameMode));

    public void GamePlayUI_OnGameStartedEvent(GameMode obj) => currentProgressData = new ProgressData();

    public void GamePlayUI_OnShapePlacedEvent()
    {
        if (GamePlayUI.Instance.currentModeSettings.saveProgress)
        {
            Invoke(saveProgress, 1f);
        }
    }

    public void GamePlayUI_OnGameOverEvent(GameMode currentMode) => ClearProgressData();
}
