namespace Hexfill.Engine;

/// <summary>Clips everything under its object to its rect (axis-aligned), for drawing and for hits.</summary>
public sealed class RectMask2D : MonoBehaviour
{
    /// <summary>The world rect everything under the object is clipped to, through every enabled mask above it; null when unclipped.</summary>
    public static Rect? ClipRect(GameObject go)
    {
        Rect? clip = null;
        for (var t = go.transform; t is not null; t = t.parent)
        {
            if (t.gameObject.GetComponent<RectMask2D>() is { enabled: true } m)
            {
                var r = m.transform.GetWorldBounds();
                clip = clip is { } c ? Rect.MinMax(MathF.Max(c.xMin, r.xMin), MathF.Max(c.yMin, r.yMin), MathF.Min(c.xMax, r.xMax), MathF.Min(c.yMax, r.yMax)) : r;
            }
        }

        return clip;
    }
}
