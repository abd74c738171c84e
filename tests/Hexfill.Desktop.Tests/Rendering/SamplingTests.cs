using System.Reflection;
using System.Runtime.CompilerServices;
using FontStashSharp.Interfaces;
using Hexfill.Desktop.Rendering;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using RectangleF = System.Drawing.RectangleF;

namespace Hexfill.Desktop.Tests.Rendering;

public sealed class SamplingTests
{
    private const QuadBatcher.Sampling Point = QuadBatcher.Sampling.Point;
    private const QuadBatcher.Sampling Linear = QuadBatcher.Sampling.Linear;

    private static readonly Texture2D Atlas = Fake(512, 1512);
    private static readonly Texture2D GlyphPage = Fake(512, 512);

    /// <summary>A texture of a size without a device: the batcher only reads its size and identity.</summary>
    internal static Texture2D Fake(int width, int height)
    {
        var t = (Texture2D)RuntimeHelpers.GetUninitializedObject(typeof(Texture2D));
        foreach (var (field, value) in new[] { ("width", width), ("height", height) })
        {
            var f = typeof(Texture2D).GetField(field, BindingFlags.Instance | BindingFlags.NonPublic)
                ?? throw new InvalidOperationException($"MonoGame's Texture2D has no field {field} any more");
            f.SetValue(t, value);
        }

        Assert.Equal((width, height), (t.Width, t.Height));
        return t;
    }

    /// <summary>
    /// A shape given by its corners in window pixels, laid on the atlas by a mapping from window pixels to
    /// texels; the hexagon is an outline polygon as the sprites have.
    /// </summary>
    public static TheoryData<string, bool, Matrix3x2Data, QuadBatcher.Sampling> Shapes => new()
    {
        // Texels on pixels: texel = pixel + whole offset.
        { "a sprite at its size on whole pixels", false, new(1, 0, 0, 1, 90, 180), Point },
        { "its outline polygon the same way", true, new(1, 0, 0, 1, 90, 180), Point },
        { "mirrored, at its size", false, new(-1, 0, 0, 1, 300, 180), Point },
        { "off by a float's rounding", false, new(1, 0, 0, 1, 90.0001f, 180), Point },

        // Each of these puts pixel centres between texels: only the filter gives the right colour.
        { "a hundredth of a pixel off", false, new(1, 0, 0, 1, 90.01f, 180), Linear },
        { "half a pixel off (a tween)", true, new(1, 0, 0, 1, 90, 180.5f), Linear },
        { "drawn 4 % smaller than its texels (the board's cells)", true, new(1.04f, 0, 0, 1.04f, 90, 180), Linear },
        { "drawn twice its texels (scaled up)", false, new(0.5f, 0, 0, 0.5f, 90, 180), Linear },
        { "turned a quarter", false, new(0, 1, -1, 0, 300, 180), Linear },
        { "turned 30 degrees", true, new(0.866f, 0.5f, -0.5f, 0.866f, 90, 180), Linear },
    };

    /// <summary>texel = (pixel.x, pixel.y) * [m11 m12; m21 m22] + (dx, dy).</summary>
    public sealed record Matrix3x2Data(float M11, float M12, float M21, float M22, float Dx, float Dy);

    [Theory]
    [MemberData(nameof(Shapes))]
    public void A_shape_is_point_sampled_only_where_every_pixel_centre_falls_on_a_texel_centre(string name, bool outline, Matrix3x2Data map, QuadBatcher.Sampling expected)
    {
        Vector2[] corners = outline
            ? [.. Enumerable.Range(0, 6).Select(i => new Vector2(40 + (24 * MathF.Cos(i * MathF.PI / 3)), 60 + (24 * MathF.Sin(i * MathF.PI / 3))))]
            : [new(20, 30), new(52, 30), new(52, 62), new(20, 62)];
        var shape = corners.Select(p => new VertexPositionColorTexture(
            new Vector3(p, 0),
            Color.White,
            new Vector2(((p.X * map.M11) + (p.Y * map.M21) + map.Dx) / Atlas.Width, ((p.X * map.M12) + (p.Y * map.M22) + map.Dy) / Atlas.Height))).ToArray();

        Assert.True(expected == QuadBatcher.SamplingOf(Atlas, shape), name);
    }

