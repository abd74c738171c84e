using Hexfill.Desktop.Rendering;
using Hexfill.Desktop.Tests.Storage;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using RectangleF = System.Drawing.RectangleF;

namespace Hexfill.Desktop.Tests.Rendering;

public sealed class ExactSpritesTests
{
    private const string Board = "ui/board_bg";
    private const string Cell = "cells/night/empty";

    private readonly RecordingLog log = new();
    private readonly List<(string name, int width, int height)> asked = [];
    private readonly List<(int width, int height)> uploaded = [];
    private Func<string, int, int, byte[]?>? draw;

    /// <summary>Sprites drawn one colour each, straight away (the worker's part runs at once), uploaded as textures of their size.</summary>
    private ExactSprites Make(Func<Action, Task>? run = null) =>
        new(Rasterise, name => name != "ui/glow", Upload, log, run ?? (a =>
        {
            a();
            return Task.CompletedTask;
        }));

    private byte[]? Rasterise(string name, int width, int height)
    {
        lock (asked)
        {
            asked.Add((name, width, height));
        }

        return draw is null ? new byte[width * height * 4] : draw(name, width, height);
    }

    private Texture2D Upload(int width, int height, byte[] pixels)
    {
        Assert.Equal(width * height * 4, pixels.Length);
        uploaded.Add((width, height));
        return SamplingTests.Fake(width, height);
    }

    /// <summary>One frame: each drawer over its rectangle, the placements the sprites got.</summary>
    private static bool[] Frame(ExactSprites sprites, params (object owner, string name, RectangleF bounds)[] drawn)
    {
        sprites.NextFrame();
        var result = new bool[drawn.Length];
        for (var i = 0; i < drawn.Length; i++)
        {
            result[i] = sprites.TryPlace(drawn[i].owner, drawn[i].name, drawn[i].bounds, out _, out _);
        }

        sprites.FrameBuilt();
        return result;
    }

    [Fact]
    public void A_sprite_held_still_is_drawn_at_whole_pixels_from_a_copy_of_its_drawn_size_texel_for_pixel()
    {
        var sprites = Make();
        var board = new object();
        var at = new RectangleF(17.3f, 180.6f, 505.6f, 505.6f);
        Assert.Equal([false], Frame(sprites, (board, Board, at)));
        Assert.Empty(asked);

        // The second frame at the same rectangle asks for it; the copy goes up at the start of the next one.
        Assert.Equal([false], Frame(sprites, (board, Board, at)));
        Assert.Equal([(Board, 505, 505)], asked);
        sprites.NextFrame();
        Assert.True(sprites.TryPlace(board, Board, at, out var window, out var texel));
        Assert.Equal(new Rectangle(18, 181, 505, 505), window);
        Assert.Equal([(505 + 1, 505 + 1)], uploaded);

        // The shape (a hexagon outline and the plain rectangle) lies on the texture texel for pixel, so it is
        // point sampled; its centre is within half a pixel of where the filter drew it, its edges within a
        // pixel, and it covers no more than the sprite did.
        var tex = sprites.Texture!;
        var hexagon = new System.Numerics.Vector2[] { new(0.25f, 0), new(0.75f, 0), new(1, 0.5f), new(0.75f, 1), new(0.25f, 1), new(0, 0.5f) };
        var corners = new System.Numerics.Vector2[] { new(0, 0), new(1, 0), new(1, 1), new(0, 1) };
        foreach (var (outline, fractions) in new[] { (hexagon, hexagon), (null, corners) })
        {
            var shape = ExactSprites.Shape(window, texel, tex.Width, tex.Height, outline, Color.White, new VertexPositionColorTexture[16]);
            Assert.Equal(QuadBatcher.Sampling.Point, QuadBatcher.SamplingOf(tex, shape));
            for (var i = 0; i < shape.Length; i++)
            {
                Assert.InRange(shape[i].Position.X - (at.X + (fractions[i].X * at.Width)), -1f, 1f);
                Assert.InRange(shape[i].Position.Y - (at.Y + ((1 - fractions[i].Y) * at.Height)), -1f, 1f);
            }
        }

        var centre = new Vector2(window.X + (window.Width / 2f), window.Y + (window.Height / 2f));
        Assert.InRange(Vector2.Distance(centre, new Vector2(at.X + (at.Width / 2), at.Y + (at.Height / 2))), 0, 0.5f * MathF.Sqrt(2));
        Assert.InRange(window.Width * window.Height, 0, at.Width * at.Height);
    }

