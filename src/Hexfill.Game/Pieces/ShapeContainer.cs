using System.Numerics;
using Hexfill.Engine;
using Hexfill.Game.Presentation.Tween;

namespace Hexfill.Game.Pieces;

/// <summary>One of the three slots under the board; the piece resting in it is its child.</summary>
public sealed class ShapeContainer : MonoBehaviour
{
    public RectTransform? blockParent;
    public BlockShape? blockShape;

    /// <summary>How much larger than the mode's resting size a piece rests here (the wide layout's slots show them bigger).</summary>
    public float pieceScale = 1f;

    protected override void Awake() => blockParent ??= transform;

    /// <summary>Takes a new piece and slides it in from <paramref name="fromX"/> at height <paramref name="y"/>.</summary>
    public void Receive(BlockShape piece, Vector3 inactiveScale, float fromX, float y, float time, float delay)
    {
        var rect = piece.transform;
        rect.SetParent(blockParent ?? transform, false);
        blockShape = piece;
        rect.localScale = inactiveScale * pieceScale;
        rect.anchoredPosition3D = new Vector3(fromX, y, 0f);
        rect.AnchorX(0f, time).SetDelay(delay).SetEase(Ease.EaseOut);
    }

    public static bool AreAllEmpty(List<ShapeContainer> slots)
    {
        for (var i = 0; i < slots.Count; i++)
        {
            if (slots[i].blockShape is not null)
            {
                return false;
            }
        }

        return true;
    }

    public void Reset()
    {
        if (blockShape is not null)
        {
            Destroy(blockShape.gameObject);
            blockShape = null;
        }
    }
}
