/*
 * Checks the board's geometry: which lines a cell belongs to, how diagonals run on screen, the
 * region cleared by a rescue, and the lattice calculations in BoardLayout. Board tests set
 * boardSize before starting the round, since the board is built from it at the start. A board with
 * n rows is a hexagon whose middle row has n cells, and each cell lies on a row, a left diagonal
 * and a right diagonal. The last test needs no board and only checks the turning of pieces.
 */
using System.Numerics;
using Hexfill.Game.Board;

namespace Hexfill.Game.Tests.Board;

public sealed class LineIndexTests
{
    // Per row, each cell's left and right diagonal as "L/R", left to right.
    public static TheoryData<BoardSize, string[]> Boards => new()
    {
        { BoardSize.BoardSize_3X3, ["0/1 1/0", "0/2 1/1 2/0", "1/2 2/1"] },
        { BoardSize.BoardSize_5X5, ["0/2 1/1 2/0", "0/3 1/2 2/1 3/0", "0/4 1/3 2/2 3/1 4/0", "1/4 2/3 3/2 4/1", "2/4 3/3 4/2"] },
    };

    [Theory]
    [MemberData(nameof(Boards))]
    public void Cells_get_their_diagonals_and_every_line_lists_its_cells_top_down(BoardSize size, string[] expected)
    {
        var f = new RoundFixture();
        // Must be set before Start, which builds the rows from this value.
        f.ui.gamePlaySettings!.classicModeSettings.boardSize = size;
        f.Start(GameMode.Classic);

        var rows = f.play.allRows;
        Assert.Equal(expected.Length, rows.Count);
        for (var i = 0; i < rows.Count; i++)
        {
            // In both tables the two diagonals add up to the row plus the middle row's index. On
            // the 5X5 board, cell (3,1) is 2/3, and 2 + 3 = 3 + 2.
            Assert.Equal(expected[i], string.Join(' ', rows[i].Select(b => $"{b.ColumnIdL}/{b.ColumnIdR}")));
            Assert.All(rows[i], b => Assert.Equal(i, b.RowId));
        }

        var n = rows.Count;
        for (var k = 0; k < n; k++)
        {
            var left = f.play.GetEntireColumnL(k);
            var right = f.play.GetEntireColumnR(k);
            // Diagonal k is as long as row k, because the hexagon looks the same in all three
            // directions: 3, 4, 5, 4, 3 on the 5X5 board.
            Assert.Equal(BoardLayout.RowLength(k, n), left.Count);
            Assert.Equal(BoardLayout.RowLength(k, n), right.Count);
            Assert.All(left, b => Assert.Equal(k, b.ColumnIdL));
            Assert.All(right, b => Assert.Equal(k, b.ColumnIdR));
            // Sorting by row must change nothing, so the list already runs from the top down.
            Assert.Equal(left.Select(b => b.RowId).Order(), left.Select(b => b.RowId));
        }
    }

    [Fact]
    public void Diagonals_run_as_slashes_on_screen()
    {
        var f = new RoundFixture();
        f.ui.gamePlaySettings!.classicModeSettings.boardSize = BoardSize.BoardSize_5X5;
        f.Start(GameMode.Classic);

        // columnsL[2] = (0,2) (1,2) (2,2) (3,1) (4,0): each next cell lower and to the left.
        var left = f.play.GetEntireColumnL(2);
        // Below the middle row the column drops by one per step, as those rows begin further along
        // the left diagonals. The right diagonal mirrors this: its column grows down to the middle
        // row and then stays the same.
        Assert.Equal([(0, 2), (1, 2), (2, 2), (3, 1), (4, 0)], left.Select(b => (b.RowId, b.ColumnId)));
        var right = f.play.GetEntireColumnR(2);
        Assert.Equal([(0, 0), (1, 1), (2, 2), (3, 2), (4, 2)], right.Select(b => (b.RowId, b.ColumnId)));
        for (var i = 1; i < left.Count; i++)
        {
            Assert.True(left[i].transform.localPosition.X < left[i - 1].transform.localPosition.X);
            Assert.True(right[i].transform.localPosition.X > right[i - 1].transform.localPosition.X);
            Assert.True(left[i].transform.localPosition.Y < left[i - 1].transform.localPosition.Y);
        }
    }

    /// <summary>
    /// With c rows above the middle row, a board has 3c(c + 1) + 1 cells: c = 4 gives 61. From 9X9
    /// up the region is a smaller hexagon with c - 2 in place of c, so c = 4 leaves 2 and 19 cells.
    /// On the 3X3 board it is the centre cell alone.
    /// </summary>
    [Theory]
    [InlineData(BoardSize.BoardSize_3X3, 7, 1)]
    [InlineData(BoardSize.BoardSize_9X9, 61, 19)]
    [InlineData(BoardSize.BoardSize_11X11, 91, 37)]
    [InlineData(BoardSize.BoardSize_13X13, 127, 61)]
    [InlineData((BoardSize)9, 61, 19)]
    public void Board_sides_and_the_rescue_region(BoardSize size, int cells, int middle)
    {
        var f = new RoundFixture();
        f.ui.gamePlaySettings!.classicModeSettings.boardSize = size;
        f.Start(GameMode.Classic);

        Assert.Equal(cells, f.play.allRows.Sum(r => r.Count));
        var region = f.play.GetMiddleBlocksFromGrid(5);
        Assert.Equal(middle, region.Count);
        // An odd number of rows has one middle row, and the same index gives that row's middle
        // cell.
        var n = f.play.allRows.Count;
        var c = (n - 1) / 2;

        // Centred: every cell of the region is as far from the centre cell in all three directions.
        Assert.Contains(f.Cell(c, c), region);
        Assert.All(region, b => Assert.True(Math.Abs(b.RowId - c) <= n / 2 - 2 || n < 7));
        if (size == BoardSize.BoardSize_11X11)
        {
            // Rows 2 to 8 with 4, 5, 6, 7, 6, 5, 4 cells, starting at column 2.
            Assert.Equal([4, 5, 6, 7, 6, 5, 4], region.GroupBy(b => b.RowId).Select(g => g.Count()));
            Assert.All(region.GroupBy(b => b.RowId), g => Assert.Equal(2, g.Min(b => b.ColumnId)));
        }
    }

