using System.Numerics;
using System.Runtime.InteropServices;

namespace Hexfill.Desktop.Art;

/// <summary>
/// A convex outline around everything a sprite shows, so that it can be drawn as that polygon rather
/// than its whole rectangle: a hexagon's transparent corners are a third of its square. The outline is
/// bounded on twelve sides, every 30 degrees, which fits hexagons of either orientation and rectangles
/// exactly; it keeps a texel of room around every visible texel, so filtering reads only transparent
/// texels outside it and the sprite looks exactly as its rectangle would.
/// </summary>
public static class SpriteOutline
{
    private const int Directions = 12;

    /// <summary>Outlines that save less than this share of the rectangle are not worth their extra corners.</summary>
    private const float MinSaving = 0.1f;

    private static readonly Vector2[] Normals = MakeNormals();

    /// <summary>The outlines of every region of an atlas that has one worth drawing, by sprite name.</summary>
    public static Dictionary<string, Vector2[]> FindAll(AtlasImage atlas)
    {
        var pixels = MemoryMarshal.Cast<byte, uint>(atlas.Pixels.AsSpan());
        var outlines = new Dictionary<string, Vector2[]>(StringComparer.Ordinal);
        foreach (var (name, r) in atlas.Regions)
        {
            if (Find(pixels, atlas.Width, r) is { } outline)
            {
                outlines[name] = outline;
            }
        }

        return outlines;
    }

    /// <summary>
    /// The outline of a region of premultiplied pixels (a fully transparent texel is zero), as corners in
    /// fractions of the region from its lower-left, in order around it; null when the rectangle is as good.
    /// </summary>
    public static Vector2[]? Find(ReadOnlySpan<uint> pixels, int stride, AtlasRegion r)
    {
        if (r.Width < 8 || r.Height < 8)
        {
            return null;
        }

        // The support of the visible texels along each direction, from the first and last visible texel of
        // each row (the corners of those texels, a texel further out for filtering).
        Span<float> support = stackalloc float[Directions];
        support.Fill(float.MinValue);
        var any = false;
        for (var y = 0; y < r.Height; y++)
        {
            var row = pixels.Slice(((r.Y + y) * stride) + r.X, r.Width);
            var first = row.IndexOfAnyExcept(0u);
            if (first < 0)
            {
                continue;
            }

            any = true;
            var last = row.LastIndexOfAnyExcept(0u);
            Extend(support, first - 1f, y - 1f);
            Extend(support, first - 1f, y + 2f);
            Extend(support, last + 2f, y - 1f);
            Extend(support, last + 2f, y + 2f);
        }

        if (!any)
        {
            return null;
        }

        // The region's rectangle cut by each side's half-plane.
        Span<Vector2> a = stackalloc Vector2[Directions + 4];
        Span<Vector2> b = stackalloc Vector2[Directions + 4];
        a[0] = new Vector2(0, 0);
        a[1] = new Vector2(r.Width, 0);
        a[2] = new Vector2(r.Width, r.Height);
        a[3] = new Vector2(0, r.Height);
        var n = 4;
        for (var k = 0; k < Directions; k++)
        {
            n = Cut(a, n, b, Normals[k], support[k]);
            if (n < 0)
            {
                return null;
            }

            b[..n].CopyTo(a);
        }

        if (n < 3 || Area(a[..n]) > (1 - MinSaving) * r.Width * r.Height)
        {
            return null;
        }

        var outline = new Vector2[n];
        for (var i = 0; i < n; i++)
        {
            outline[i] = new Vector2(a[i].X / r.Width, 1 - (a[i].Y / r.Height));
        }

        return outline;
    }

    private static Vector2[] MakeNormals()
    {
        var normals = new Vector2[Directions];
        for (var k = 0; k < Directions; k++)
        {
            var (s, c) = MathF.SinCos(k * MathF.PI * 2 / Directions);

            // Exact zeros on the axes keep rectangle sides exact.
            normals[k] = new Vector2(MathF.Abs(c) < 1e-6f ? 0 : c, MathF.Abs(s) < 1e-6f ? 0 : s);
        }

        return normals;
    }

    private static void Extend(Span<float> support, float x, float y)
    {
        var p = new Vector2(x, y);
        for (var k = 0; k < Directions; k++)
        {
            support[k] = MathF.Max(support[k], Vector2.Dot(p, Normals[k]));
        }
    }

    /// <summary>
    /// The part of a convex polygon where p·normal is at most limit; -1 if rounding made it gain more
    /// corners than a convex cut can (the sprite then keeps its rectangle).
    /// </summary>
    private static int Cut(ReadOnlySpan<Vector2> from, int n, Span<Vector2> to, Vector2 normal, float limit)
    {
        var m = 0;
        for (var i = 0; i < n; i++)
        {
            var p = from[i];
            var q = from[(i + 1) % n];
            var dp = Vector2.Dot(p, normal) - limit;
            var dq = Vector2.Dot(q, normal) - limit;
            var crosses = (dp < 0 && dq > 0) || (dp > 0 && dq < 0);
            if (m + (dp <= 0 ? 1 : 0) + (crosses ? 1 : 0) > to.Length)
            {
                return -1;
            }

            if (dp <= 0)
            {
                to[m++] = p;
            }

            if (crosses)
            {
                to[m++] = p + ((q - p) * (dp / (dp - dq)));
            }
        }

        return m;
    }

    private static float Area(ReadOnlySpan<Vector2> p)
    {
        var sum = 0f;
        for (var i = 0; i < p.Length; i++)
        {
            var q = p[(i + 1) % p.Length];
            sum += (p[i].X * q.Y) - (q.X * p[i].Y);
        }

        return MathF.Abs(sum) / 2;
    }
}
