/*
 * Covers what happens when input, animation and saving overlap: saving in mid-turn, pressing a
 * piece that is flying back, dragging before the lift has ended, and holding a piece while the
 * slots close up. Other tests follow the ghost and the lit lines as a piece moves between spots,
 * and how far off centre a drop may be. Each test builds its own fixture, starts a mode, sets
 * known pieces and then steers the pointer. Where a piece must be aimed by its first cell, the
 * offset from the piece or pointer to that cell is measured while the piece is held.
 */
using System.Numerics;
using Hexfill.Game.Board;
using Hexfill.Game.Pieces;
using Hexfill.Game.Player;
using Hexfill.Game.Presentation.Tween;
using Hexfill.Game.Tests.Board;
using Hexfill.Game.Tests.Harness;

namespace Hexfill.Game.Tests.Pieces;

public sealed class PressTurnAndDropTests
{
    [Fact]
    public void A_save_during_a_turn_stores_where_the_turn_ends()
    {
        var f = new RoundFixture();
        f.Start(GameMode.Advance);
        var piece = f.SetPieces(("Shape-3_Rot", 0f))[0];
        f.h.Press(RoundFixture.World(piece.transform));
        f.h.Release();
        // Stops part way through the turn, which the next line proves: the angle is not a multiple
        // of 60. The save must already hold 300, the end of the turn.
        f.h.Advance(0.1f);
        Assert.NotEqual(0f, piece.transform.localEulerAngles.Z % 60f, 1);
        Assert.Equal(300f, f.supply.GetCurrentShapesInfo()[0].shapeRotation);
    }

    /// <summary>
    /// The stored angle goes to the nearest multiple of 60 and then into the range from 0 up to
    /// 360: 320 is nearer to 300 than to 360, 348.09 goes to 360 and so to 0, and -61 goes to -60
    /// and so to 300.
    /// </summary>
    [Theory]
    [InlineData(320f, 300f)]
    [InlineData(348.09f, 0f)]
    [InlineData(-61f, 300f)]
    public void A_stored_angle_off_the_turn_step_comes_back_on_it_and_the_piece_can_be_placed(float stored, float expected)
    {
        var first = new RoundFixture();
        first.Start(GameMode.Classic);
        first.SetPiecesNow(("Shape-3_Rot", 0f), ("Shape-2", 0f), ("Shape-2", 0f));
        GameProgressTracker.Instance.SaveProgress();
        var text = first.h.store.GetString(StoredKeys.GameProgressPrefix + "Classic");
        // Finds the first rotation in the save, that of the piece in the first slot, which is the
        // one read back below. The invariant culture writes a decimal point whatever the machine's
        // language, as JSON needs.
        var at = text.IndexOf("\"shapeRotation\":0.0", StringComparison.Ordinal);
        text = text[..at] + "\"shapeRotation\":" + stored.ToString(System.Globalization.CultureInfo.InvariantCulture) + text[(at + "\"shapeRotation\":0.0".Length)..];
        first.h.store.SetString(StoredKeys.GameProgressPrefix + "Classic", text);

        // The second round shares the first one's store, so it starts from the edited save.
        var again = new RoundFixture(new HarnessOptions { store = first.h.store, seed = 3 });
        again.Start(GameMode.Classic);
        var piece = again.supply.allShapeContainers[0].blockShape!;
        Assert.Equal(expected, piece.GetOrientation());
        // Adding 60 and taking the remainder again brings a negative remainder into range: -1
        // would become 59 and fail.
        Assert.Equal(0f, ((piece.transform.localEulerAngles.Z % 60f) + 60f) % 60f, 3);
        again.Drop(piece, again.Cell(4, 4));
        Assert.False(piece.IsAlive);
        Assert.Equal(3, again.play.allRows.SelectMany(r => r).Count(b => !b.isAvailable));
    }

