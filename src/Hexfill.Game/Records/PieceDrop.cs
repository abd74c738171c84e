using System.Globalization;
using System.Numerics;
using Hexfill.Engine;
using Hexfill.Game.Board;

namespace Hexfill.Game.Records;

/// <summary>
/// Makes a recorded move on the live board: the slot's piece is taken, turned and dropped with its first
/// cell on the move's cell through its own press, drag and release, as a player's hand would.
/// </summary>
public sealed class PieceDrop
{
    private readonly PointerEventData pointer = new() { pointerId = -3 };

    /// <summary>Drops the slot's piece as the move says; null when it was placed, else why not.</summary>
    public string? Drop(RecordedMove move)
    {
        var play = GamePlay.Instance;
        var shapes = play.blockShapeController;
        if (shapes is null || move.slot >= shapes.allShapeContainers.Count || shapes.allShapeContainers[move.slot].blockShape is not { IsAlive: true } piece)
        {
            return "slot " + (move.slot + 1).ToString(CultureInfo.InvariantCulture) + " has no piece";
        }

        if (move.row >= play.allRows.Count || move.column >= play.allRows[move.row].Count)
        {
            return "the board has no such cell";
        }

        if (GamePlayUI.Instance.isRoundEnding)
        {
            return "the round was already over";
        }

        var cell = play.allRows[move.row][move.column];
        pointer.hitObject = piece.gameObject;
        pointer.isTouch = false;
        pointer.worldPosition = Vector2.Zero;
        piece.OnPointerDown(pointer);
        piece.pointerDownTime = float.NegativeInfinity;
        piece.transform.localEulerAngles = new Vector3(0f, 0f, move.turn * 60f);
        piece.OnBeginDrag(pointer);

        // Where the piece's first cell lies from its root, now that it is held at full size.
        var root = piece.transform.position;
        var first = piece.activeBlocks.Count > 0 ? piece.activeBlocks[0].position : root;
        var target = cell.transform.position;
        pointer.worldPosition = new Vector2(target.X - (first.X - root.X), target.Y - (first.Y - root.Y));
        piece.OnDrag(pointer);
        var placedBefore = shapes.totalShapesPlacedCurrentGame;
        piece.OnPointerUp(pointer);
        return shapes.totalShapesPlacedCurrentGame > placedBefore ? null : "the piece does not fit there";
    }
}