    /// <summary>
    /// Neighbours are worked out in two ways that must agree: by turning a step to the right and
    /// finding the cell at that point, and by TryNeighbour's index steps. This ties the built
    /// cells, the lattice and the turning of pieces to the same directions.
    /// </summary>
    [Theory]
    [InlineData(BoardSize.BoardSize_7X7)]
    [InlineData(BoardSize.BoardSize_9X9)]
    [InlineData(BoardSize.BoardSize_11X11)]
    [InlineData(BoardSize.BoardSize_13X13)]
    public void The_lattice_agrees_with_the_built_board_its_lines_and_a_piece_turned_on_it(BoardSize size)
    {
        var f = new RoundFixture();
        f.ui.gamePlaySettings!.classicModeSettings.boardSize = size;
        f.Start(GameMode.Classic);
        var n = f.play.allRows.Count;
        var pitch = BoardLayout.Pitch(f.ui.currentModeSettings);
        var step = new Vector2(pitch.X, 0f);

        foreach (var b in f.play.allRows.SelectMany(r => r))
        {
            // The built cell is where the lattice says, and the lattice finds it back from its centre.
            var centre = BoardLayout.CellCenter(b.RowId, b.ColumnId, n, pitch);
            Assert.True(Vector2.Distance(centre, new Vector2(b.transform.localPosition.X, b.transform.localPosition.Y)) < 0.01f);
            var row = BoardLayout.NearestRow(centre, n, pitch);
            // The row has to be found first, because the column depends on how long that row is.
            Assert.Equal((b.RowId, b.ColumnId), (row, BoardLayout.NearestColumn(centre, BoardLayout.RowLength(row, n), pitch)));

            for (var d = 0; d < BoardLayout.OrientationCount; d++)
            {
                // A cell's step to the right, turned d steps, lands on its neighbour in direction d.
                var point = centre + BoardLayout.Turn(step, BoardLayout.Orientation(d));
                var r = BoardLayout.NearestRow(point, n, pitch);
                // A point beyond the edge gives a row outside 0 to n - 1, which has no length to
                // look up, so the column becomes -1 and the point counts as off the board.
                var c = r >= 0 && r < n ? BoardLayout.NearestColumn(point, BoardLayout.RowLength(r, n), pitch) : -1;
                var onBoard = r >= 0 && r < n && c >= 0 && c < BoardLayout.RowLength(r, n);
                Assert.Equal(onBoard, BoardLayout.TryNeighbour(b.RowId, b.ColumnId, n, d, out var nr, out var nc));
                if (!onBoard)
                {
                    continue;
                }

                Assert.Equal((r, c), (nr, nc));

                // Neighbours share exactly one line: the row (0, 3), the "/" diagonal (1, 4) or the "\" one (2, 5).
                var other = f.Cell(nr, nc);
                // Directions d and d + 3 are opposite ways along the same line, so the remainder
                // by 3 picks the index that must match.
                var shared = (d % 3) switch
                {
                    0 => (b.RowId, other.RowId),
                    1 => (b.ColumnIdL, other.ColumnIdL),
                    _ => (b.ColumnIdR, other.ColumnIdR),
                };
                Assert.Equal(shared.Item1, shared.Item2);
                // A step keeps one index and changes the other two by one each. To the right along
                // a row, 0/3 becomes 1/2: 0 + 1 + 1 = 2.
                Assert.Equal(2, Math.Abs(b.RowId - other.RowId) + Math.Abs(b.ColumnIdL - other.ColumnIdL) + Math.Abs(b.ColumnIdR - other.ColumnIdR));
            }
        }
    }

    /// <summary>
    /// The starts include a negative angle and one 0.3 degrees short of 420, so snapping is checked
    /// outside a single turn and on an inexact value.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(60f)]
    [InlineData(300f)]
    [InlineData(-120f)]
    [InlineData(419.7f)]
    public void Six_turns_bring_a_piece_back_to_where_it_started(float start)
    {
        var angle = BoardLayout.SnapAngle(start);
        var offset = new Vector2(3f, -2f);
        var seen = new HashSet<float>();
        var turned = angle;
        for (var k = 0; k < BoardLayout.OrientationCount; k++)
        {
            // Add returns false for an angle already seen, so this fails if the piece comes back
            // to an earlier position before the full circle is done.
            Assert.True(seen.Add(BoardLayout.SnapAngle(turned)));
            turned = BoardLayout.NextTurn(turned);
        }

        // A full circle has to snap to the very angle it started from, not to one 360 degrees
        // larger, or equal positions would compare as different.
        Assert.Equal(angle, BoardLayout.SnapAngle(turned));
        // The turned offset goes through rotation arithmetic, so it is compared with a small
        // tolerance, unlike the snapped angles.
        Assert.True(Vector2.Distance(offset, BoardLayout.Turn(offset, turned - angle)) < 1e-4f);
        Assert.All(seen, a => Assert.Equal(0f, a % BoardLayout.OrientationStep));
    }
}