    [Theory]
    [InlineData(GameMode.Classic, 0.05f)]
    [InlineData(GameMode.Classic, 0.15f)]
    [InlineData(GameMode.Advance, 0.05f)]
    [InlineData(GameMode.Advance, 0.15f)]
    public void A_piece_pressed_while_it_flies_back_is_held_at_full_size_under_the_pointer(GameMode mode, float after)
    {
        var f = new RoundFixture();
        f.Start(mode);
        var piece = f.SetPieces(("Shape-3", 0f))[0];
        var home = RoundFixture.World(piece.transform);

        // Dragged well away and let go off the board: it flies back to its slot.
        f.h.Press(home);
        f.h.DragTo(home + new Vector2(-2f, 4f), 6);
        // Lets the lift finish first, so the release starts the flight back from full size.
        f.h.Advance(0.4f);
        f.h.Release();
        f.h.Advance(after);

        // The press has to follow the piece to where it is in mid-flight; the slot's position
        // would miss it.
        var p = RoundFixture.World(piece.transform);
        f.h.Press(p);
        f.h.DragTo(p + new Vector2(0.5f, 3f), 4);
        f.h.Advance(0.4f);
        // A last small move after the wait shows that the piece still follows the pointer, and the
        // tween check below that nothing is left over to pull it home.
        f.h.DragTo(p + new Vector2(0.6f, 3f), 1);
        Assert.Equal(1f, piece.transform.localScale.X, 3);
        Assert.True(Vector2.Distance(RoundFixture.World(piece.transform), p + new Vector2(0.6f, 3f)) < 0.05f, "the piece is not under the pointer");
        Assert.False(piece.gameObject.HasTweens());
        f.h.Release();
    }

    [Fact]
    public void A_piece_dragged_off_at_once_is_not_pulled_back_to_where_it_was_pressed()
    {
        var f = new RoundFixture();
        f.Start(GameMode.Classic);
        var piece = f.SetPieces(("Shape-3", 0f))[0];
        var p = RoundFixture.World(piece.transform);
        f.h.Press(p);
        // Two steps take the piece away while the lift may still be running. The wait afterwards
        // gives any animation aimed at the press point time to drag it back, which the distance
        // check would catch.
        f.h.DragTo(p + new Vector2(0f, 2f), 2);
        f.h.Advance(0.3f);
        Assert.True(Vector2.Distance(RoundFixture.World(piece.transform), p + new Vector2(0f, 2f)) < 0.01f, "the piece went back to the press point");
        f.h.Release();
    }

    [Fact]
    public void The_lines_a_drop_would_complete_light_up_with_its_ghost_on_arrival()
    {
        var f = new RoundFixture();
        f.Start(GameMode.Classic);
        for (var c = 0; c < f.play.allRows[2].Count; c++)
        {
            if (c != 3)
            {
                f.Fill(2, c);
            }
        }

        var piece = f.SetPieces(("Shape-1", 0f))[0];
        f.h.Press(RoundFixture.World(piece.transform));
        f.h.DragTo(RoundFixture.World(f.play.transform), 3);
        // From the piece's centre to its first cell, measured while it is held over the board, so
        // that the next move can put that cell exactly on the gap.
        var offset = RoundFixture.World(piece.activeBlocks[0]) - RoundFixture.World(piece.transform);

        // One move that lands straight on the spot.
        f.h.DragTo(RoundFixture.World(f.Cell(2, 3).transform) - offset, 1);
        Assert.Equal([f.Cell(2, 3)], piece.highlightingBlocks);
        Assert.Equal([2], f.play.highlightingRows);
        // The cells already filled in the row take on the piece's sprite as well, not just the
        // ghost's own cell.
        Assert.All(f.play.GetEntireRow(2), b => Assert.Same(piece.thisBlockSprite, b.blockImage!.sprite));
        f.h.Release();
        Assert.Equal(1, f.ui.totalLinesCompleted);
    }

    [Fact]
    public void Moving_off_a_spot_that_completed_a_line_keeps_the_whole_ghost_of_the_next_spot()
    {
        var f = new RoundFixture();
        f.Start(GameMode.Classic);
        foreach (var b in f.play.GetEntireRow(2).Where(b => b.ColumnId is not (3 or 4)))
        {
            b.PlaceBlock("b2");
        }

        // Two on top, one below: at (2,3) it completes row 2; one row up only its lower cell is in row 2.
        var piece = f.SetPieces(("Shape-3_Tri", 0f))[0];
        f.Drop(piece, f.Cell(2, 3), release: false);
        Assert.Equal([2], f.play.highlightingRows);
        var offset = RoundFixture.World(piece.activeBlocks[0]) - RoundFixture.World(piece.transform);
        // The new spot's lower cell lies in row 2, whose lights go out in this same move. Putting
        // that row's pictures back must not wipe the ghost that has just been drawn there.
        f.h.DragTo(RoundFixture.World(f.Cell(1, 2).transform) - offset, 1);

        Assert.Empty(f.play.highlightingRows);
        Assert.Equal(3, piece.highlightingBlocks.Count);
        Assert.All(piece.highlightingBlocks, b => Assert.True(b.blockImage!.gameObject.activeSelf && b.blockImage.sprite == piece.thisBlockSprite,
            $"cell {b.RowId},{b.ColumnId} shows no ghost"));
        // This cell belonged to the old ghost but not to the new one, so its picture has to be off
        // again.
        Assert.False(f.Cell(2, 4).blockImage!.gameObject.activeSelf);
        f.h.Release();
    }

