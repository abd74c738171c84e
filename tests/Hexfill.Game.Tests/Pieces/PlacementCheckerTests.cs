/*
 * Checks the test that decides whether a piece still fits somewhere on the board, and what the
 * round does with the answer. BruteForceFits gives an independent answer by laying a real copy of
 * the piece over the cells and probing their colliders; the random test compares the two on many
 * boards. The other tests build boards with a few chosen free cells and follow the result on to
 * the dimming of pieces and the end of the round. A mode without turning tries a piece only as it
 * lies, a turning mode in all six orientations.
 */
using System.Numerics;
using CsCheck;
using Hexfill.Engine;
using Hexfill.Game.Board;
using Hexfill.Game.Pieces;
using Hexfill.Game.Tests.Board;

namespace Hexfill.Game.Tests.Pieces;

public sealed class PlacementCheckerTests
{
    /// <summary>
    /// The slow way: a real laid-out copy of the piece on the board at scale 1, moved so its first cell sits
    /// on each board cell in turn, every cell probed against the cells' hit circles.
    /// </summary>
    private static bool BruteForceFits(RoundFixture f, BlockShape piece, float[] angles)
    {
        var root = f.play.boardGenerator!.blockRoot!;
        var copy = piece.gameObject.name;
        // The copy is made from the shape settings found under the piece's object name, so that
        // name must match a known shape.
        var info = f.Info(copy);
        var probe = info.blockShape.Instantiate(root);
        probe.SetSpriteTag(piece.spriteTag);
        probe.PrepareBlockShape();
        probe.transform.localScale = Vector3.One;
        try
        {
            foreach (var angle in angles)
            {
                probe.transform.localEulerAngles = new Vector3(0, 0, angle);
                foreach (var target in f.play.allRows.SelectMany(r => r))
                {
                    // Worked out afresh for each target from where the first cell is now, so
                    // earlier moves need no undoing and a turn, which shifts the cells, does no
                    // harm.
                    var shift = target.transform.position - probe.activeBlocks[0].position;
                    probe.transform.position += shift;
                    var hits = probe.activeBlocks.Select(c => Physics2D.OverlapPoint(new Vector2(c.position.X, c.position.Y))?.gameObject.GetComponent<Block>()).ToList();
                    // A miss gives null and rules the place out. Whether a cell is free is not
                    // asked, so a taken cell has to show itself by giving no hit. The distinct
                    // count refuses a place where two of the piece's cells land on the same board
                    // cell.
                    if (hits.All(b => b is not null) && hits.Distinct().Count() == hits.Count)
                    {
                        return true;
                    }
                }
            }

            return false;
        }
        finally
        {
            // Runs on the early return too. A copy left on the board would still be there for the
            // next sample.
            probe.transform.SetParent(null, false);
            f.h.world.DestroyImmediate(probe.gameObject);
        }
    }

    [Theory]
    [InlineData(GameMode.Classic)]
    [InlineData(GameMode.Advance)]
    public void Agrees_with_a_brute_force_probe_on_random_boards(GameMode mode)
    {
        var f = new RoundFixture();
        f.Start(mode);
        var names = f.ui.gamePlaySettings!.standardBlockShapesInfo.Concat(mode == GameMode.Advance ? f.ui.gamePlaySettings.advancedBlockShapesInfo : [])
            .Select(i => i.blockShape.name).ToArray();
        var checker = f.supply.blockShapePlacementChecker!;
        var cells = f.play.allRows.SelectMany(r => r).ToArray();
        var turning = f.ui.currentModeSettings.allowRotation;
        int fits = 0, misses = 0;

        // A shape, a turn in steps of 60°, the share of cells to fill and a seed for the board.
        // The shares are high because a sparse board would fit nearly everything.
        Gen.Select(Gen.Int[0, names.Length - 1], Gen.Int[0, 5], Gen.Double[0.55, 0.97], Gen.ULong).Sample((name, turn, density, seed) =>
        {
            var rnd = new SeededRandom(seed);
            // One board serves all samples and is changed only where needed. Either branch draws
            // exactly one number per cell, so a cell ends up taken just when its draw is below the
            // density, whatever the sample before left: at 0.8, a draw of 0.75 fills it and 0.85
            // frees it.
            foreach (var b in cells)
            {
                if (b.isAvailable)
                {
                    if (rnd.Value < density)
                    {
                        b.PlaceBlock("b3");
                    }
                }
                else if (rnd.Value >= density)
                {
                    b.ClearBombExplicitly();
                }
            }

            var piece = f.SetPiecesNow((names[name], turn * 60f))[0];
            var expected = BruteForceFits(f, piece, turning ? [0f, 60f, 120f, 180f, 240f, 300f] : [turn * 60f]);
            _ = expected ? fits++ : misses++;
            // Returning false fails the property. A single thread is required, as the samples
            // share the board, the slots and both counters.
            return checker.CheckShapeCanbePlaced(piece) == expected;
        }, iter: 150, threads: 1);

        // Both answers came up often enough for the comparison to mean something.
        Assert.InRange(fits, 20, 130);
        Assert.InRange(misses, 20, 130);
    }

