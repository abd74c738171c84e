using System.Diagnostics;
using System.Runtime.InteropServices;
using Hexfill.Desktop.Art;
using Hexfill.Engine.Ports;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using RectangleF = System.Drawing.RectangleF;

namespace Hexfill.Desktop.Rendering;

/// <summary>
/// Sprites drawn large and steady (the board and its cells) rasterised from their art at the whole-pixel
/// size they are drawn at, in a small texture of their own. Drawn at whole pixels they lie on the window
/// texel for pixel and are point sampled: the layout draws them at sizes the atlas's scale does not have,
/// so from the atlas every one of their pixels goes through the filter, which a software driver pays for
/// dearly. Snapped to whole pixels a sprite's centre moves by at most half a pixel.
/// <para>
/// A drawer (an image, a sprite renderer) is steady once it covers the same window rectangle two frames
/// running; only then is its size asked for, so a tween's passing sizes are never rasterised. The
/// sprites are drawn on a worker and swapped in at the start of a frame; until then, and for anything
/// that moves, is scaled or turned, the atlas draws them with the filter. A size no drawer has shown for
/// <see cref="DropAfter"/> frames is let go with the next texture, and with none left the texture itself.
/// </para>
/// </summary>
internal sealed class ExactSprites : IDisposable
{
    /// <summary>Frames in a row at the same rectangle before a drawer's size is asked for.</summary>
    internal const int SteadyFrames = 2;

    /// <summary>Frames built without a size shown before it is let go (about 2 s drawing, 12 s at rest).</summary>
    internal const int DropAfter = 120;

    /// <summary>Sides below this are left to the atlas: a small sprite costs the filter little.</summary>
    internal const int MinSide = 16;

    /// <summary>The texture's bounds: a 4K window's board is about 2 000 pixels across.</summary>
    internal const int MaxTextureSide = 4096;

    internal const long MaxPixels = 2048L * 2560;

    private const float SizeSlack = 1f / 64;

    // A pixel between sprites keeps a rounding at an edge from reaching a neighbour.
    private const int Gap = 1;

    private readonly Func<string, int, int, byte[]?>? rasterise;
    private readonly Func<string, bool> wants;
    private readonly Func<int, int, byte[], Texture2D> upload;
    private readonly Func<Action, Task> run;
    private readonly ILog log;
    private readonly Dictionary<object, Track> tracks = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<SpriteSize, int> shown = [];
    private readonly HashSet<SpriteSize> refused = [];
    private Dictionary<SpriteSize, Point> placed = [];
    private Sheet? ready;
    private bool building;
    private int generation;
    private int frame;

    /// <param name="rasterise">Draws a sprite by name at a size (premultiplied RGBA); none: nothing is ever asked for.</param>
    /// <param name="wants">Whether a sprite is worth a copy; the rest always come from the atlas.</param>
    /// <param name="upload">Makes the texture of a finished sheet, on the thread that draws.</param>
    /// <param name="run">Starts the rasterising; a worker by default.</param>
    public ExactSprites(Func<string, int, int, byte[]?>? rasterise, Func<string, bool> wants, Func<int, int, byte[], Texture2D> upload, ILog log, Func<Action, Task>? run = null)
    {
        this.rasterise = rasterise;
        this.wants = wants;
        this.upload = upload;
        this.log = log;
        this.run = run ?? Task.Run;
    }

    /// <summary>The texture the sprites are in, or null while there are none.</summary>
    public Texture2D? Texture { get; private set; }

    /// <summary>The sizes in the texture and where each lies in it.</summary>
    internal IReadOnlyDictionary<SpriteSize, Point> Placed => placed;

    /// <summary>Whether a sheet is being rasterised.</summary>
    internal bool Building => building;

    /// <summary>Drawers followed; those not drawn for a while are forgotten.</summary>
    internal int Tracked => tracks.Count;

    /// <summary>A sprite at a size in whole pixels.</summary>
    internal readonly record struct SpriteSize(string name, int width, int height);

    private struct Track
    {
        public RectangleF bounds;
        public int frame;
        public int steady;
    }

    private sealed record Sheet(int generation, int width, int height, byte[] pixels, Dictionary<SpriteSize, Point> placed, List<SpriteSize> refused, long milliseconds);

    /// <summary>Starts a frame: a sheet finished since the last one goes up now.</summary>
    public void NextFrame()
    {
        frame++;
        if (Interlocked.Exchange(ref ready, null) is { } sheet)
        {
            building = false;
            if (sheet.generation == generation)
            {
                Apply(sheet);
            }
        }
    }

