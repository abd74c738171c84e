using System.Numerics;
using Hexfill.Game.Board;

namespace Hexfill.Game.Pieces;

/// <summary>
/// The keyboard's cursor on the board: its moves from cell to cell and row to row, and the held piece
/// following it with its first cell over the cursor.
/// </summary>
public sealed partial class KeyboardPlay
{
    /// <summary>Moves the cursor one cell along its row (<paramref name="dc"/>) or to the next row (<paramref name="dr"/>).</summary>
    public void Move(int dr, int dc)
    {
        if (held is null || cursor is null || board is null)
        {
            return;
        }

        var rows = board.allRows;
        var r = RowOf(cursor);
        if (r < 0)
        {
            return;
        }

        var row = rows[r];
        if (dc != 0)
        {
            var c = row.IndexOf(cursor) + dc;
            if (c >= 0 && c < row.Count)
            {
                cursor = row[c];
                desiredX = cursor.transform.position.X;
            }
        }
        else if (r + dr >= 0 && r + dr < rows.Count)
        {
            // Rows are offset by half a cell: keep to the column the cursor started in, so up and back down return.
            if (float.IsNaN(desiredX))
            {
                desiredX = cursor.transform.position.X;
            }

            var next = rows[r + dr];
            Block? best = null;
            var bestD = float.MaxValue;
            for (var i = 0; i < next.Count; i++)
            {
                var d = MathF.Abs(next[i].transform.position.X - desiredX);
                if (d < bestD - 1e-4f)
                {
                    best = next[i];
                    bestD = d;
                }
            }

            cursor = best ?? cursor;
        }

        Follow();
    }

    /// <summary>Places the held piece so its first cell is over the cursor cell, and previews there.</summary>
    private void Follow()
    {
        if (held is not { } piece || cursor is null)
        {
            return;
        }

        anchorOffset = AnchorOffset(piece);
        pointer.worldPosition = Target();
        piece.OnDrag(pointer);
    }

    private Vector2 Target()
    {
        var p = cursor!.transform.position;
        return new Vector2(p.X, p.Y) - anchorOffset;
    }

    /// <summary>Where the piece's first cell lies from its root at full size, whatever its scale is now.</summary>
    private static Vector2 AnchorOffset(BlockShape piece)
    {
        if (piece.activeBlocks.Count == 0)
        {
            return Vector2.Zero;
        }

        var root = piece.transform.position;
        var first = piece.activeBlocks[0].position;
        var scale = piece.transform.localScale.X;
        return scale > 1e-4f ? new Vector2(first.X - root.X, first.Y - root.Y) / scale : Vector2.Zero;
    }

    private int RowOf(Block block)
    {
        var rows = board!.allRows;
        for (var r = 0; r < rows.Count; r++)
        {
            if (rows[r].Contains(block))
            {
                return r;
            }
        }

        return -1;
    }

    private bool IsOnBoard(Block block) => RowOf(block) >= 0;

    /// <summary>The cell nearest the middle of the board, where the cursor starts.</summary>
    private Block? MiddleBlock()
    {
        var rows = board!.allRows;
        if (rows.Count == 0)
        {
            return null;
        }

        var row = rows[rows.Count / 2];
        desiredX = float.NaN;
        return row.Count > 0 ? row[row.Count / 2] : null;
    }
}
