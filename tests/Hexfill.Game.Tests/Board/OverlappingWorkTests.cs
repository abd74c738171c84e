/*
 * Drives a round into the middle of some timed work, then interferes with it and checks what is
 * left once everything has run out. Each test builds a RoundFixture, arranges cells or pieces, and
 * uses h.Advance to stop at a chosen moment before the next action. Relaunch tests build a second
 * fixture on the first one's store, so the save is what the two share. The fixture reaches the UI
 * and the board through static instances, so a test is done with one fixture's round before it
 * builds the next.
 */
using System.Numerics;
using Hexfill.Game.Board;
using Hexfill.Game.Pieces;
using Hexfill.Game.Player;
using Hexfill.Game.Presentation.Tween;
using Hexfill.Game.Screens;
using Hexfill.Game.Tests.Harness;

namespace Hexfill.Game.Tests.Board;

/// <summary>Timed work (a waiting save, an end sequence, a clear's animation) meeting input, a reset or a close.</summary>
public sealed class OverlappingWorkTests
{
    /// <summary>
    /// Parses the stored text itself instead of asking the tracker, so the assertions see what was
    /// really written for that mode.
    /// </summary>
    private static ProgressData Stored(RoundFixture f, GameMode mode) =>
        ProgressDataJson.Read(f.h.store.GetString(GameProgressTracker.GetKey(mode)), out _)!;

    [Fact]
    public void Home_from_pause_right_after_a_move_keeps_that_move_and_restart_keeps_nothing()
    {
        var f = new RoundFixture();
        f.Start(GameMode.Classic);
        var pieces = f.SetPieces(("Shape-1", 0f), ("Shape-2", 0f), ("Shape-3", 0f));
        f.Drop(pieces[0], f.Cell(0, 0));
        var score = f.score.Score;
        // Shorter than the 1.2 s other tests allow for a move's save, so leaving has to keep the
        // move by itself.
        f.h.Advance(0.3f);
        UIController.Instance.OpenHomeScreenFromPauseGame();
        f.h.Advance(2f);

        var saved = Stored(f, GameMode.Classic);
        Assert.Equal(score, saved.score);
        Assert.Equal(1, saved.totalShapesPlacedCurrentGame);
        // The slot of the played piece is stored with an empty name, so it is filtered out and the
        // two unplayed pieces remain.
        Assert.Equal(["Shape-2", "Shape-3"], saved.currentShapesInfo.Where(s => !string.IsNullOrEmpty(s.shapeName)).Select(s => s.shapeName));
        // Row 0 begins with the cell the piece was dropped on, and its stored text opens with the
        // availability flag, now False.
        Assert.StartsWith("False-", saved.gridData[0], StringComparison.Ordinal);

        // The same move left by Restart: the round is thrown away and nothing of it is written later.
        var g = new RoundFixture();
        g.Start(GameMode.Classic);
        g.Drop(g.SetPieces(("Shape-1", 0f))[0], g.Cell(0, 0));
        g.h.Advance(0.3f);
        g.ui.RestartGame();
        // Long enough for a save still waiting from the move to fire, had Restart left it running.
        g.h.Advance(2f);
        Assert.False(g.h.store.HasKey(StoredKeys.GameProgressPrefix + "Classic"));
    }

    /// <summary>
    /// A Classic board whose free cells touch no other free cell (one colour of the board's three), so
    /// nothing of two cells or more fits, yet no line is full.
    /// </summary>
    private static void Scatter(RoundFixture f)
    {
        // The remainder in C# keeps the sign, so 3 is added before the second modulo. With L = 1
        // and R = 5 the difference -4 gives -1, then 2, and the cell is filled; with L = 2 and R =
        // 5 it gives 0 and the cell stays free.
        foreach (var b in f.play.allRows.SelectMany(r => r))
        {
            if (((b.ColumnIdL - b.ColumnIdR) % 3 + 3) % 3 != 0)
            {
                b.PlaceBlock("b2");
            }
        }
    }

    /// <summary>
    /// True when the line still has a gap once the given cell is taken, so a piece put there cannot
    /// complete that line.
    /// </summary>
    private static bool LineHasAnotherFreeCell(List<Block> line, Block cell) => line.Any(b => b != cell && b.isAvailable);

