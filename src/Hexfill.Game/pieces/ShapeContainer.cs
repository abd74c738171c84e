using Hexfill.Engine;

namespace Hexfill.Game.Pieces;

/// <summary>One of the three slots under the board; the piece resting in it is its child.</summary>
public sealed class ShapeContainer : MonoBehaviour
{
    public RectTransform? blockParent;
    public BlockShape? blockShape;

    protected override void Awake() => blockParent ??= transform;

    public void Reset()
    {
        if (blockShape is not null)
        {
            Destroy(blockShape.gameObject);
            blockShape = null;
        }
    }
}
