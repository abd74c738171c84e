using System.Numerics;
using Hexfill.Engine;
using Hexfill.Game.Board;

namespace Hexfill.Game.Pieces;

/// <summary>
/// Whether a piece fits anywhere on the board. Works on the piece's cell offsets and the board's lattice
/// instead of a moved copy: every placement puts the first cell on a free cell, so each free cell, row by
/// row, is tried as the first cell's place, and every other cell must fall inside the hit circle of a
/// distinct free cell, exactly as the drop's probe would find it.
/// </summary>
public sealed class BlockShapePlacementChecker : MonoBehaviour
{
    /// <summary>The tested piece's cells relative to its first cell, in the orientation being tried.</summary>
    public List<Vector2> activeBlocks = [];

    private readonly List<Vector2> layout = [];
    private readonly List<Block> hits = [];
    private List<List<Block>> rows = [];
    private Vector2 pitch = Vector2.One;

    public bool CheckShapeCanbePlaced(BlockShape blockShape)
    {
        blockShape.GetCellOffsets(layout);
        if (layout.Count == 0)
        {
            return false;
        }

        var settings = GamePlayUI.Instance.currentModeSettings;
        pitch = BoardLayout.Pitch(settings);
        rows = GamePlay.Instance.allRows;
        if (!settings.allowRotation)
        {
            return Scan(blockShape.transform.localEulerAngles.Z);
        }

        // A turning piece can reach every orientation on the turn step.
        for (var k = 0; k < BoardLayout.OrientationCount; k++)
        {
            if (Scan(BoardLayout.Orientation(k)))
            {
                return true;
            }
        }

        return false;
    }

    private bool Scan(float degrees)
    {
        activeBlocks.Clear();
        var first = layout[0];
        for (var i = 0; i < layout.Count; i++)
        {
            activeBlocks.Add(BoardLayout.Turn(layout[i] - first, degrees));
        }

        for (var r = 0; r < rows.Count; r++)
        {
            var row = rows[r];
            for (var c = 0; c < row.Count; c++)
            {
                if (row[c].IsAlive && row[c].isAvailable && CheckCanPlaceShapeAtPosition(row[c]))
                {
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>Whether the piece fits with its first cell on <paramref name="firstBlock"/>.</summary>
    public bool CheckCanPlaceShapeAtPosition(Block firstBlock)
    {
        var origin = CellCenter(firstBlock.RowId, firstBlock.ColumnId);
        hits.Clear();
        for (var i = 0; i < activeBlocks.Count; i++)
        {
            var b = GetHittingBlock(origin + activeBlocks[i]);
            if (b is null || hits.Contains(b))
            {
                return false;
            }

            hits.Add(b);
        }

        return true;
    }

    /// <summary>
    /// The free cell whose hit circle holds a point of the board's frame. The circles are smaller than half
    /// the pitch, so only the nearest lattice cell can hold the point.
    /// </summary>
    public Block? GetHittingBlock(Vector2 boardPoint)
    {
        var r = BoardLayout.NearestRow(boardPoint, rows.Count, pitch);
        if (r < 0 || r >= rows.Count)
        {
            return null;
        }

        var row = rows[r];
        var c = BoardLayout.NearestColumn(boardPoint, row.Count, pitch);
        if (c < 0 || c >= row.Count)
        {
            return null;
        }

        var b = row[c];
        if (!b.IsAlive || b.thisCollider is not { enabled: true } area)
        {
            return null;
        }

        var radius = area.radius * b.transform.localScale.X;
        return Vector2.DistanceSquared(boardPoint, CellCenter(r, c) + area.offset) <= radius * radius ? b : null;
    }

    // Where the board builder put the cell.
    private Vector2 CellCenter(int row, int column) => BoardLayout.RowCentred(row, rows.Count, column, rows[row].Count, pitch);
}