    [Fact]
    public void A_round_closed_during_its_no_more_room_banner_ends_when_it_comes_back()
    {
        var first = new RoundFixture();
        // With rescue off, the end sequence leads straight to the game over screen, which the
        // relaunched round is checked for.
        first.ui.gamePlaySettings!.classicModeSettings.allowRescueGame = false;
        first.Start(GameMode.Classic);
        Scatter(first);
        // Shape-1 fits a lone free cell; the two Shape-2 pieces left in the slots do not, so
        // playing the first one ends the round.
        var pieces = first.SetPieces(("Shape-1", 0f), ("Shape-2", 0f), ("Shape-2", 60f));
        // The target needs another gap in its row and in both diagonals. Completing a line would
        // clear it and make room for the remaining pieces.
        var target = first.play.allRows.SelectMany(r => r).First(b => b.isAvailable
            && LineHasAnotherFreeCell(first.play.GetEntireRow(b.RowId), b)
            && LineHasAnotherFreeCell(first.play.GetEntireColumnL(b.ColumnIdL), b)
            && LineHasAnotherFreeCell(first.play.GetEntireColumnR(b.ColumnIdR), b));
        first.Drop(pieces[0], target);
        // The end has been asked for by now, but the banner is still up, so the quit below lands
        // inside the end sequence.
        first.h.Advance(1.2f);
        Assert.True(first.ui.isRoundEnding);
        first.h.world.NotifyQuit();
        // The save must survive a quit at this point, or the relaunch would have no lost round to
        // resume.
        Assert.True(first.h.store.HasKey(StoredKeys.GameProgressPrefix + "Classic"));

        // Launched again on what was stored: the round asks for its end as the played one did, and ends.
        var again = new RoundFixture(new HarnessOptions { store = first.h.store, seed = 3 });
        again.ui.gamePlaySettings!.classicModeSettings.allowRescueGame = false;
        again.Start(GameMode.Classic);
        Assert.True(again.ui.isRoundEnding);
        // Covers the whole end sequence, which takes about 4 s from the request to the game over
        // screen.
        again.h.Advance(4.5f);
        Assert.True(UIController.Instance.gameOverScreen!.activeSelf);
        Assert.False(again.h.store.HasKey(StoredKeys.GameProgressPrefix + "Classic"));
    }

    [Fact]
    public void A_saved_round_whose_pieces_are_unknown_gets_new_pieces()
    {
        var first = new RoundFixture();
        first.Start(GameMode.Classic);
        first.Drop(first.SetPieces(("Shape-1", 0f), ("Shape-2", 0f), ("Shape-3", 0f))[0], first.Cell(0, 0));
        first.h.Advance(1.2f);
        // Renames the pieces inside the save, for example Shape-2 to Gone-2, so the catalogue has
        // no match while the rest of the text stays valid.
        var text = first.h.store.GetString(StoredKeys.GameProgressPrefix + "Classic").Replace("\"Shape-", "\"Gone-", StringComparison.Ordinal);
        first.h.store.SetString(StoredKeys.GameProgressPrefix + "Classic", text);

        var again = new RoundFixture(new HarnessOptions { store = first.h.store, seed = 3 });
        again.Start(GameMode.Classic);
        // The taken cell proves that the save was loaded and not dropped for a fresh round because
        // of its pieces.
        Assert.False(again.Cell(0, 0).isAvailable);
        Assert.All(again.supply.allShapeContainers, s => Assert.NotNull(s.blockShape));
        Assert.False(again.ui.isRoundEnding);
    }

    [Fact]
    public void A_rescue_after_the_clock_ran_out_during_a_full_board_banner_leaves_time_to_play()
    {
        var f = new RoundFixture();
        f.Start(GameMode.Timed);
        var bar = f.ui.timeModeProgresssBar!;
        // Less than the 3.6 s advanced below, so the clock reaches zero while the banner for the
        // full board is up.
        bar.remainingTime = 2f;
        f.FillAllBut();
        // The reason given is the full board, not the time, so a rescue that looked at the reason
        // alone would return the player to a clock at zero.
        f.ui.TryRescueGame(GameOverReason.GRID_FILLED);
        f.h.Advance(3.6f);
        Assert.Equal(0f, bar.remainingTime);

        // The rescue screen closes and the round runs on.
        f.ui.OnRescueSuccessful();
        f.ui.ResumeGame();
        f.h.Advance(3f);
        // Measured after 3 s of resumed play, so the clock must have been topped up and the round
        // must not have ended on time.
        Assert.InRange(bar.remainingTime, 10f, 15f);
        Assert.False(f.ui.isRoundEnding);
    }