    /// <summary>The fraction of a column pitch the piece's first cell is put off the target cell's centre.</summary>
    public static TheoryData<bool, float, bool> OffCentre => new()
    {
        { false, 0.2f, true },
        { false, 0.45f, true },
        { true, 0.2f, true },
        { true, 0.45f, false },
    };

    /// <summary>
    /// At 0.2 of a pitch both pointers land the piece. At 0.45 a mouse drop still snaps to the
    /// target, while a finger's cells fall outside the hit circles and the piece goes back.
    /// </summary>
    [Theory]
    [MemberData(nameof(OffCentre))]
    public void A_mouse_drop_near_a_place_that_fits_snaps_to_it_and_a_finger_keeps_the_cells_circles(bool touch, float off, bool lands)
    {
        var f = new RoundFixture();
        f.h.touch = touch;
        f.Start(GameMode.Classic);
        var piece = f.SetPieces(("Shape-3", 0f))[0];
        var target = f.Cell(4, 3);
        var pitch = Vector2.Distance(RoundFixture.World(f.Cell(4, 0).transform), RoundFixture.World(f.Cell(4, 1).transform));
        f.h.Press(RoundFixture.World(piece.transform));
        var board = RoundFixture.World(f.play.transform);
        f.h.DragTo(board, 3);
        f.h.Advance(0.1f);
        // Moving to the same point again after the pause brings the piece to its held position
        // before the offset is measured.
        f.h.DragTo(board, 1);

        // From the pointer to the piece's first cell (a finger holds the piece above itself).
        var offset = RoundFixture.World(piece.activeBlocks[0]) - board;
        // The vector (0.6, 0.8) has length 1, so the miss is exactly off times the pitch, in a
        // slanting direction: 0.45 gives 0.27 of a pitch across and 0.36 up.
        var aim = RoundFixture.World(target.transform) - offset + (new Vector2(0.6f, 0.8f) * off * pitch);
        f.h.DragTo(aim, 2);
        Assert.Equal(lands, piece.highlightingBlocks.Count == 3);
        f.h.Release();
        f.h.Advance(0.5f);
        Assert.Equal(lands, !piece.IsAlive);
        Assert.Equal(lands, !target.isAvailable);
    }
    [Fact]
    public void A_piece_held_while_the_slots_close_up_stays_under_the_pointer()
    {
        var f = new RoundFixture();
        f.Start(GameMode.Timed);
        var pieces = f.SetPieces(("Shape-1", 0f), ("Shape-2", 0f), ("Shape-3", 0f));
        // Emptying the first slot makes the others close up, so the third piece will move from
        // index 2 to index 1.
        f.Drop(pieces[0], f.Cell(4, 4));

        // Taken up at once, before the close-up that moves it into the first slot.
        var p = RoundFixture.World(pieces[2].transform);
        f.h.Press(p);
        f.h.DragTo(p + new Vector2(0f, 2f), 2);
        f.h.Advance(0.6f);
        // The slot changes hands while the piece is held, but its position must stay with the
        // pointer.
        Assert.Same(pieces[2], f.supply.allShapeContainers[1].blockShape);
        Assert.True(Vector2.Distance(RoundFixture.World(pieces[2].transform), p + new Vector2(0f, 2f)) < 0.01f, "the held piece was moved away");

        // Let go off the board, it goes back to the slot it now belongs to.
        f.h.Release();
        f.h.Advance(0.6f);
        Assert.Equal(Vector3.Zero, pieces[2].transform.localPosition);
    }
}
