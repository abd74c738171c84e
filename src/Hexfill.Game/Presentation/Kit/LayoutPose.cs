using System.Numerics;
using Hexfill.Engine;

namespace Hexfill.Game.Presentation.Kit;

/// <summary>
/// Where a node sits in the layout it was built for, so a landscape layout can move it and portrait put it
/// back exactly. A null scale belongs to an animation: the pose never sets it.
/// </summary>
public readonly record struct LayoutPose(Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Pivot, Vector2 Position, Vector2 Size, Vector3? Scale)
{
    public static LayoutPose Of(RectTransform t, bool withScale = true) =>
        new(t.anchorMin, t.anchorMax, t.pivot, t.anchoredPosition, t.sizeDelta, withScale ? t.localScale : null);

    public void ApplyTo(RectTransform t)
    {
        t.anchorMin = AnchorMin;
        t.anchorMax = AnchorMax;
        t.pivot = Pivot;
        t.sizeDelta = Size;
        t.anchoredPosition = Position;
        if (Scale is { } k)
        {
            t.localScale = k;
        }
    }

    /// <summary>Centre-anchors a node at <paramref name="position"/>; a null size or scale leaves that alone.</summary>
    public static void Place(RectTransform? node, Vector2 position, Vector2? size, float? scale)
    {
        if (node is null)
        {
            return;
        }

        node.anchorMin = new Vector2(0.5f, 0.5f);
        node.anchorMax = new Vector2(0.5f, 0.5f);
        node.pivot = new Vector2(0.5f, 0.5f);
        if (size is { } s)
        {
            node.sizeDelta = s;
        }

        node.anchoredPosition = position;
        if (scale is { } k)
        {
            node.localScale = new Vector3(k, k, 1f);
        }
    }
}
