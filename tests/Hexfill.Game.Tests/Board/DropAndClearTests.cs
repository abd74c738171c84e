/*
 * Checks a drop from the preview through to the emptied cells, the score and the added time.
 * RowAndDiagonalOpenAtCentre prepares a round in which one cell at (4,4) completes two lines.
 * Dropping with release: false keeps the piece held, so a test can look at the preview before it
 * releases the piece or drags it away. After a release the lines are counted at once, but their
 * cells become free over the following frames.
 */
using Hexfill.Game.Board;

namespace Hexfill.Game.Tests.Board;

public sealed class DropAndClearTests
{
    /// <summary>Row 4 and the left diagonal 4 full except their shared cell (4,4).</summary>
    private static RoundFixture RowAndDiagonalOpenAtCentre(GameMode mode)
    {
        var f = new RoundFixture();
        f.Start(mode);
        foreach (var b in f.play.GetEntireRow(4).Concat(f.play.GetEntireColumnL(4)))
        {
            // The shared cell is left open so that a single-cell piece completes both lines in one
            // move.
            if (b != f.Cell(4, 4) && b.isAvailable)
            {
                b.PlaceBlock("b2");
            }
        }

        return f;
    }

    [Fact]
    public void A_single_cell_that_completes_a_row_and_a_diagonal_clears_both()
    {
        var f = RowAndDiagonalOpenAtCentre(GameMode.Classic);
        var piece = f.SetPieces(("Shape-1", 0f))[0];

        f.Drop(piece, f.Cell(4, 4), release: false);

        // The preview lights both lines in the piece's picture before the drop.
        Assert.Contains(4, f.play.cachedHighlightingRows);
        Assert.Contains(4, f.play.cachedHighlightingColumnsL);
        // The other diagonal through the centre was never filled, so it must not be lit although
        // the piece lies on it too.
        Assert.DoesNotContain(4, f.play.cachedHighlightingColumnsR);
        // Cell (4,0) already holds a "b2" block; the preview only covers its picture with the
        // piece's.
        Assert.Same(piece.thisBlockSprite, f.Cell(4, 0).blockImage!.sprite);

        f.h.Release();
        // Lines and score are final right after the release, before the cells have finished
        // clearing.
        Assert.Equal(2, f.ui.totalLinesCompleted);
        Assert.Equal(20 + (2 * (100 + 50)), f.score.Score);

        // One cell every 0.03 s: a 9-cell line is empty after about 0.3 s; the shared cell ends free.
        f.h.Advance(0.5f);
        Assert.All(f.play.GetEntireRow(4), b => Assert.True(b.isAvailable && !b.isFilled));
        Assert.All(f.play.GetEntireColumnL(4), b => Assert.True(b.isAvailable && !b.isFilled));
        Assert.True(f.Cell(4, 4).thisCollider!.enabled);
        Assert.Equal("320", f.score.txtScore!.text);
    }

    [Fact]
    public void Cells_clear_one_after_another_from_the_left()
    {
        var f = RowAndDiagonalOpenAtCentre(GameMode.Classic);
        var piece = f.SetPieces(("Shape-1", 0f))[0];
        f.Drop(piece, f.Cell(4, 4));

        var row = f.play.GetEntireRow(4);
        var freed = row.Count(b => b.isAvailable);
        // The drop itself runs some time, so one or two cells may already be free here.
        Assert.InRange(freed, 1, 2);
        f.h.Advance(0.1f);
        // At one cell every 0.03 s, 0.1 s frees about three more. The range allows one either way,
        // and at most 6 of the 9 cells are free by now, so the last one must still be occupied.
        Assert.InRange(row.Count(b => b.isAvailable), freed + 1, freed + 4);
        Assert.True(row[0].isAvailable);
        Assert.False(row[^1].isAvailable);
    }

    [Fact]
    public void Timed_drop_adds_ten_seconds_a_line_and_never_past_the_start_value()
    {
        var f = RowAndDiagonalOpenAtCentre(GameMode.Timed);
        var bar = f.ui.timeModeProgresssBar!;

        // Held still, so only the drops move the countdown.
        bar.StopTimer();
        var piece = f.SetPieces(("Shape-1", 0f))[0];
        bar.remainingTime = 30f;
        f.Drop(piece, f.Cell(4, 4));
        // Two lines at ten seconds each: 30 + 20 = 50, still under the limit.
        Assert.Equal(50f, bar.remainingTime);

        // A drop clearing nothing adds 0 s; lines near the top are capped at 60.
        piece = f.SetPieces(("Shape-1", 0f))[0];
        f.Drop(piece, f.Cell(8, 0));
        Assert.Equal(50f, bar.remainingTime);
        // Filling row 0 except its first cell sets up a single line, worth ten seconds: 55 + 10 =
        // 65, which is cut to 60.
        f.play.GetEntireRow(0).Skip(1).ToList().ForEach(b => b.PlaceBlock("b1"));
        piece = f.SetPieces(("Shape-1", 0f))[0];
        bar.remainingTime = 55f;
        f.Drop(piece, f.Cell(0, 0));
        Assert.Equal(60f, bar.remainingTime);
    }

    [Fact]
    public void A_piece_over_an_occupied_cell_goes_back_to_its_slot()
    {
        var f = new RoundFixture();
        f.Start(GameMode.Classic);
        var piece = f.SetPieces(("Shape-2", 0f))[0];
        // Shape-2 needs (4,5) as well as (4,4). With one of them taken nothing may be placed, so
        // the free cell stays free too.
        f.Fill(4, 5);
        f.Drop(piece, f.Cell(4, 4));
        f.h.Advance(0.5f);

        Assert.True(f.Cell(4, 4).isAvailable);
        Assert.False(f.Cell(4, 4).isFilled);
        Assert.Same(piece, f.supply.allShapeContainers[0].blockShape);
        // Half size is the scale of a piece resting in its slot; a held piece is larger, so this
        // shows that it went all the way back.
        Assert.Equal(0.5f, piece.transform.localScale.X, 3);
        Assert.Equal(0, f.score.Score);
    }

    [Fact]
    public void Leaving_a_completing_position_takes_the_preview_off_the_line()
    {
        var f = RowAndDiagonalOpenAtCentre(GameMode.Classic);
        var piece = f.SetPieces(("Shape-1", 0f))[0];
        // The cell's own picture is noted before the preview covers it, to compare with once the
        // piece has left.
        var own = f.Cell(4, 0).defaultSprite;
        f.Drop(piece, f.Cell(4, 4), release: false);
        Assert.Same(piece.thisBlockSprite, f.Cell(4, 0).blockImage!.sprite);

        // Off the board: occupied cells show their own picture again, the free landing cell goes blank.
        f.h.DragTo(new System.Numerics.Vector2(0f, -4.5f), 3);
        Assert.Same(own, f.Cell(4, 0).blockImage!.sprite);
        Assert.False(f.Cell(4, 4).isFilled);
        Assert.False(f.Cell(4, 4).blockImage!.gameObject.activeSelf);
        Assert.Empty(f.play.cachedHighlightingRows);
        Assert.Empty(f.play.cachedHighlightingColumnsL);
        // Releasing off the board must not use the completed position that was previewed a moment
        // ago.
        f.h.Release();
        Assert.Equal(0, f.ui.totalLinesCompleted);
    }
}