    [Fact]
    public void A_full_board_rescue_clears_the_centre_even_when_a_piece_would_fit()
    {
        var f = new RoundFixture();
        f.Start(GameMode.Classic);
        f.FillAllBut((0, 0));
        f.SetPieces(("Shape-1", 0f));
        // Confirms the premise: the single free cell takes Shape-1, so a rescue that first asked
        // whether a piece fits would clear nothing.
        Assert.True(f.supply.CheckBlockShapeCanPlaced());
        f.ui.TryRescueGame(GameOverReason.GRID_FILLED);
        f.h.Advance(3.6f);
        f.ui.OnRescueSuccessful();
        f.h.Advance(1.5f);
        Assert.All(f.play.GetMiddleBlocksFromGrid(5), b => Assert.True(b.isAvailable));
    }

    /// <summary>
    /// Checks each thing that can hide a picture: a missing image or sprite, an inactive parent, a
    /// disabled image, a shrunken scale or a faded colour. The alpha limit of 0.45 accepts a
    /// half-transparent picture but not one that has faded away.
    /// </summary>
    private static bool ShowsPicture(Block b) =>
        b.blockImage is { } img && img.gameObject.activeInHierarchy && img.enabled && img.sprite is not null
        && img.transform.localScale.X > 0.99f && img.color.a > 0.45f;

    /// <summary>
    /// These names select the switch branch in the theory below, where "bomb" is handled by the
    /// default case.
    /// </summary>
    public static TheoryData<string> Shown => ["piece", "preview", "bomb"];

    [Theory]
    [MemberData(nameof(Shown))]
    public void A_cell_emptied_twice_leaves_nothing_behind_to_blank_what_is_shown_on_it_next(string what)
    {
        var f = new RoundFixture();
        f.Start(GameMode.Blast);
        var empty = f.Cell(4, 4);
        var cleared = f.Cell(4, 5);
        f.Fill(4, 5);

        // An empty cell cleared by a rescue, and a taken one caught between the end of its fade and the end of its shrink.
        empty.Clear();
        cleared.Clear();
        f.h.Advance(0.32f);
        foreach (var cell in new[] { empty, cleared })
        {
            switch (what)
            {
                case "piece":
                    cell.PlaceBlock("b3");
                    break;
                case "preview":
                    cell.Highlight(f.supply.allShapeContainers[0].blockShape!.thisBlockSprite);
                    break;
                default:
                    cell.PlaceBomb(6);
                    break;
            }
        }

        // Gives a leftover tween time to finish and do its damage before the cells are inspected.
        f.h.Advance(1f);
        foreach (var cell in new[] { empty, cleared })
        {
            Assert.False(cell.blockImage!.gameObject.HasTweens(), $"a tween is left on cell {cell.ColumnId}");
            if (what == "bomb")
            {
                // A bomb is an object of its own and not the cell's block picture, so its life,
                // visibility and scale are checked instead.
                Assert.True(cell.thisBomb is { IsAlive: true } bomb && bomb.gameObject.activeInHierarchy && bomb.transform.localScale.X > 0.99f);
                // GetAllBombs lists the cells that carry a bomb, hence the search for the cell and
                // not for the bomb.
                Assert.Contains(cell, f.play.GetAllBombs());
            }
            else
            {
                Assert.True(ShowsPicture(cell), $"cell {cell.ColumnId} shows no picture");
            }
        }
    }

