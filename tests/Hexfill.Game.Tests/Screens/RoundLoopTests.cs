/*
 * Plays one Timed round from the home screen to game over and back, using the player's own buttons
 * for each choice and simulated time for the rest.
 */
using Hexfill.Game.Player;
namespace Hexfill.Game.Tests.Screens;

public sealed class RoundLoopTests
{
    [Fact]
    public void A_timed_round_runs_out_reaches_game_over_and_goes_home()
    {
        var f = new SceneFixture();
        f.Settle();
        Assert.True(f.Click("HomeScreen/Modes/BtnTimed"));
        f.Settle();
        Assert.Equal("GamePlay", f.ui.Peek());
        Assert.False(f.h.Get("CurrencyBalanceButton").activeSelf);

        // 60 s on the clock, then the 3.5 s banner; with no advert ready there is no rescue offer.
        f.h.Advance(66f);
        Assert.Equal("GameOver", f.ui.Peek());
        Assert.False(f.ui.rescueGameScreen!.activeSelf);
        Assert.True(f.h.Get("CurrencyBalanceButton").activeSelf);
        Assert.Equal(2, f.h.store.GetInt(Prefs.PREF_NB_GAMES, 0));

        f.h.Advance(1f);
        Assert.True(f.Click("GameOver/ContentGameOver/Panel/BtnHome"));
        f.h.Advance(0.5f);
        Assert.Equal("HomeScreen", f.ui.Peek());
        Assert.True(f.h.Get("HomeScreen").activeSelf);
        Assert.False(f.h.Get("GamePlay").activeSelf);
        Assert.Empty(f.Exceptions);
    }
}
