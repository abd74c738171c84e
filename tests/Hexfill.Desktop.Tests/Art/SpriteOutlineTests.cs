using System.Numerics;
using Hexfill.Desktop.Art;

namespace Hexfill.Desktop.Tests.Art;

public sealed class SpriteOutlineTests
{
    private const int Stride = 160;

    // Shapes in a 100 x 90 region placed at (30, 20) of a larger atlas with other art around it.
    public static TheoryData<string, Func<float, float, bool>, float, float> Shapes => new()
    {
        // Flat-top hexagon filling the region: its outline is the hexagon, about three quarters of the square.
        { "flat hexagon", (x, y) => Hexagon(x - 50, y - 45, 50, flat: true), 0.72f, 0.82f },
        { "pointy hexagon", (x, y) => Hexagon(x - 50, y - 45, 44, flat: false), 0.6f, 0.8f },
        { "disc", (x, y) => ((x - 50) * (x - 50)) + ((y - 45) * (y - 45)) < 40 * 40, 0.55f, 0.8f },
        { "a small mark in a corner", (x, y) => x < 20 && y < 15, 0.02f, 0.06f },
    };

    private static bool Hexagon(float x, float y, float r, bool flat)
    {
        if (!flat)
        {
            (x, y) = (y, x);
        }

        var h = r * MathF.Sqrt(3) / 2;
        return MathF.Abs(y) < h && (MathF.Abs(x) * h) + (MathF.Abs(y) * r / 2) < r * h;
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_outline_keeps_a_texel_around_everything_shown_and_leaves_out_the_empty_corners(string name, Func<float, float, bool> shows, float minShare, float maxShare)
    {
        var region = new AtlasRegion(30, 20, 100, 90, 1, 1);
        var pixels = Atlas(region, shows);

        var outline = SpriteOutline.Find(pixels, Stride, region);

        Assert.NotNull(outline);
        Assert.InRange(outline.Length, 3, 16);
        var corners = outline.Select(p => new Vector2(p.X * region.Width, (1 - p.Y) * region.Height)).ToArray();
        var share = Area(corners) / (region.Width * region.Height);
        Assert.True(share >= minShare && share <= maxShare, $"{name}: the outline is {share:P0} of the rectangle");

        // Filtering reads the texels whose centres lie within one texel of a point drawn: every texel
        // next to a visible one must lie wholly inside.
        for (var y = 0; y < region.Height; y++)
        {
            for (var x = 0; x < region.Width; x++)
            {
                if (pixels[((region.Y + y) * Stride) + region.X + x] == 0)
                {
                    continue;
                }

                foreach (var c in new[] { new Vector2(x - 1, y - 1), new Vector2(x + 2, y - 1), new Vector2(x + 2, y + 2), new Vector2(x - 1, y + 2) })
                {
                    Assert.True(Inside(corners, Vector2.Clamp(c, Vector2.Zero, new Vector2(region.Width, region.Height))), $"{name}: texel ({x}, {y}) is not wholly inside the outline");
                }
            }
        }
    }

    [Theory]
    [InlineData("opaque all over", 100, 90, true)]
    [InlineData("nothing shown", 100, 90, false)]
    [InlineData("too small to gain", 6, 6, true)]
    public void A_sprite_its_rectangle_draws_as_well_has_no_outline(string name, int width, int height, bool shown)
    {
        var region = new AtlasRegion(30, 20, width, height, 1, 1);
        Assert.True(SpriteOutline.Find(Atlas(region, (_, _) => shown), Stride, region) is null, name);
    }

    /// <summary>An atlas whose texels outside the region are all visible, so a read past the region's edges shows.</summary>
    private static uint[] Atlas(AtlasRegion region, Func<float, float, bool> shows)
    {
        var pixels = new uint[Stride * 140];
        Array.Fill(pixels, 0xFF336699u);
        for (var y = 0; y < region.Height; y++)
        {
            for (var x = 0; x < region.Width; x++)
            {
                pixels[((region.Y + y) * Stride) + region.X + x] = shows(x + 0.5f, y + 0.5f) ? 0xFFFFFFFFu : 0u;
            }
        }

        return pixels;
    }

    private static float Area(Vector2[] p)
    {
        var sum = 0f;
        for (var i = 0; i < p.Length; i++)
        {
            var q = p[(i + 1) % p.Length];
            sum += (p[i].X * q.Y) - (q.X * p[i].Y);
        }

        return MathF.Abs(sum) / 2;
    }

    private static bool Inside(Vector2[] polygon, Vector2 point)
    {
        // Convex and in order: the point is on the same side of every edge (a hair of tolerance for rounding).
        var sign = 0;
        for (var i = 0; i < polygon.Length; i++)
        {
            var a = polygon[i];
            var b = polygon[(i + 1) % polygon.Length];
            var cross = ((b.X - a.X) * (point.Y - a.Y)) - ((b.Y - a.Y) * (point.X - a.X));
            if (MathF.Abs(cross) < 1e-3f)
            {
                continue;
            }

            var s = Math.Sign(cross);
            if (sign != 0 && s != sign)
            {
                return false;
            }

            sign = s;
        }

        return true;
    }
}