    [Fact]
    public void A_cleared_cell_ends_hidden_full_size_and_with_no_tween_left()
    {
        var f = new RoundFixture();
        f.Start(GameMode.Classic);
        var cell = f.Cell(2, 2);
        f.Fill(2, 2);
        cell.Clear();
        // The cell is free for play at once; the animation that follows is only visual, and
        // isClearing tells when it is over.
        Assert.True(cell.isAvailable);
        f.h.Advance(1f);
        Assert.False(cell.isClearing);
        Assert.False(cell.blockImage!.gameObject.activeSelf);
        // The clear shrinks the image, so its scale has to be put back or the next piece placed
        // here would appear shrunken.
        Assert.Equal(Vector3.One, cell.blockImage.transform.localScale);
        Assert.False(cell.blockImage.gameObject.HasTweens());
        Assert.False(cell.gameObject.HasTweens());
        Assert.Equal(1f, cell.backgroundImage!.color.a);
    }

    [Fact]
    public void Two_bombs_saved_on_one_cell_come_back_as_one()
    {
        var first = new RoundFixture();
        first.Start(GameMode.Blast);
        first.Cell(3, 3).PlaceBomb(5);
        // Saves directly, since no move is played here that would bring a save about.
        GameProgressTracker.Instance.SaveProgress();
        var text = first.h.store.GetString(StoredKeys.GameProgressPrefix + "Blast").Replace(
            "\"allBombInfo\":[{\"rowId\":3,\"columnId\":3,\"remainCounter\":5}]",
            "\"allBombInfo\":[{\"rowId\":3,\"columnId\":3,\"remainCounter\":5},{\"rowId\":3,\"columnId\":3,\"remainCounter\":2}]",
            StringComparison.Ordinal);
        // Replace returns the text unchanged when nothing matches. The one bomb was saved with 5,
        // so finding a 2 proves that the second entry went in.
        Assert.Contains("remainCounter\":2", text, StringComparison.Ordinal);
        first.h.store.SetString(StoredKeys.GameProgressPrefix + "Blast", text);

        var again = new RoundFixture(new HarnessOptions { store = first.h.store, seed = 3 });
        again.Start(GameMode.Blast);
        var bombs = new List<Bomb>();
        // Inactive children are included so that a duplicate bomb hidden under the cell is counted
        // too.
        again.Cell(3, 3).gameObject.GetComponentsInChildren(bombs, includeInactive: true);
        Assert.Single(bombs);
        Assert.Same(again.Cell(3, 3).thisBomb, bombs[0]);
        Assert.Single(again.play.GetAllBombs());
    }

    [Fact]
    public void A_round_stored_with_a_bomb_at_zero_ends_when_it_comes_back()
    {
        var first = new RoundFixture();
        first.Start(GameMode.Blast);
        // A bomb already at zero is saved without any move, so the end checked below must come
        // from loading the round.
        first.Cell(3, 3).PlaceBomb(0);
        GameProgressTracker.Instance.SaveProgress();

        var again = new RoundFixture(new HarnessOptions { store = first.h.store, seed = 3 });
        again.Start(GameMode.Blast);
        Assert.True(again.ui.isRoundEnding);
        Assert.Equal(GameOverReason.BOMB_BLAST, again.ui.currentGameOverReason);
    }
    [Fact]
    public void Three_quick_moves_are_not_judged_on_the_slots_before_their_refill()
    {
        var f = new RoundFixture();
        f.Start(GameMode.Blast);
        f.supply.nextBombMoves = 100;
        var pieces = f.SetPieces(("Shape-1", 0f), ("Shape-1", 0f), ("Shape-1", 0f));
        f.Drop(pieces[0], f.Cell(0, 0));
        f.h.Advance(0.3f);
        // No time passes between these two drops beyond their own drag frames. The third empties
        // the last slot while the check after the second may still be waiting, and judging empty
        // slots would look like having no possible move.
        f.Drop(pieces[1], f.Cell(2, 2));
        f.Drop(pieces[2], f.Cell(6, 1));
        f.h.Advance(1.5f);
        Assert.False(f.ui.isRoundEnding);
        // The round goes on because the slots were refilled before the pieces were judged.
        Assert.All(f.supply.allShapeContainers, s => Assert.NotNull(s.blockShape));
    }

