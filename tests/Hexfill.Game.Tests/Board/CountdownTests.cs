/*
 * Checks the Timed mode countdown bar: its limits, its one-second ticks, pausing, rescue time,
 * warning colours and tick sounds. Timed starts a round whose countdown is already running from
 * 60, and the tests then move the harness clock or set remainingTime directly. The value drops in
 * whole seconds, so the odd fractions in the advances place a check clearly before or after a
 * tick.
 */
using Hexfill.Engine;
using Hexfill.Game.Board;
using Hexfill.Game.Presentation.Audio;
using Hexfill.Game.Screens;
using Hexfill.Game.Tests.Harness;
using Hexfill.Game.Tests.Presentation.Audio;

namespace Hexfill.Game.Tests.Board;

public sealed class CountdownTests
{
    private static (RoundFixture f, TimeModeProgresssBar bar) Timed()
    {
        var f = new RoundFixture();
        f.ui.StartGamePlay(GameMode.Timed);
        return (f, f.ui.timeModeProgresssBar!);
    }

    [Theory]
    [InlineData(90f, 60f)]
    [InlineData(-5f, 0f)]
    [InlineData(42f, 42f)]
    public void The_countdown_is_kept_within_zero_and_its_start_value(float set, float expected)
    {
        // SetTimer moves the value and the fill together, so 90 gives 60 and a full bar, and -5
        // gives 0 and an empty one.
        var (_, bar) = Timed();
        bar.SetTimer(set);
        Assert.Equal(expected, bar.remainingTime);
        Assert.Equal(expected / 60f, bar.imgTimerBar!.fillAmount, 4);
        bar.AddTime(1000f);
        Assert.Equal(60f, bar.remainingTime);
        // AddTime changes the value at once, but the fill still shows the old share because no
        // frame has run since.
        Assert.Equal(expected / 60f, bar.imgTimerBar.fillAmount, 4);
    }

    [Fact]
    public void Sixty_ticks_end_the_round_after_sixty_seconds()
    {
        var (f, bar) = Timed();
        // The round has already started the countdown, and starting it again must not make it tick
        // twice as fast: after 59.5 s exactly 59 ticks have passed and 1 second is left.
        bar.StartTimer();
        f.h.Advance(59.5f);
        Assert.Equal(1, bar.GetRemainingTimer());
        Assert.False(f.ui.isRoundEnding);
        f.h.Advance(0.6f);
        Assert.Equal(0, bar.GetRemainingTimer());
        Assert.True(f.ui.isRoundEnding);
        Assert.Equal(GameOverReason.TIME_OVER, f.ui.currentGameOverReason);
    }

    /// <summary>
    /// The pause comes half a second into a tick. Had that half been kept, 0.9 s after the resume
    /// would make 1.4 s and the value would be 49; it is still 50, and changes only once 1.1 s have
    /// passed.
    /// </summary>
    [Fact]
    public void Pause_holds_the_countdown_and_a_resume_waits_a_full_second()
    {
        var (f, bar) = Timed();
        f.h.Advance(10.5f);
        Assert.Equal(50, bar.GetRemainingTimer());
        f.ui.PauseGame();
        f.h.Advance(20f);
        Assert.Equal(50, bar.GetRemainingTimer());
        f.ui.ResumeGame();
        f.h.Advance(0.9f);
        Assert.Equal(50, bar.GetRemainingTimer());
        f.h.Advance(0.2f);
        Assert.Equal(49, bar.GetRemainingTimer());
    }

    /// <summary>
    /// The limit is compared with the exact time and not a rounded one: 4.9 s still refuses the
    /// pause, while exactly 5 s allows it.
    /// </summary>
    [Theory]
    [InlineData(4f, false)]
    [InlineData(4.9f, false)]
    [InlineData(5f, true)]
    public void No_pause_in_the_last_five_seconds(float left, bool pauses)
    {
        var (f, bar) = Timed();
        f.h.Advance(0.5f);
        bar.remainingTime = left;
        f.ui.OnPauseButtonPressed();
        Assert.Equal(pauses, UIController.Instance.pauseGameScreen!.activeSelf);
    }

    /// <summary>
    /// The tick from 1 to 0 still happens, but with the game over screen already open it must not
    /// start ending the round a second time.
    /// </summary>
    [Fact]
    public void Reaching_zero_behind_the_game_over_screen_ends_nothing_again()
    {
        var (f, bar) = Timed();
        UIController.Instance.gameOverScreen!.SetActive(true);
        bar.remainingTime = 1f;
        f.h.Advance(1.1f);
        Assert.Equal(0f, bar.remainingTime);
        Assert.False(f.ui.isRoundEnding);
    }

    [Fact]
    public void A_rescue_after_time_over_adds_fifteen_seconds_and_other_modes_hide_the_bar()
    {
        var (f, bar) = Timed();
        bar.remainingTime = 0f;
        f.play.PerfromRescueAction(GameOverReason.TIME_OVER);
        Assert.Equal(15f, bar.remainingTime);
        // 50 + 15 would be 65, so this second rescue shows that the added time is capped at 60 as
        // well.
        bar.remainingTime = 50f;
        f.play.PerfromRescueAction(GameOverReason.TIME_OVER);
        Assert.Equal(60f, bar.remainingTime);

        f.ui.ResetGame();
        f.ui.StartGamePlay(GameMode.Classic);
        Assert.False(bar.gameObject.activeSelf);
    }

    [Fact]
    public void The_bar_turns_amber_under_ten_and_red_under_five_seconds_and_ticks_each_of_the_last_five()
    {
        // Made once per process; made here, the controller takes them at once.
        _ = GameSounds.Effects;
        var audio = new RecordingAudioOutput();
        var f = new RoundFixture(new HarnessOptions { audio = audio });
        f.ui.StartGamePlay(GameMode.Timed);
        var bar = f.ui.timeModeProgresssBar!;
        // The normal colour is taken from the bar itself before the time runs low, so the test
        // doesn't depend on a fixed value.
        var calm = bar.imgTimerBar!.color;
        bar.SetTimer(12f);
        bar.StartTimer();
        var seen = new List<(int seconds, Color color, int ticks)>();
        for (var s = 0; s < 12; s++)
        {
            f.h.Advance(1f);
            seen.Add((bar.GetRemainingTimer(), bar.imgTimerBar.color, audio.Names().Count(n => n == "countdownTickSound")));
        }

        foreach (var (seconds, color, ticks) in seen)
        {
            var expected = seconds >= 10 ? calm : seconds >= 5 ? TimeModeProgresssBar.Amber : TimeModeProgresssBar.Red;
            Assert.True(expected == color, $"at {seconds} s the bar is {color}");
            // The first tick sounds at 5 s, while the bar is still amber, and red starts at 4 s.
            // That gives 1 tick at 5, 2 at 4 and 5 at 1; the clamp keeps it at 5 for zero, which
            // has no tick of its own.
            Assert.Equal(Math.Clamp(6 - seconds, 0, 5), ticks);
        }

        // Seconds given back by a clear bring the calm colour back, and the seconds are at the bar's start.
        bar.SetTimer(8f);
        Assert.Equal(TimeModeProgresssBar.Amber, bar.imgTimerBar.color);
        bar.AddTime(10f);
        Assert.Equal(calm, bar.imgTimerBar.color);
        Assert.True(bar.txtTimer!.transform.GetWorldBounds().xMax < bar.transform.GetWorldBounds().xMin + (bar.transform.GetWorldBounds().width * 0.2f));
    }
}
