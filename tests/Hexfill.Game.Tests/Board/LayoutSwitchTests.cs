/*
 * Turns the window between portrait and landscape in the middle of a round, once with a piece held
 * and once with a clear running, and checks that cells, score and effects come through. Round
 * builds a Classic round with a CanvasScaleHandler and returns its GamePlayLayout. Sizes are
 * compared in world units or as ratios to a board cell, because the turn changes the scale of the
 * board and of the slots separately.
 */
using System.Numerics;
using Hexfill.Engine;
using Hexfill.Game.Board;
using Hexfill.Game.Presentation.Kit;

namespace Hexfill.Game.Tests.Board;

/// <summary>A window turned from portrait to landscape and back in the middle of a round: nothing in play is lost.</summary>
public sealed class LayoutSwitchTests
{
    private static (RoundFixture f, GamePlayLayout layout) Round()
    {
        var f = new RoundFixture();
        // The handler is added before the round starts, so the layout is already under its control
        // when the board is built.
        f.screen.transform.parent!.gameObject.AddComponent<CanvasScaleHandler>();
        f.Start(GameMode.Classic);
        return (f, f.screen.GetComponent<GamePlayLayout>()!);
    }

    /// <summary>
    /// A rect's width ignores the scale of its parents; multiplying by lossyScale makes a board
    /// cell and a block in a slot comparable.
    /// </summary>
    private static float WorldWidth(RectTransform t) => t.rect.width * t.lossyScale.X;

    private static Vector2 World(RectTransform t) => RoundFixture.World(t);

    /// <summary>
    /// Occupied cells as (row, column) pairs, in a set so that order doesn't matter. A cell under a
    /// held piece is still available, so a preview doesn't count.
    /// </summary>
    private static HashSet<(int, int)> Filled(RoundFixture f) =>
        [.. f.play.allRows.SelectMany(r => r).Where(b => !b.isAvailable).Select(b => (b.RowId, b.ColumnId))];

    private static void Fill(RoundFixture f, IEnumerable<Block> line, Block except)
    {
        foreach (var b in line)
        {
            if (b != except && b.isAvailable)
            {
                b.PlaceBlock("b2");
            }
        }
    }

    [Fact]
    public void A_piece_held_while_the_window_turns_landscape_stays_board_sized_follows_the_pointer_and_lands()
    {
        var (f, layout) = Round();
        f.Fill(0, 0);
        // The first piece is carried while the other two stay in their slots, so both kinds can be
        // measured after the same turn.
        var pieces = f.SetPieces(("Shape-1", 0f), ("Shape-2", 0f), ("Shape-3", 0f));
        var held = pieces[0];
        var cell = f.Cell(4, 4).transform;
        // Measured as a share of a board cell, since the board itself changes size with the turn.
        var portraitRest = WorldWidth(pieces[1].activeBlocks[0]) / WorldWidth(cell);
        var filled = Filled(f);
        var score = f.score.Score;

        f.Drop(held, f.Cell(4, 4), release: false);
        f.h.SetScreen(1920, 1080);
        f.h.Frame();

        Assert.True(layout.isLandscape);
        Assert.Equal(filled, Filled(f));
        Assert.Equal(score, f.score.Score);

        // The held piece keeps a board cell's size on the new board; the resting ones grow in their slots.
        var newCell = WorldWidth(cell);
        Assert.Equal(newCell, WorldWidth(held.activeBlocks[0]), 3);
        foreach (var resting in pieces.Skip(1))
        {
            var ratio = WorldWidth(resting.activeBlocks[0]) / newCell;
            Assert.True(ratio >= 0.6f, $"{resting.name} rests at {ratio:0.00} of a board cell");
            Assert.Equal(portraitRest * GamePlayLayout.LandscapeSlotPieceScale, ratio, 3);
        }

        // Carried on to another cell of the moved board, it follows the pointer and lands there.
        var target = f.Cell(3, 3);
        // The distance from the piece's origin to its block is measured after the turn, when the
        // scale has settled. Taking it off the target brings the block, and not the origin, over
        // the cell.
        var offset = World(held.activeBlocks[0]) - World(held.transform);
        f.h.DragTo(World(target.transform) - offset, 4);
        Assert.True(Vector2.Distance(World(target.transform), World(held.activeBlocks[0])) < 0.01f, "the held piece did not follow the pointer");
        f.h.Release();
        f.h.Advance(1f);

        filled.Add((3, 3));
        Assert.Equal(filled, Filled(f));
        Assert.True(f.score.Score > score);
    }

    [Fact]
    public void A_clear_in_flight_when_the_window_turns_finishes_on_the_new_board_and_leaves_it_at_its_place()
    {
        var (f, layout) = Round();
        var portraitHome = f.play.transform.anchoredPosition;
        var centre = f.Cell(4, 4);
        Fill(f, f.play.GetEntireRow(4), centre);
        Fill(f, f.play.GetEntireColumnL(4), centre);
        Fill(f, f.play.GetEntireColumnR(4), centre);
        var piece = f.SetPieces(("Shape-1", 0f))[0];
        var score = f.score.Score;

        // Three lines: sparks, flash and the shake are all running when the window turns.
        f.Drop(piece, centre);
        // 0.1 s is enough for the shake to be running but too short for the nine-cell lines to
        // finish clearing.
        f.h.Advance(0.1f);
        var fx = f.play.clearFeedback!;
        Assert.True(fx.isShaking && fx.liveSparkCount > 0);
        f.h.SetScreen(1366, 768);
        Assert.True(layout.isLandscape);
        // Read straight after the turn, in the middle of the shake. The board must end at exactly
        // this place, so a shake that put back the position it started from would return it to the
        // portrait one and fail.
        var landscapeHome = f.play.transform.anchoredPosition;
        Assert.NotEqual(portraitHome, landscapeHome);
        f.h.Advance(2f);

        // Only the three lines were filled, so a clear that finished completely leaves the board
        // empty.
        Assert.Empty(Filled(f));
        Assert.Equal(score + 620, f.score.Score);
        Assert.False(fx.isShaking || fx.isFlashing || fx.liveSparkCount > 0);
        Assert.Equal(landscapeHome, f.play.transform.anchoredPosition);

        // Back to portrait: the phone layout exactly as it was built.
        f.h.SetScreen(1080, 1920);
        Assert.False(layout.isLandscape);
        Assert.Equal(portraitHome, f.play.transform.anchoredPosition);
        Assert.Equal(Vector3.One, f.play.transform.localScale);
        Assert.Equal(0.5f, f.supply.allShapeContainers[0].blockShape?.transform.localScale.X ?? 0.5f, 3);
    }
}
