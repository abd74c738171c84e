/*
 * Counts a round down through a repeating one-second call to StartContinuousTimer, which lowers
 * remainingTime, moves the bar, rewrites the number and asks for a rescue at zero. SetTimer has to
 * come first, because it fills maxTimer, the cap for AddTime and the divisor for the bar. Pause
 * and game-over events from GamePlayUI stop or restart the repetition, while remainingTime keeps
 * its value.
 */
using Hexfill.Engine;
using Hexfill.Game.Presentation.Tween;
using Hexfill.Game.Screens;

namespace Hexfill.Game.Board;

/// <summary>The Timed countdown: whole seconds, one tick a second, a draining bar, and the end at zero.</summary>
public sealed class TimeModeProgresssBar : MonoBehaviour
{
    public float maxTimer;
    public float remainingTime;
    public Image? imgTimerBar;

    /// <summary>Shows the whole seconds left next to the bar.</summary>
    public Text? txtTimer;

    private readonly Action tick;
    private readonly Action<GameMode, bool> onPaused;
    private readonly Action<GameMode> onGameOver;

    public TimeModeProgresssBar()
    {
        tick = StartContinuousTimer;
        onPaused = GamePlayUI_OnGamePausedEvent;
        onGameOver = GamePlayUI_OnGameOverEvent;
    }

    protected override void OnEnable()
    {
        GamePlayUI.OnGamePausedEvent += onPaused;
        GamePlayUI.OnGameOverEvent += onGameOver;
    }

    protected override void OnDisable()
    {
        GamePlayUI.OnGamePausedEvent -= onPaused;
        GamePlayUI.OnGameOverEvent -= onGameOver;
    }

    public void SetTimer(float seconds)
    {
        maxTimer = GamePlayUI.Instance.timeModeInitialTimer;
        // With a limit of 60, a value of 75 becomes 60 and -5 becomes 0.
        remainingTime = Math.Clamp(seconds, 0f, maxTimer);
        if (imgTimerBar is not null)
        {
            imgTimerBar.fillAmount = GetFillAmount();
        }

        ShowSeconds();
    }

    public void StartTimer()
    {
        // A second repetition would take two seconds off per second, so starting a running timer
        // does nothing. After a pause the first tick comes a full second later.
        if (!IsInvoking(tick))
        {
            InvokeRepeating(tick, 1f, 1f);
        }
    }

    public void StopTimer() => CancelInvoke(tick);

    public void PauseTimer() => StopTimer();

    public void ResumeTimer() => StartTimer();

    /// <summary>
    /// Changes only the stored number; bar and text follow at the next tick. With 55 left of 60,
    /// adding 10 gives 60.
    /// </summary>
    public void AddTime(float seconds) => remainingTime = Math.Clamp(remainingTime + seconds, 0f, maxTimer);

    public int GetRemainingTimer() => (int)remainingTime;

    public float GetFillAmount() => maxTimer > 0f ? remainingTime / maxTimer : 0f;

    public void StartContinuousTimer()
    {
        if (remainingTime > 0f)
        {
            remainingTime -= 1f;
        }

        // The slide lasts one second, the gap between ticks, so the bar keeps moving evenly: from
        // 30 of 60 it glides to 29/60.
        imgTimerBar?.FillAmount(GetFillAmount(), 1f).SetEase(Ease.Linear);
        ShowSeconds();
        if (remainingTime <= 0f)
        {
            StopTimer();
            var screens = UIController.Instance;
            // Time running out asks for no rescue while the rescue or game-over screen is already
            // up.
            if (screens.rescueGameScreen is not { activeSelf: true } && screens.gameOverScreen is not { activeSelf: true })
            {
                GamePlayUI.Instance.TryRescueGame(GameOverReason.TIME_OVER);
            }
        }
    }

    private void ShowSeconds()
    {
        if (txtTimer is not null)
        {
            txtTimer.text = GetRemainingTimer().ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    private void GamePlayUI_OnGamePausedEvent(GameMode gameMode, bool paused)
    {
        if (paused)
        {
            PauseTimer();
        }
        else
        {
            StartTimer();
        }
    }

    private void GamePlayUI_OnGameOverEvent(GameMode gameMode) => StopTimer();
}