    [Fact]
    public void Fits_when_the_only_place_is_the_last_free_cell_and_dims_pieces_that_do_not_fit()
    {
        var f = new RoundFixture();
        f.Start(GameMode.Classic);
        f.FillAllBut((8, 3), (8, 4));
        // The two free cells are neighbours in a row. Shape-2 at 0° lies along the row and fits;
        // at 60° it leaves the row, and Shape-3 needs three cells.
        var pieces = f.SetPiecesNow(("Shape-2", 0f), ("Shape-2", 60f), ("Shape-3", 0f));

        Assert.True(f.supply.CheckBlockShapeCanPlaced());
        Assert.Equal([1f, 0.5f, 0.5f], pieces.Select(p => p.GetComponent<CanvasGroup>()!.alpha));

        // Nothing fits: the round is asked to end because the grid is full.
        f.Fill(8, 3);
        f.supply.CheckAllShapesCanbePlaced();
        Assert.True(f.ui.isRoundEnding);
        Assert.Equal(GameOverReason.GRID_FILLED, f.ui.currentGameOverReason);
    }

    [Theory]
    [InlineData(240f)]
    [InlineData(300f)]
    public void Turning_modes_try_every_orientation_a_piece_can_reach(float onlyFit)
    {
        var f = new RoundFixture();
        f.Start(GameMode.Advance);

        // A bent three that fits only as it lies at 240° or 300°, offered at 0°: two or more taps away.
        var piece = f.SetPiecesNow(("Shape-3_Rot", 0f))[0];
        var offsets = new List<Vector2>();
        piece.GetCellOffsets(offsets);
        // A tap takes off 60°, so from 0° the piece reaches 300° after one tap and 240° after two.
        // The rotation takes radians, and turning each offset relative to the first cell keeps
        // that cell on the anchor.
        var rot = Matrix3x2.CreateRotation(onlyFit * MathF.PI / 180f);
        var anchor = f.Cell(5, 5);
        var free = new HashSet<Block> { anchor };
        var origin = new Vector2(anchor.transform.localPosition.X, anchor.transform.localPosition.Y);
        foreach (var o in offsets.Skip(1))
        {
            var p = origin + Vector2.Transform(o - offsets[0], rot);
            // The turned offset need not hit a centre exactly, so the nearest cell is taken.
            free.Add(f.play.allRows.SelectMany(r => r).OrderBy(b => Vector2.Distance(p, new Vector2(b.transform.localPosition.X, b.transform.localPosition.Y))).First());
        }

        f.FillAllBut([.. free.Select(b => (b.RowId, b.ColumnId))]);
        // The set would swallow a repeated cell, so the count proves that three different cells
        // are free. The next two checks prove the board is the intended one before the checker is
        // asked.
        Assert.Equal(3, f.play.allRows.SelectMany(r => r).Count(b => b.isAvailable));
        Assert.False(BruteForceFits(f, piece, [0f, 60f, 120f, 180f]));
        Assert.True(BruteForceFits(f, piece, [onlyFit]));
        Assert.True(f.supply.blockShapePlacementChecker!.CheckShapeCanbePlaced(piece));

        // So the round goes on: the piece is not dimmed and no end is asked for.
        f.supply.CheckAllShapesCanbePlaced();
        Assert.False(f.ui.isRoundEnding);
        Assert.Equal(1f, piece.GetComponent<CanvasGroup>()!.alpha);
    }
}
