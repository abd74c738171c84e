namespace Hexfill.Game.Board;

/// <summary>
/// The board's lattice as plain arithmetic: row lengths, the two diagonal indices of a cell and the
/// cell centres relative to the board's centre. The scene objects follow these numbers.
/// </summary>
public static class BoardLayout
{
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
    public static int ColumnIdR(int row, int column, int n) => row < Half(n) ? RowLength(row, n) - 1 - column : n - 1 - column;

    /// <summary>Centre of cell (row, column) for a column pitch q and a row pitch p, the board centred on 0.</summary>
    public static System.Numerics.Vector2 CellCenter(int row, int column, int n, float q, float p) =>
        new((column - ((RowLength(row, n) - 1) / 2f)) * q, (((n - 1) / 2f) - row) * p);
}