    [Fact]
    public void After_a_full_board_rescue_the_pieces_are_judged_on_the_cleared_centre()
    {
        var f = new RoundFixture();
        // Pieces kept as they lie, so the bar fits only along a diagonal of the cleared centre.
        f.ui.gamePlaySettings!.advancedModeSettings.allowRotation = false;
        f.Start(GameMode.Advance);
        f.FillAllBut();
        f.SetPieces(("Adv-5_Bar", 60f), ("Adv-5_Bar", 60f), ("Adv-5_Bar", 60f));

        // Rescued from a full board (the rescue screen's reward, straight away).
        f.ui.currentGameOverReason = GameOverReason.GRID_FILLED;
        f.ui.OnRescueSuccessful();
        f.h.Advance(3f);
        // Before the rescue no bar could fit on the full board, so a judgement made ahead of the
        // clearing would end the round.
        Assert.True(f.supply.CheckBlockShapeCanPlaced());
        Assert.False(f.ui.isRoundEnding);
    }

    [Fact]
    public void A_round_started_over_a_running_one_leaves_that_one_first()
    {
        var f = new RoundFixture();
        f.Start(GameMode.Classic);
        f.Drop(f.SetPieces(("Shape-1", 0f), ("Shape-2", 0f))[0], f.Cell(0, 0));
        // The Classic move may still be waiting for its save when the Timed round starts over it.
        f.h.Advance(0.3f);
        f.Start(GameMode.Timed);

        // The Classic move is kept in its own save; the Timed round starts on an empty board with three new pieces.
        Assert.Equal(1, Stored(f, GameMode.Classic).totalShapesPlacedCurrentGame);
        var cells = new List<Block>();
        f.play.boardGenerator!.blockRoot!.gameObject.GetComponentsInChildren(cells);
        // Counts the blocks under the board's root against those in allRows, so cells of the
        // Classic board left in the scene would show up as a surplus.
        Assert.Equal(f.play.allRows.Sum(r => r.Count), cells.Count);
        Assert.All(cells, b => Assert.True(b.isAvailable));
        Assert.All(f.supply.allShapeContainers, s => Assert.True(s.blockShape is { IsAlive: true }));
        var pieces = new List<BlockShape>();
        f.supply.gameObject.GetComponentsInChildren(pieces);
        // Searches the whole supply, not just the slots, so a living piece left from the Classic
        // round would make more than three.
        Assert.Equal(3, pieces.Count(p => p.IsAlive));
    }

    /// <summary>
    /// The first two cases interrupt early in the clear, with and without a preview; the third
    /// comes late, after the fade has ended.
    /// </summary>
    [Theory]
    [InlineData(0.1f, false)]
    [InlineData(0.1f, true)]
    [InlineData(0.45f, true)]
    public void A_cell_emptying_while_a_preview_passes_over_it_ends_blank(float after, bool previewed)
    {
        var f = new RoundFixture();
        f.Start(GameMode.Classic);
        var cell = f.Cell(3, 3);
        f.Fill(3, 3);
        cell.Clear();
        f.h.Advance(after);

        // A preview shown and taken off (or only taken off, from its line) while the clear runs.
        if (previewed)
        {
            cell.Highlight(f.supply.allShapeContainers[0].blockShape!.thisBlockSprite);
        }

        // Taking the preview off must neither bring the old picture back nor leave the running
        // clear half done.
        cell.Reset();
        f.h.Advance(1f);
        Assert.False(cell.isClearing);
        Assert.False(cell.blockImage!.gameObject.HasTweens());
        Assert.False(cell.blockImage.gameObject.activeSelf);
    }
    [Fact]
    public void A_bomb_taken_off_by_a_rescue_leaves_no_fade_waiting_on_its_cell()
    {
        var f = new RoundFixture();
        f.Start(GameMode.Blast);
        var cell = f.Cell(3, 3);
        cell.PlaceBomb(2);
        f.h.Advance(0.5f);
        // Calls the board's rescue directly, skipping the banner and the rescue screen. The cell
        // held a bomb and no block, so its block image has nothing to fade.
        f.play.PerfromRescueAction(GameOverReason.BOMB_BLAST);
        f.h.Advance(1f);
        Assert.True(cell.isAvailable);
        Assert.False(cell.blockImage!.gameObject.HasTweens());
    }
}
