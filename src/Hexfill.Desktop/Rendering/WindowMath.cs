using System.Numerics;
using Hexfill.Engine;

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
}
