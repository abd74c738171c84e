/*
 * Follows a round from the request to end it to its outcome: game over, rescue or restart.
 * TryRescueGame shows a banner with touch blocked and later drops the saved round; after that
 * comes the rescue screen or, where rescue is off, the game over screen. Each test advances the
 * clock in steps chosen to fall between these stages, so changing a delay in the sequence moves
 * what the assertions see.
 */
using Hexfill.Engine;
using Hexfill.Game.Board;
using Hexfill.Game.Pieces;
using Hexfill.Game.Player;
using Hexfill.Game.Screens;

namespace Hexfill.Game.Tests.Board;

public sealed class RoundEndTests
{
    [Fact]
    public void A_lost_round_shows_its_banner_blocks_touch_then_goes_to_the_game_over_screen()
    {
        var f = new RoundFixture();
        f.ui.gamePlaySettings!.classicModeSettings.allowRescueGame = false;
        f.Start(GameMode.Classic);
        f.Drop(f.SetPieces(("Shape-1", 0f))[0], f.Cell(0, 0));
        // Lets the move's save be written, so that its later removal can be observed.
        f.h.Advance(1.2f);
        Assert.True(GameProgressTracker.Instance.HasGameProgress(GameMode.Classic));

        f.ui.TryRescueGame(GameOverReason.GRID_FILLED);
        f.h.Frame();
        var banner = f.ui.inGameMessage!;
        Assert.True(banner.messageView!.activeSelf);
        Assert.Equal(banner.GetRescueReason(GameOverReason.GRID_FILLED), banner.txtMessageText!.text);
        Assert.False(f.h.world.eventSystem.enabled);

        f.h.Advance(3.3f);
        Assert.Equal(0.4f, f.Cell(0, 0).blockImage!.color.a, 0.01f);
        // Slot 1 holds a piece because playing the only piece set had emptied the slots and
        // brought a refill.
        Assert.Equal(0.5f, f.supply.allShapeContainers[1].blockShape!.GetComponent<CanvasGroup>()!.alpha);
        Assert.True(GameProgressTracker.Instance.HasGameProgress(GameMode.Classic));
        Assert.False(UIController.Instance.gameOverScreen!.activeSelf);

        // No rescue in this mode: the game over follows (0.3 s after the interstitial try).
        f.h.Advance(0.3f);
        Assert.False(GameProgressTracker.Instance.HasGameProgress(GameMode.Classic));
        Assert.False(f.ui.CanRescueGame());
        Assert.False(UIController.Instance.rescueGameScreen!.activeSelf);
        // Just past the 0.3 s delay, after which touch must work again for the game over screen.
        f.h.Advance(0.35f);
        Assert.True(UIController.Instance.gameOverScreen!.activeSelf);
        Assert.True(f.h.world.eventSystem.enabled);
    }

    [Fact]
    public void A_second_end_request_during_the_end_sequence_is_absorbed()
    {
        var f = new RoundFixture();
        f.ui.gamePlaySettings!.blastModeSettings.allowRescueGame = false;
        f.Start(GameMode.Blast);
        var overs = 0;
        void Count(GameMode _) => overs++;
        // The event is static, so the handler is taken off again below, before the assertions, or
        // a failing one would leave it counting in other tests.
        GamePlayUI.OnGameOverEvent += Count;

        f.ui.TryRescueGame(GameOverReason.GRID_FILLED);
        f.h.Advance(1f);
        f.ui.TryRescueGame(GameOverReason.BOMB_BLAST);
        f.h.Advance(2.0f);
        // This request comes 3 s into the sequence, near the end of the banner. The direct
        // OnGameOver call comes at 5 s, when the round is already over.
        f.ui.TryRescueGame(GameOverReason.TIME_OVER);
        f.h.Advance(2.0f);
        f.ui.OnGameOver();
        f.h.Advance(1f);
        GamePlayUI.OnGameOverEvent -= Count;

        Assert.Equal(1, overs);
        // The first reason stands; later requests do not overwrite it.
        Assert.Equal(GameOverReason.GRID_FILLED, f.ui.currentGameOverReason);
        Assert.Equal(1, Prefs.GetNbGames(GameMode.Blast));
        Assert.False(UIController.Instance.rescueGameScreen!.activeSelf);
        Assert.True(UIController.Instance.gameOverScreen!.activeSelf);
    }

    [Fact]
    public void A_rescue_after_a_full_board_clears_the_centre_and_is_saved_two_seconds_later()
    {
        var f = new RoundFixture();
        f.Start(GameMode.Classic);
        f.FillAllBut();
        f.ui.TryRescueGame(GameOverReason.GRID_FILLED);
        f.h.Advance(3.6f);
        Assert.False(GameProgressTracker.Instance.HasGameProgress(GameMode.Classic));

        f.ui.OnRescueSuccessful();
        f.h.Advance(1.0f);
        // The board was full, so the free cells are exactly the ones the rescue cleared: 19 of 61.
        Assert.Equal(19, f.play.allRows.SelectMany(r => r).Count(b => b.isAvailable));
        Assert.True(f.ui.rescueDone);
        // Cells cleared by a rescue do not count as completed lines.
        Assert.Equal(0, f.ui.totalLinesCompleted);
        // One second after the rescue the save is still pending; the next step brings the total to
        // 2.1 s.
        Assert.False(GameProgressTracker.Instance.HasGameProgress(GameMode.Classic));
        f.h.Advance(1.1f);
        Assert.True(GameProgressTracker.Instance.HasGameProgress(GameMode.Classic));
        // The flag is stored with the round, so the used rescue is on record when the round is
        // loaded again.
        Assert.Contains("\"rescueDone\":true", PlayerPrefs.GetString(StoredKeys.GameProgressPrefix + "Classic"));

        // One rescue per round.
        Assert.False(f.ui.CanRescueGame());
    }

    [Fact]
    public void Restart_deletes_the_saved_round_and_starts_an_empty_board()
    {
        var f = new RoundFixture();
        f.Start(GameMode.Classic);
        f.Drop(f.SetPieces(("Shape-1", 0f))[0], f.Cell(0, 0));
        // Waits for the save, so that Restart has one to delete.
        f.h.Advance(1.2f);
        f.ui.RestartGame();
        f.h.Frame();

        Assert.False(GameProgressTracker.Instance.HasGameProgress(GameMode.Classic));
        Assert.All(f.play.allRows.SelectMany(r => r), b => Assert.True(b.isAvailable));
        Assert.Equal(0, f.score.Score);
        Assert.Equal("0", f.score.txtScore!.text);
    }
}
