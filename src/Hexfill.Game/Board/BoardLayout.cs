using System.Numerics;

namespace Hexfill.Game.Board;

/// <summary>
/// The board's lattice as plain arithmetic, the one place it is written down: row lengths, the two
/// diagonal indices of a cell, cell centres relative to the board's centre and back, the six neighbours,
/// and the turns a piece takes on it. The board, the pieces, the fit test and the keys all follow these
/// numbers.
/// </summary>
public static class BoardLayout
{
    /// <summary>The angle between two orientations a piece can take.</summary>
    public const float OrientationStep = 60f;

    /// <summary>How many orientations a piece has: six steps make a full turn.</summary>
    public const int OrientationCount = 6;

    /// <summary>A turn goes clockwise on screen, so it takes a step off the angle.</summary>
    public const float TurnStep = -OrientationStep;

    /// <summary>Board side N of a size; values outside the enumeration give 9.</summary>
    public static int Side(BoardSize size)
    {
        var v = (int)size;
        return v is >= 0 and <= 5 ? (2 * v) + 3 : 9;
    }

    public static int Half(int n) => (n + 1) / 2;

    /// <summary>Number of cells of row <paramref name="rowId"/> on a board of side <paramref name="n"/>.</summary>
    public static int RowLength(int rowId, int n)
    {
        var half = Half(n);
        return rowId < half ? half + rowId : n - 1 - rowId + half;
    }

    /// <summary>Index of the "/" diagonal through cell (row, column), numbered from the left edge.</summary>
    public static int ColumnIdL(int row, int column, int n) => row < Half(n) ? column : column + row - Half(n) + 1;

    /// <summary>Index of the "\" diagonal through cell (row, column), numbered from the right edge.</summary>
    public static int ColumnIdR(int row, int column, int n) => ColumnIdR(row, column, n, RowLength(row, n));

    /// <summary>The "\" diagonal of a cell of a row that holds <paramref name="rowLength"/> cells.</summary>
    public static int ColumnIdR(int row, int column, int n, int rowLength) => row < Half(n) ? rowLength - 1 - column : n - 1 - column;

    /// <summary>How many steps cell (row, column) lies from the centre cell: 0 for the centre, 1 for its ring of six, and so on.</summary>
    public static int StepsFromCentre(int row, int column, int n)
    {
        var c = (n - 1) / 2;
        return Math.Max(Math.Abs(row - c), Math.Max(Math.Abs(ColumnIdL(row, column, n) - c), Math.Abs(ColumnIdR(row, column, n) - c)));
    }

    /// <summary>Column pitch (x) and row pitch (y) of a mode's cells: rows overlap by the mode's amount.</summary>
    public static Vector2 Pitch(GameModeSettings settings) =>
        new(settings.blockWidth + settings.blockSpace, settings.blockHeight - settings.blockOverlapAmount + settings.blockSpace);

    /// <summary>
    /// How far the first of <paramref name="count"/> cells of <paramref name="size"/>, <paramref name="space"/>
    /// apart, lies from the middle of their run.
    /// </summary>
    public static float FirstCentre(int count, float size, float space) => (((count * size) + (space * (count - 1))) / 2f) - (size / 2f);

    /// <summary>
    /// Centre of place <paramref name="column"/> of row <paramref name="row"/>, when <paramref name="rows"/>
    /// rows are stacked about 0 and each row of <paramref name="rowLength"/> places is centred on 0. The board
    /// and the pieces are both laid out so.
    /// </summary>
    public static Vector2 RowCentred(int row, int rows, int column, int rowLength, Vector2 pitch) =>
        new((column - ((rowLength - 1) / 2f)) * pitch.X, (((rows - 1) / 2f) - row) * pitch.Y);

    /// <summary>Centre of cell (row, column) on a board of side n, the board centred on 0.</summary>
    public static Vector2 CellCenter(int row, int column, int n, Vector2 pitch) => RowCentred(row, n, column, RowLength(row, n), pitch);

    /// <summary>The row nearest a point of the board's frame, for <paramref name="rows"/> rows; it may be off the board.</summary>
    public static int NearestRow(Vector2 point, int rows, Vector2 pitch) => (int)MathF.Round(((rows - 1) / 2f) - (point.Y / pitch.Y));

    /// <summary>The place nearest a point along a row of <paramref name="rowLength"/> places; it may be past the row's ends.</summary>
    public static int NearestColumn(Vector2 point, int rowLength, Vector2 pitch) => (int)MathF.Round((point.X / pitch.X) + ((rowLength - 1) / 2f));

    /// <summary>
    /// The neighbour of cell (row, column) in one of the six directions, counted anticlockwise from the
    /// right (0 right, 1 up-right, 2 up-left, 3 left, 4 down-left, 5 down-right), so that a turn of
    /// <see cref="OrientationStep"/> anticlockwise takes direction d to d + 1. False past the board's edge.
    /// </summary>
    public static bool TryNeighbour(int row, int column, int n, int direction, out int neighbourRow, out int neighbourColumn)
    {
        direction = ((direction % OrientationCount) + OrientationCount) % OrientationCount;
        neighbourRow = row;
        neighbourColumn = column;
        switch (direction)
        {
            case 0:
                neighbourColumn = column + 1;
                break;
            case 3:
                neighbourColumn = column - 1;
                break;
            default:
                neighbourRow = direction is 1 or 2 ? row - 1 : row + 1;
                if (neighbourRow < 0 || neighbourRow >= n)
                {
                    return false;
                }

                // Rows are half a cell off each other: a longer row has its half-step places on both sides.
                var grow = RowLength(neighbourRow, n) - RowLength(row, n);
                var right = direction is 1 or 5;
                neighbourColumn = column + ((grow + (right ? 1 : -1)) / 2);
                break;
        }

        return neighbourColumn >= 0 && neighbourColumn < RowLength(neighbourRow, n);
    }

    /// <summary>The orientation on the turn step nearest to <paramref name="degrees"/>, in [0, 360).</summary>
    public static float SnapAngle(float degrees)
    {
        if (!float.IsFinite(degrees))
        {
            return 0f;
        }

        var steps = MathF.Round(degrees / OrientationStep);
        var z = (steps * OrientationStep) % 360f;
        if (z < 0f)
        {
            z += 360f;
        }

        // A turn that lands a hair under a full circle is a full circle.
        return z >= 359.9995f ? 0f : z;
    }

    /// <summary>The angle one turn on from <paramref name="degrees"/>.</summary>
    public static float NextTurn(float degrees) => degrees + TurnStep;

    /// <summary>The angle of the k-th of the orientations a piece can reach.</summary>
    public static float Orientation(int k) => k * OrientationStep;

    /// <summary>An offset of the piece's frame seen turned by <paramref name="degrees"/> anticlockwise.</summary>
    public static Vector2 Turn(Vector2 offset, float degrees) => Vector2.Transform(offset, Matrix3x2.CreateRotation(degrees * MathF.PI / 180f));
}