    [Fact]
    public void What_moves_or_changes_size_is_drawn_from_the_atlas_and_never_rasterised()
    {
        var sprites = Make();
        object still = new(), tween = new(), mover = new(), late = new();
        var cell = new RectangleF(100, 100, 49.6f, 57.4f);
        for (var i = 0; i < 40; i++)
        {
            // A tween grows a cell a little every frame; another cell of the board's size glides across it.
            var grown = new RectangleF(300, 300, 30 + (i * 0.3f), 35 + (i * 0.3f));
            var glide = cell with { X = 200 + (i * 0.7f) };
            var placed = Frame(sprites, (still, Cell, cell), (tween, Cell, grown), (mover, Cell, glide));
            Assert.Equal([i >= 2, false, false], placed);
        }

        Assert.Equal([(Cell, 49, 57)], asked);

        // A drawer that has just appeared at a size there is a copy of is drawn from it at once (a preview on a
        // cell), and as soon as it moves it goes back to the atlas.
        Assert.Equal([true, true], Frame(sprites, (still, Cell, cell), (late, Cell, cell with { X = 400 })));
        Assert.Equal([true, false], Frame(sprites, (still, Cell, cell), (late, Cell, cell with { X = 401.5f })));

        // Sprites that are not worth a copy, and sizes too small to cost the filter much, are never asked for.
        var glow = new object();
        for (var i = 0; i < 5; i++)
        {
            Assert.Equal([false, false], Frame(sprites, (glow, "ui/glow", new RectangleF(0, 0, 750, 750)), (tween, Cell, new RectangleF(0, 0, 12, 14))));
        }

        Assert.Single(asked);
    }

    [Fact]
    public void Sizes_no_longer_shown_are_let_go_and_with_none_left_the_texture()
    {
        var sprites = Make();
        object board = new(), cell = new();
        var boardAt = new RectangleF(10, 10, 500, 500);
        var cellAt = new RectangleF(60, 60, 50, 58);
        Frame(sprites, (board, Board, boardAt), (cell, Cell, cellAt));
        Frame(sprites, (board, Board, boardAt), (cell, Cell, cellAt));
        Frame(sprites);
        Assert.Equal(2, sprites.Placed.Count);

        // The window is resized: the cells are drawn at a new size, the board is gone (the home screen, say).
        var smaller = cellAt with { Width = 40, Height = 46 };
        for (var i = 0; i < ExactSprites.DropAfter + 2; i++)
        {
            Frame(sprites, (cell, Cell, smaller));
        }

        Assert.Equal([new ExactSprites.SpriteSize(Cell, 40, 46)], sprites.Placed.Keys);
        Assert.Equal((41, 47), uploaded[^1]);

        for (var i = 0; i < ExactSprites.DropAfter + 2; i++)
        {
            Frame(sprites);
        }

        Assert.Empty(sprites.Placed);
        Assert.Null(sprites.Texture);
        Assert.Equal(0, sprites.Tracked);
    }

