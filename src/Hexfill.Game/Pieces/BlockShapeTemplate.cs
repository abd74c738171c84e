using System.Numerics;
using Hexfill.Engine;

namespace Hexfill.Game.Pieces;

/// <summary>
/// An authored piece template: its rows of layout positions (top row first), the positions hidden in the
/// template, the quarter-column shift, its catalogue and its starting orientations. <see cref="Instantiate"/>
/// builds the piece object the way the template describes it.
/// </summary>
public sealed class BlockShapeTemplate
{
    public string name = "";
    public int[] allRowsInfo = [];

    /// <summary>Layout positions (0-based, row-major) whose child is hidden: it keeps its place but is no cell.</summary>
    public int[] hiddenPositions = [];
    public bool useExtraPositionOffset;
    public bool isAdvanceShape;
    public PossibleRotations possibleRotations;

    public int positionCount
    {
        get
        {
            var total = 0;
            for (var i = 0; i < allRowsInfo.Length; i++)
            {
                total += allRowsInfo[i];
            }

            return total;
        }
    }

    /// <summary>
    /// Builds the piece: a root with the piece component, a transparent hit image for presses and a group
    /// alpha, and one child image per layout position. The cells themselves catch no presses.
    /// </summary>
    public BlockShape Instantiate(RectTransform? parent) => Instantiate<BlockShape>(parent);

    /// <summary>Builds the piece with a piece component of type <typeparamref name="T"/> (the tutorial's pieces).</summary>
    public T Instantiate<T>(RectTransform? parent)
        where T : BlockShape, new()
    {
        var root = new GameObject(name, parent?.gameObject.world, parent);
        var hit = root.AddComponent<Image>();
        hit.color = new Color(1f, 1f, 1f, 0f);
        root.AddComponent<CanvasGroup>();
        var count = positionCount;
        for (var i = 0; i < count; i++)
        {
            var child = new GameObject("block" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), root.world, root.transform);
            var img = child.AddComponent<Image>();
            img.raycastTarget = false;
            if (Array.IndexOf(hiddenPositions, i) >= 0)
            {
                child.SetActive(false);
            }
        }

        var shape = root.AddComponent<T>();
        shape.allRowsInfo = [.. allRowsInfo];
        shape.useExtraPositionOffset = useExtraPositionOffset;
        shape.isAdvanceShape = isAdvanceShape;
        shape.possibleRotations = possibleRotations;
        root.transform.localScale = Vector3.One;
        return shape;
    }
}
