/*
 * Checks the two aids that tell a player pieces can be turned: a mark beside each slot whose piece
 * a turn would change, and a one-time hint in Advance. The tests read both from the TurnHints
 * component on the round's screen while pieces are held, dropped and tapped. A stored key
 * remembers that the hint has done its work, so its state outlasts the round.
 */
using Hexfill.Game.Board;
using Hexfill.Game.Pieces;
using Hexfill.Game.Player;
using Hexfill.Game.Presentation.Kit;
using Hexfill.Game.Tests.Board;

namespace Hexfill.Game.Tests.Pieces;

public sealed class TurnHintsTests
{
    private static TurnHints Hints(RoundFixture f) => f.screen.GetComponent<TurnHints>()!;

    // Held past the tap window, so letting go is a drop, never a turn.
    private static void HoldOver(RoundFixture f, BlockShape piece, Block cell)
    {
        // The pointer is still down on return, so the caller can look at the held piece and has to
        // call Release itself.
        f.Drop(piece, cell, release: false);
        f.h.Advance(0.4f);
    }

    [Theory]
    [InlineData(GameMode.Advance, new[] { false, false, true })]
    [InlineData(GameMode.Classic, new[] { false, false, false })]
    public void Only_a_piece_a_turn_would_change_carries_the_turn_mark_and_only_where_pieces_turn(GameMode mode, bool[] marked)
    {
        var f = new RoundFixture();
        f.Start(mode);

        // One cell and the six-cell ring look the same after a turn; the three-cell triangle does not.
        f.SetPieces(("Shape-1", 0f), ("Adv-6_Ring", 0f), ("Shape-3_Tri", 0f));
        Assert.Equal(marked, Hints(f).marks.Select(m => m.activeSelf));

        // A piece taken out of its slot takes its mark with it; back in its slot, the mark is there again.
        f.FillAllBut();
        var piece = f.supply.allShapeContainers[2].blockShape!;
        HoldOver(f, piece, f.Cell(0, 0));
        Assert.False(Hints(f).marks[2].activeSelf);
        // No cell is free, so letting go sends the piece back to its slot, and the second that
        // follows gives it time to arrive.
        f.h.Release();
        f.h.Advance(1f);
        Assert.Same(piece, f.supply.allShapeContainers[2].blockShape);
        Assert.Equal(marked, Hints(f).marks.Select(m => m.activeSelf));
    }

    [Theory]
    [InlineData("turn")]
    [InlineData("place")]
    public void The_first_advance_round_says_how_to_turn_until_a_turn_or_a_placement_and_never_again(string how)
    {
        var f = new RoundFixture();
        // Classic comes first to show that a round in which pieces do not turn neither shows the
        // hint nor uses it up.
        f.Start(GameMode.Classic);
        Assert.False(Hints(f).isHintShown);

        f.Start(GameMode.Advance);
        Assert.True(Hints(f).isHintShown);
        var pieces = f.SetPieces(("Shape-3_Tri", 0f), ("Shape-1", 0f), ("Shape-1", 0f));
        Assert.Equal(Texts.Get(TurnHints.HintTag), Hints(f).hintLabel!.text);

        // A drop that does not fit is neither: the hint stays.
        f.FillAllBut((0, 0));
        // The only free cell cannot take a three-cell triangle.
        HoldOver(f, pieces[0], f.Cell(0, 0));
        f.h.Release();
        f.h.Advance(1f);
        Assert.True(Hints(f).isHintShown);
        Assert.False(f.h.store.HasKey(StoredKeys.TurnHintShown));

        if (how == "turn")
        {
            // Pressed and let go with no time between, which makes it a tap: the triangle turns by
            // -60 degrees and reads 300.
            f.h.Press(RoundFixture.World(pieces[0].transform));
            f.h.Release();
            f.h.Advance(0.6f);
            Assert.Equal(300f, pieces[0].GetOrientation());
        }
        else
        {
            // A single cell does fit the one free place; once placed, the piece object itself is
            // gone.
            HoldOver(f, pieces[1], f.Cell(0, 0));
            f.h.Release();
            f.h.Advance(1f);
            Assert.False(pieces[1].IsAlive);
        }

        Assert.False(Hints(f).isHintShown);
        Assert.Equal(1, f.h.store.GetInt(StoredKeys.TurnHintShown));

        // A second Advance round in the same store finds the key set and keeps the hint hidden.
        f.Start(GameMode.Advance);
        Assert.False(Hints(f).isHintShown);
    }

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(1366, 768)]
    [InlineData(1920, 1080)]
    public void The_hint_stays_whole_inside_the_window_in_either_layout(int width, int height)
    {
        var f = new RoundFixture();
        // The scale handler goes on the parent before the size changes, so that the layout follows
        // the window as it does in the game; the Frame below lets it settle before measuring.
        f.screen.transform.parent!.gameObject.AddComponent<CanvasScaleHandler>();
        f.h.SetScreen(width, height);
        f.Start(GameMode.Advance);
        f.h.Frame();
        var hints = Hints(f);
        Assert.True(hints.isHintShown);

        // One buffer is reused for both parts, since a stackalloc inside the loop would take more
        // stack on each pass.
        Span<System.Numerics.Vector3> corners = stackalloc System.Numerics.Vector3[4];
        // The label is measured apart from the hint, because its rectangle could reach beyond the
        // one around it.
        foreach (var part in new[] { hints.hint!.transform, hints.hintLabel!.transform })
        {
            part.GetWorldCorners(corners);
            foreach (var corner in corners)
            {
                var p = f.h.world.camera.WorldToScreenPoint(corner);
                // Half a pixel of slack allows for rounding in the projection.
                Assert.InRange(p.X, -0.5f, width + 0.5f);
                Assert.InRange(p.Y, -0.5f, height + 0.5f);
            }
        }
    }
}