    [Fact]
    public void Sprites_that_cannot_be_drawn_or_do_not_fit_stay_on_the_atlas_and_are_not_asked_for_again()
    {
        var sprites = Make();
        var broken = "cells/night/broken";
        var thrown = "cells/night/thrown";
        draw = (name, w, h) => name == broken ? null : name == thrown ? throw new IOException("disk gone") : new byte[w * h * 4];
        object a = new(), b = new(), c = new(), d = new();
        var drawn = new[] { (a, Board, new RectangleF(0, 0, 2000, 2000)), (b, Cell, new RectangleF(0, 0, 1500, 1500)), (c, broken, new RectangleF(0, 0, 50, 58)), (d, Cell, new RectangleF(0, 0, 50, 58)) };
        for (var i = 0; i < 10; i++)
        {
            Frame(sprites, drawn);
        }

        // The largest fits the bounds; the next one would take them past them (it is not even drawn) and the
        // broken one draws nothing, but the small cell still fits. The two left out are not asked for again.
        Assert.Equal([new ExactSprites.SpriteSize(Board, 2000, 2000), new ExactSprites.SpriteSize(Cell, 50, 58)], sprites.Placed.Keys.OrderByDescending(k => k.width));
        Assert.InRange(sprites.Texture!.Width * (long)sprites.Texture.Height, 0, ExactSprites.MaxPixels);
        Assert.Equal([Board, broken, Cell], asked.Select(x => x.name));

        // A sprite whose drawing throws is logged and left to the atlas; the others keep their copies.
        var e = new object();
        (object, string, RectangleF)[] more = [.. drawn, (e, thrown, new RectangleF(0, 0, 50, 58))];
        for (var i = 0; i < 8; i++)
        {
            Assert.Equal([true, false, false, true, false], Frame(sprites, more));
        }

        Assert.Contains(log.Lines, l => l.Contains("disk gone", StringComparison.Ordinal));
        Assert.Single(asked, x => x.name == thrown);
        Assert.Equal(2, sprites.Placed.Count);
    }

    [Fact]
    public void A_sheet_made_for_art_that_was_replaced_meanwhile_is_thrown_away()
    {
        Action? pending = null;
        var sprites = Make(a =>
        {
            pending = a;
            return Task.CompletedTask;
        });
        var cell = new object();
        var at = new RectangleF(60, 60, 50, 58);
        Frame(sprites, (cell, Cell, at));
        Frame(sprites, (cell, Cell, at));
        Assert.True(sprites.Building);

        // A theme switch replaces the atlas while the worker draws: what it drew is not shown, and the
        // sprite is asked for anew.
        sprites.Clear();
        pending!();
        pending = null;
        Assert.Equal([false], Frame(sprites, (cell, Cell, at)));
        Assert.Empty(uploaded);
        Assert.NotNull(pending);
        pending();
        Assert.Equal([true], Frame(sprites, (cell, Cell, at)));
        Assert.Single(uploaded);
    }

    [Fact]
    public void A_steady_frame_of_a_board_and_its_cells_allocates_nothing()
    {
        var sprites = Make();
        var drawn = new (object owner, string name, RectangleF bounds)[82];
        drawn[0] = (new object(), Board, new RectangleF(17.3f, 180.6f, 505.6f, 505.6f));
        for (var i = 1; i < drawn.Length; i++)
        {
            drawn[i] = (new object(), i % 3 == 0 ? "cells/night/b1" : Cell, new RectangleF(30 + (i % 9 * 55.4f), 200 + (i / 9 * 48.2f), 49.6f, 57.4f));
        }

        for (var i = 0; i < 70; i++)
        {
            Frame(sprites, drawn);
        }

        // In blocks of frames: a cost of the frame shows in every block. The runtime recompiling a method
        // while the test suite runs in parallel makes one-off allocations of its own on this thread (gone
        // with tiered compilation off); one block with such is not what this checks.
        var placedAll = true;
        var allocating = 0;
        var total = 0L;
        for (var block = 0; block < 5; block++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 14; i++)
            {
                sprites.NextFrame();
                foreach (var (owner, name, bounds) in drawn)
                {
                    placedAll &= sprites.TryPlace(owner, name, bounds, out _, out _);
                }

                sprites.FrameBuilt();
            }

            var used = GC.GetAllocatedBytesForCurrentThread() - before;
            total += used;
            allocating += used > 0 ? 1 : 0;
        }

        Assert.True(allocating <= 1, $"{allocating} of five blocks allocated, {total} bytes in all");
        Assert.True(placedAll);
        Assert.Equal(3, sprites.Placed.Count);
    }
}
