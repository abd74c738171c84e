/*
 * Keeps a corner and a size, and computes the far edges and centre from them on read.
 */
namespace Hexfill.Engine;

/// <summary>An axis-aligned rectangle: x, y is the lower-left corner.</summary>
public readonly record struct Rect(float x, float y, float width, float height)
{
    public float xMin => x;
    public float yMin => y;
    public float xMax => x + width;
    public float yMax => y + height;
    public System.Numerics.Vector2 center => new(x + (width / 2f), y + (height / 2f));
    public System.Numerics.Vector2 size => new(width, height);

    /// <summary>
    /// Edges are inclusive, so a point on a border two rectangles share is in both.
    /// </summary>
    public bool Contains(System.Numerics.Vector2 p) => p.X >= x && p.X <= xMax && p.Y >= y && p.Y <= yMax;

    /// <summary>
    /// Bounds are not reordered: xMin 5 with xMax 2 gives width -3, which contains no point.
    /// </summary>
    public static Rect MinMax(float xMin, float yMin, float xMax, float yMax) => new(xMin, yMin, xMax - xMin, yMax - yMin);
}