    /// <summary>
    /// Where to draw a sprite that <paramref name="owner"/> draws upright over <paramref name="bounds"/> (window
    /// pixels): true with its whole-pixel rectangle in the window and the same rectangle's place in
    /// <see cref="Texture"/>, when the drawer holds still (or has just appeared) and its size is rasterised.
    /// </summary>
    public bool TryPlace(object owner, string name, RectangleF bounds, out Rectangle window, out Point texel)
    {
        window = default;
        texel = default;
        if (rasterise is null || !wants(name))
        {
            return false;
        }

        ref var t = ref CollectionsMarshal.GetValueRefOrAddDefault(tracks, owner, out var known);
        var appeared = !known || t.frame < frame - 1;
        var still = known && t.frame >= frame - 1 && t.bounds == bounds;

        // Drawn twice in one frame (never by the game's drawers) counts once.
        if (!known || t.frame != frame)
        {
            t.steady = still ? t.steady + 1 : 0;
        }

        t.bounds = bounds;
        t.frame = frame;
        // Whole pixels no larger than the layout's (a float's error below a whole one aside), so a copy
        // never covers more of the window than the sprite did.
        var w = (int)MathF.Floor(bounds.Width + SizeSlack);
        var h = (int)MathF.Floor(bounds.Height + SizeSlack);
        if (w < MinSide || h < MinSide || w > MaxTextureSide || h > MaxTextureSide)
        {
            return false;
        }

        var key = new SpriteSize(name, w, h);
        var has = placed.TryGetValue(key, out texel);
        if (t.steady + 1 >= SteadyFrames)
        {
            shown[key] = frame;
        }

        if (!has || !(still || appeared))
        {
            return false;
        }

        shown[key] = frame;
        // Centred on where the layout puts it: the centre moves by at most half a pixel, an edge by less
        // than a pixel (that half and half of what the size lost).
        window = new Rectangle((int)MathF.Round(bounds.X + ((bounds.Width - w) / 2)), (int)MathF.Round(bounds.Y + ((bounds.Height - h) / 2)), w, h);
        return true;
    }

    /// <summary>
    /// The shape to draw a placed sprite with: its outline (fractions of its rectangle from the lower-left;
    /// the rectangle when null) over <paramref name="window"/>, each point on the same place of the sprite's
    /// rectangle at <paramref name="texel"/>, so the texture lies on the window texel for pixel.
    /// </summary>
    public static ReadOnlySpan<VertexPositionColorTexture> Shape(Rectangle window, Point texel, int textureWidth, int textureHeight,
        System.Numerics.Vector2[]? outline, Color color, VertexPositionColorTexture[] into)
    {
        var n = outline?.Length ?? 4;
        for (var i = 0; i < n; i++)
        {
            var (fx, fy) = outline is null ? Corner(i) : (outline[i].X, outline[i].Y);
            float x = fx * window.Width, y = (1 - fy) * window.Height;
            into[i] = new VertexPositionColorTexture(new Vector3(window.X + x, window.Y + y, 0), color,
                new Vector2((texel.X + x) / textureWidth, (texel.Y + y) / textureHeight));
        }

        return into.AsSpan(0, n);
    }

    private static (float X, float Y) Corner(int i) => i switch { 0 => (0, 0), 1 => (1, 0), 2 => (1, 1), _ => (0, 1) };

    /// <summary>Ends a frame: asks for sizes newly shown and lets go of those no longer shown.</summary>
    public void FrameBuilt()
    {
        if ((frame & 31) == 0)
        {
            Forget();
        }

        if (building || rasterise is null)
        {
            return;
        }

        // A size shown this frame that is not in the texture, or one in it that has not shown for a while.
        var change = false;
        foreach (var (key, last) in shown)
        {
            change |= last == frame && !placed.ContainsKey(key) && !refused.Contains(key);
        }

        foreach (var (key, _) in placed)
        {
            change |= !shown.TryGetValue(key, out var last) || last < frame - DropAfter;
        }

        if (!change)
        {
            return;
        }

        var keys = new List<SpriteSize>();
        foreach (var (key, last) in shown)
        {
            if (last >= frame - DropAfter && !refused.Contains(key))
            {
                keys.Add(key);
            }
        }

        if (keys.Count == 0)
        {
            placed = [];
            Texture?.Dispose();
            Texture = null;
            return;
        }

        Start(keys, rasterise);
    }

