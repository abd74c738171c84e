using System.Numerics;
using Hexfill.Engine;
using Microsoft.Xna.Framework.Graphics;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;

namespace Hexfill.Desktop.Rendering;

/// <summary>Small geometry shared by the renderer and the scene dump.</summary>
public static class WindowMath
{
    /// <summary>The axis-aligned window bounds of a local rectangle under a local-to-window matrix.</summary>
    public static Rect Bounds(Rect local, in Matrix4x4 localToWindow)
    {
        var a = Vector2.Transform(new Vector2(local.xMin, local.yMin), localToWindow);
        var b = Vector2.Transform(new Vector2(local.xMax, local.yMin), localToWindow);
        var c = Vector2.Transform(new Vector2(local.xMax, local.yMax), localToWindow);
        var d = Vector2.Transform(new Vector2(local.xMin, local.yMax), localToWindow);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return Rect.MinMax(min.X, min.Y, max.X, max.Y);
    }

    /// <summary>The largest rectangle of the given aspect inside <paramref name="r"/>, placed by the pivot.</summary>
    public static Rect FitAspect(Rect r, float aspect, Vector2 pivot)
    {
        if (aspect <= 0 || r.width <= 0 || r.height <= 0)
        {
            return r;
        }

        if (r.width / r.height > aspect)
        {
            var w = r.height * aspect;
            return new Rect(r.x + ((r.width - w) * pivot.X), r.y, w, r.height);
        }

        var h = r.width / aspect;
        return new Rect(r.x, r.y + ((r.height - h) * pivot.Y), r.width, h);
    }

    /// <summary>Where the drawing of a sprite renderer lies in its object's units: its size, centred on the pivot.</summary>
    public static Rect SpriteRendererRect(SpriteRenderer sr)
    {
        var s = sr.drawSize;
        return new Rect(-s.X / 2f, -s.Y / 2f, s.X, s.Y);
    }

    /// <summary>
    /// The area in pixels of a convex polygon (corners in order around it, at most 16) where it lies inside
    /// a clip rectangle: the polygon is cut by each edge of the clip in turn.
    /// </summary>
    public static float ClippedArea(ReadOnlySpan<VertexPositionColorTexture> polygon, XnaRectangle clip)
    {
        if (polygon.Length < 3 || polygon.Length > 16 || clip.Width <= 0 || clip.Height <= 0)
        {
            return 0f;
        }

        // Each cut adds at most one corner: 16 + 4 fit in either buffer.
        Span<Vector2> a = stackalloc Vector2[24];
        Span<Vector2> b = stackalloc Vector2[24];
        var n = polygon.Length;
        var minX = float.MaxValue;
        var minY = float.MaxValue;
        var maxX = float.MinValue;
        var maxY = float.MinValue;
        for (var i = 0; i < n; i++)
        {
            var p = new Vector2(polygon[i].Position.X, polygon[i].Position.Y);
            a[i] = p;
            minX = MathF.Min(minX, p.X);
            minY = MathF.Min(minY, p.Y);
            maxX = MathF.Max(maxX, p.X);
            maxY = MathF.Max(maxY, p.Y);
        }

        // Most quads lie wholly inside their clip; those need no cutting.
        if (minX < clip.Left || minY < clip.Top || maxX > clip.Right || maxY > clip.Bottom)
        {
            n = Cut(a, n, b, 0, clip.Left, keepAbove: true);
            n = Cut(b, n, a, 0, clip.Right, keepAbove: false);
            n = Cut(a, n, b, 1, clip.Top, keepAbove: true);
            n = Cut(b, n, a, 1, clip.Bottom, keepAbove: false);
        }

        var twice = 0f;
        for (var i = 0; i < n; i++)
        {
            var p = a[i];
            var q = a[(i + 1) % n];
            twice += (p.X * q.Y) - (q.X * p.Y);
        }

        return MathF.Abs(twice) / 2f;
    }

    /// <summary>Keeps the part of a polygon on one side of the line x = at (axis 0) or y = at (axis 1).</summary>
    private static int Cut(ReadOnlySpan<Vector2> from, int n, Span<Vector2> to, int axis, float at, bool keepAbove)
    {
        var m = 0;
        for (var i = 0; i < n; i++)
        {
            var p = from[i];
            var q = from[(i + 1) % n];
            var pv = axis == 0 ? p.X : p.Y;
            var qv = axis == 0 ? q.X : q.Y;
            var pIn = keepAbove ? pv >= at : pv <= at;
            var qIn = keepAbove ? qv >= at : qv <= at;
            if (pIn)
            {
                to[m++] = p;
            }

            if (pIn != qIn)
            {
                to[m++] = Vector2.Lerp(p, q, (at - pv) / (qv - pv));
            }
        }

        return m;
    }
}