    [Fact]
    public void The_batcher_gives_each_large_shape_its_filter_and_lets_small_ones_share()
    {
        var b = new QuadBatcher();
        b.Begin(540, 960, Color.Black);

        // A flat rectangle, a large sprite on whole pixels, another flat: one point-sampled call.
        b.AddFlat(Atlas, new RectangleF(0, 0, 300, 300), new Vector2(0.01f, 0.01f), Color.Navy);
        Quad(b, Atlas, new RectangleF(10, 10, 128, 128), new Vector2(100, 200), 1f);
        b.AddFlat(Atlas, new RectangleF(20, 20, 10, 10), new Vector2(0.01f, 0.01f), Color.White);

        // A sprite drawn larger over them: its own, filtered call, which a small sprite on whole pixels
        // over it joins, while a large one over that has a call of its own again.
        Quad(b, Atlas, new RectangleF(15, 15, 192, 192), new Vector2(100, 200), 128f / 192f);
        Quad(b, Atlas, new RectangleF(30, 30, 16, 16), new Vector2(100, 200), 1f);
        Quad(b, Atlas, new RectangleF(40, 40, 100, 100), new Vector2(100, 200), 1f);

        // Text on top: upright on whole pixels point sampled; a glyph grown by a tween makes that line's call filtered.
        IFontStashRenderer2 text = b;
        b.TextTransform = System.Numerics.Matrix3x2.CreateTranslation(12, 14);
        Glyph(text, new Vector2(4, 6), new Vector2(10, 20), new Vector2(30, 40));
        b.TextTransform = System.Numerics.Matrix3x2.CreateScale(1.2f) * System.Numerics.Matrix3x2.CreateTranslation(12, 14);
        Glyph(text, new Vector2(4, 6), new Vector2(10, 20), new Vector2(30, 40));
        b.End();

        // Indices: a flat rectangle has 24 (four pieces, to be cut around what covers it), a quad 6.
        Assert.Equal(
            [("atlas", Point, 24 + 6 + 24), ("atlas", Linear, 6 + 6), ("atlas", Point, 6), ("glyphs", Linear, 6 + 6)],
            b.Batches.ToArray().Select(x => (x.texture == Atlas ? "atlas" : "glyphs", x.sampling, x.indexCount)));
    }

    /// <summary>An upright sprite quad: a window rectangle showing texels from a corner, at texels per pixel.</summary>
    private static void Quad(QuadBatcher b, Texture2D tex, RectangleF r, Vector2 texel, float texelsPerPixel)
    {
        VertexPositionColorTexture V(float x, float y) => new(
            new Vector3(x, y, 0),
            Color.White,
            new Vector2((texel.X + ((x - r.Left) * texelsPerPixel)) / tex.Width, (texel.Y + ((y - r.Top) * texelsPerPixel)) / tex.Height));
        b.AddQuad(tex, V(r.Left, r.Top), V(r.Right, r.Top), V(r.Right, r.Bottom), V(r.Left, r.Bottom));
    }

    /// <summary>A glyph as the font library hands it over: at a text position, with its texels on the page at their size.</summary>
    private static void Glyph(IFontStashRenderer2 sink, Vector2 at, Vector2 size, Vector2 texel)
    {
        var page = GlyphPage;
        VertexPositionColorTexture V(float fx, float fy) => new(
            new Vector3(at.X + (fx * size.X), at.Y + (fy * size.Y), 0),
            Color.White,
            new Vector2((texel.X + (fx * size.X)) / page.Width, (texel.Y + (fy * size.Y)) / page.Height));
        var tl = V(0, 0);
        var tr = V(1, 0);
        var bl = V(0, 1);
        var br = V(1, 1);
        sink.DrawQuad(page, ref tl, ref tr, ref bl, ref br);
    }
}