    // Apart, so that its closure is made only when a sheet is started, not in every frame's call.
    private void Start(List<SpriteSize> keys, Func<string, int, int, byte[]?> draw)
    {
        building = true;
        var of = generation;
        _ = run(() => Volatile.Write(ref ready, Build(keys, of, draw)));
    }

    /// <summary>Lets go of every sprite (the art changed: a theme switch or a new scale); they are asked for again.</summary>
    public void Clear()
    {
        generation++;
        placed = [];
        shown.Clear();
        refused.Clear();
        Texture?.Dispose();
        Texture = null;
    }

    private void Forget()
    {
        foreach (var (owner, t) in tracks)
        {
            if (t.frame < frame - 32)
            {
                tracks.Remove(owner);
            }
        }

        foreach (var (key, last) in shown)
        {
            if (last < frame - DropAfter && !placed.ContainsKey(key))
            {
                shown.Remove(key);
            }
        }

        // Each window size a player resizes through leaves a few; they are only a reason not to ask again.
        if (refused.Count > 256)
        {
            refused.Clear();
        }
    }

    private void Apply(Sheet sheet)
    {
        refused.UnionWith(sheet.refused);
        var next = sheet.placed.Count > 0 ? upload(sheet.width, sheet.height, sheet.pixels) : null;
        Texture?.Dispose();
        Texture = next;
        placed = sheet.placed;
        log.Log($"Renderer: {sheet.placed.Count} sprites rasterised at the size they are drawn, {sheet.width}x{sheet.height} in {sheet.milliseconds} ms"
            + (sheet.refused.Count > 0 ? $"; {sheet.refused.Count} left to the atlas" : ""));
    }

    /// <summary>Rasterises the sizes asked for and packs them into one sheet; what does not fit or cannot be drawn is refused.</summary>
    private Sheet Build(List<SpriteSize> keys, int of, Func<string, int, int, byte[]?> draw)
    {
        var clock = Stopwatch.StartNew();
        var refusedNow = new List<SpriteSize>();
        try
        {
            // The largest first, each kept when it still fits the bounds: what is left out is small and
            // costs the filter least.
            keys.Sort((a, b) => ((long)b.width * b.height).CompareTo((long)a.width * a.height));
            var art = new List<(SpriteSize key, byte[] pixels)>(keys.Count);
            var sizes = new List<(int width, int height)>(keys.Count);
            var positions = new (int x, int y)[keys.Count];
            var (width, height) = (0, 0);
            foreach (var key in keys)
            {
                sizes.Add((key.width + Gap, key.height + Gap));
                var (w, h) = AtlasPacker.Pack(sizes, positions.AsSpan(0, sizes.Count), MaxTextureSide, MaxPixels);
                if (w == 0 || DrawOne(draw, key) is not { } pixels)
                {
                    sizes.RemoveAt(sizes.Count - 1);
                    refusedNow.Add(key);
                    continue;
                }

                art.Add((key, pixels));
                (width, height) = (w, h);
            }

            // The places of the sprites kept, packed together once more.
            if (art.Count > 0)
            {
                (width, height) = AtlasPacker.Pack(sizes, positions.AsSpan(0, sizes.Count), MaxTextureSide, MaxPixels);
            }

            var sheet = new byte[width * height * 4];
            var at = new Dictionary<SpriteSize, Point>(art.Count);
            for (var i = 0; i < art.Count; i++)
            {
                var (key, pixels) = art[i];
                var (x, y) = positions[i];
                for (var row = 0; row < key.height; row++)
                {
                    pixels.AsSpan(row * key.width * 4, key.width * 4).CopyTo(sheet.AsSpan((((y + row) * width) + x) * 4));
                }

                at[key] = new Point(x, y);
            }

            return new Sheet(of, width, height, sheet, at, refusedNow, clock.ElapsedMilliseconds);
        }
        catch (Exception e)
        {
            log.Log($"Renderer: the sprites at the size they are drawn could not be made, the atlas draws them: {e.Message}");
            refusedNow.AddRange(keys);
            return new Sheet(of, 0, 0, [], [], refusedNow, clock.ElapsedMilliseconds);
        }
    }

    private byte[]? DrawOne(Func<string, int, int, byte[]?> draw, SpriteSize key)
    {
        try
        {
            return draw(key.name, key.width, key.height) is { } pixels && pixels.Length == key.width * key.height * 4 ? pixels : null;
        }
        catch (Exception e)
        {
            log.Log($"Renderer: {key.name} could not be drawn at {key.width}x{key.height}, the atlas draws it: {e.Message}");
            return null;
        }
    }

    public void Dispose()
    {
        generation++;
        Texture?.Dispose();
        Texture = null;
    }
}
