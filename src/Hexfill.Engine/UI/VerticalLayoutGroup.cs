using System.Numerics;

namespace Hexfill.Engine;

/// <summary>Stacks the active children from the top, full width, each at its own height, and sizes itself to fit.</summary>
public sealed class VerticalLayoutGroup : MonoBehaviour
{
    public float spacing = 20f;
    public float paddingTop;
    public float paddingBottom;
    public float paddingLeft;
    public float paddingRight;

    /// <summary>Whether the group's own height grows to hold its children.</summary>
    public bool fitHeight = true;

    protected internal override void Update() => Arrange();

    /// <summary>Places the children now.</summary>
    public void Arrange()
    {
        var t = transform;
        var y = paddingTop;
        var first = true;
        for (var i = 0; i < t.childCount; i++)
        {
            var c = t.GetChild(i);
            if (!c.gameObject.activeSelf)
            {
                continue;
            }

            if (!first)
            {
                y += spacing;
            }

            first = false;
            var h = c.sizeDelta.Y;
            c.anchorMin = new Vector2(0, 1);
            c.anchorMax = new Vector2(1, 1);
            c.pivot = new Vector2(0.5f, 1);
            var wanted = new Vector2(-(paddingLeft + paddingRight), h);
            if (c.sizeDelta != wanted)
            {
                c.sizeDelta = wanted;
            }

            var pos = new Vector2((paddingLeft - paddingRight) / 2f, -y);
            if (c.anchoredPosition != pos)
            {
                c.anchoredPosition = pos;
            }

            y += h;
        }

        y += paddingBottom;
        if (fitHeight && MathF.Abs(t.size.Y - y) > 0.01f)
        {
            t.SetSizeWithCurrentAnchors(1, y);
        }
    }
}
