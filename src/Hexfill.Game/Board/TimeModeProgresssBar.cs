/*
 * Counts the round's remaining seconds down and mirrors them in the bar, the label and the bar's
 * colour. SetTimer loads the cap and the time, StartTimer schedules StartContinuousTimer once a
 * second, and the pause and game-over events stop or restart that schedule without touching
 * remainingTime. Cleared lines add seconds through AddTime. At zero the countdown stops itself
 * before it calls TryRescueGame.
 */
using Hexfill.Engine;
using Hexfill.Game.Presentation.Audio;
using Hexfill.Game.Presentation.Tween;
using Hexfill.Game.Screens;

namespace Hexfill.Game.Board;

/// <summary>
/// The Timed countdown: whole seconds, one tick a second, a draining bar, and the end at zero. Under ten
/// seconds the bar turns amber and under five red, and each of the last five seconds ticks.
/// </summary>
public sealed class TimeModeProgresssBar : MonoBehaviour
{
    public float maxTimer;
    public float remainingTime;
    public Image? imgTimerBar;

    public const int AmberBelow = 10;
    public const int RedBelow = 5;

    public static readonly Color Amber = new(1f, 0.72f, 0.18f);
    public static readonly Color Red = new(0.95f, 0.26f, 0.24f);

    /// <summary>A bomb's counter and the bar share the colours of a little time and of none left.</summary>
    public static Color Urgency(int left, int amberAt, int redAt, Color calm) => left <= redAt ? Red : left <= amberAt ? Amber : calm;

    /// <summary>Shows the whole seconds left at the bar's start.</summary>
    public Text? txtTimer;

    // The bar's own (theme) colour while it is shown amber or red.
    private Color? calmColor;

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
        // The cap is read first because the clamp and the bar's fill both depend on it.
        maxTimer = GamePlayUI.Instance.timeModeInitialTimer;
        remainingTime = Math.Clamp(seconds, 0f, maxTimer);
        if (imgTimerBar is not null)
        {
            imgTimerBar.fillAmount = GetFillAmount();
        }

        ShowSeconds();
    }

    public void StartTimer()
    {
        // A repeated start must not stack a second tick, which would take two seconds off at a
        // time. Each restart waits a full second before its first tick.
        if (!IsInvoking(tick))
        {
            InvokeRepeating(tick, 1f, 1f);
        }
    }

    public void StopTimer() => CancelInvoke(tick);

    public void PauseTimer() => StopTimer();

    public void ResumeTimer() => StartTimer();

    public void AddTime(float seconds)
    {
        // Time above maxTimer is lost: at 55 of 60 seconds, a bonus of 10 gives 60. Only the
        // colour is refreshed here; the label and the bar's length follow on the next tick.
        remainingTime = Math.Clamp(remainingTime + seconds, 0f, maxTimer);
        ShowUrgency();
    }

    public int GetRemainingTimer() => (int)remainingTime;

    public float GetFillAmount() => maxTimer > 0f ? remainingTime / maxTimer : 0f;

    public void StartContinuousTimer()
    {
        if (remainingTime > 0f)
        {
            remainingTime -= 1f;
        }

        // The tween lasts as long as the tick interval, so the bar drains evenly rather than in
        // jumps.
        imgTimerBar?.FillAmount(GetFillAmount(), 1f).SetEase(Ease.Linear);
        ShowSeconds();
        var left = GetRemainingTimer();
        if (left > 0 && left <= RedBelow)
        {
            AudioController.Instance.PlayCountdownTick();
        }

        // A fractional time can step past zero, from 0.5 to -0.5, hence the comparison with <=.
        if (remainingTime <= 0f)
        {
            StopTimer();
            var screens = UIController.Instance;
            // A screen that is null counts as not open.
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

        ShowUrgency();
    }

    private void ShowUrgency()
    {
        if (imgTimerBar is null)
        {
            return;
        }

        var left = GetRemainingTimer();
        if (left >= AmberBelow)
        {
            if (calmColor is { } calm)
            {
                imgTimerBar.color = calm;
                calmColor = null;
            }

            return;
        }

        // Saved only on leaving the calm colour, so going from amber to red cannot overwrite it
        // with amber.
        calmColor ??= imgTimerBar.color;
        // Urgency compares with <=, so both limits are lowered by one: 10 stays calm, 9 to 5 are
        // amber, 4 and less are red.
        imgTimerBar.color = Urgency(left, AmberBelow - 1, RedBelow - 1, imgTimerBar.color);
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
