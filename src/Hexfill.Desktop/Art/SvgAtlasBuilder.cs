using System.Buffers.Binary;
using System.Diagnostics;
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Hexfill.Engine;
using Hexfill.Engine.Ports;
using SkiaSharp;
using Svg.Skia;

namespace Hexfill.Desktop.Art;

/// <summary>
/// Turns the SVG files of the art folder into one atlas at the window's scale. The result is cached in
/// the data folder under a key made of every file's bytes and the scale, so a warm start only reads
/// the cached pixels back.
/// </summary>
public static class SvgAtlasBuilder
{
    // Pixels around each sprite: the edge is repeated into them so filtering never picks up a neighbour.
    private const int Pad = 2;

    /// <summary>
    /// The art scale for an interface of the given height in pixels, rounded up to a sixteenth so that
    /// small resizes reuse the atlas.
    /// </summary>
    public static float ScaleFor(int fittedHeight, float referenceHeight)
    {
        var exact = Math.Max(1, fittedHeight) / referenceHeight;
        return Math.Clamp(MathF.Ceiling(exact * 16f) / 16f, 1f / 16f, 4f);
    }

    /// <summary>
    /// The largest texture side the atlas uses. Every desktop GPU the game runs on takes 8192; a window so
    /// tall that the art would need more gets the art at a lower scale, drawn larger.
    /// </summary>
    public const int DefaultMaxTextureSize = 8192;

    /// <summary>
    /// The most pixels the atlas takes (32 MB): past about 1.4 times the reference height the art is not
    /// rasterised finer, it is drawn larger, so a 4K window does not hold 64 MB of art in memory and on the GPU.
    /// </summary>
    public const long DefaultMaxPixels = 4096L * 2048;

    /// <summary>
    /// Builds the atlas, or reads it from <paramref name="cacheFolder"/> when the art and scale match. When
    /// the art at <paramref name="scale"/> would not fit one texture of <paramref name="maxTextureSize"/>,
    /// it is rasterised at the largest sixteenth below that fits; the regions say the scale it has, and
    /// the atlas still answers to the scale asked for.
    /// </summary>
    /// <param name="catalog">The art folder's sprites when they were read already; read here otherwise.</param>
    /// <param name="selection">The sprites packed: the whole folder when null. Each selection has a cache of its own.</param>
    /// <param name="waitForCache">
    /// False returns a rasterised atlas before it is written to the cache, which is then written on a worker:
    /// the first frame of a cold start need not wait for the disk.
    /// </param>
    public static AtlasImage Build(string artFolder, float scale, string? cacheFolder, ILog log, SpriteCatalog? catalog = null, int maxTextureSize = DefaultMaxTextureSize,
        long maxPixels = DefaultMaxPixels, AtlasSelection? selection = null, bool waitForCache = true)
    {
        var clock = Stopwatch.StartNew();
        selection ??= AtlasSelection.All;
        var files = ReadArt(artFolder, catalog, selection, log);
        var (artScale, layout) = FittingScale(files, scale, maxTextureSize, maxPixels);
        if (artScale < scale)
        {
            log.Log($"Art atlas: scale {Format(scale)} does not fit a {maxTextureSize} texture of at most {maxPixels >> 20} M pixels; the art is rasterised at {Format(artScale)} and drawn larger");
        }

        var key = CacheKey(files, artScale, selection);
        var of = selection.Name.Length > 0 ? $" for {selection.Name}" : "";
        if (cacheFolder is not null && AtlasCache.TryLoad(cacheFolder, artScale, key, out var cached, selection.Name))
        {
            log.Log($"Art atlas: {cached.Regions.Count - 1} sprites{of} at scale {Format(artScale)} read from the cache in {clock.ElapsedMilliseconds} ms");
            return Finish(cached, scale, files, selection);
        }

        var atlas = Rasterise(files, artScale, log, layout);
        log.Log($"Art atlas: {files.Count} sprites{of} at scale {Format(artScale)} rasterised into {atlas.Width}x{atlas.Height} in {clock.ElapsedMilliseconds} ms");
        if (cacheFolder is not null && waitForCache)
        {
            AtlasCache.Save(cacheFolder, artScale, key, atlas, log, selection: selection.Name);
        }
        else if (cacheFolder is not null)
        {
            _ = Task.Run(() => AtlasCache.Save(cacheFolder, artScale, key, atlas, log, selection: selection.Name));
        }

        return Finish(atlas, scale, files, selection);
    }

    /// <summary>The atlas as the renderer gets it: answering to the scale asked for, with its opaque centres and outlines found.</summary>
    private static AtlasImage Finish(AtlasImage atlas, float scale, List<ArtFile> files, AtlasSelection selection) =>
        new(atlas.Width, atlas.Height, atlas.Pixels, new Dictionary<string, AtlasRegion>(atlas.Regions), scale, atlas.FromCache)
        {
            OpaqueCentres = OpaqueCentres(atlas, files),
            Outlines = SpriteOutline.FindAll(atlas),
            Selection = selection,
        };

    private static HashSet<string> OpaqueCentres(AtlasImage atlas, List<ArtFile> files)
    {
        var result = new HashSet<string>(StringComparer.Ordinal);
        foreach (var f in files)
        {
            var s = f.sprite;
            if (!s.hasBorder || !atlas.Regions.TryGetValue(f.name, out var r))
            {
                continue;
            }

            // The centre slice in atlas pixels (top-left origin), one pixel wider all round.
            var x0 = Math.Max(r.X, r.X + (int)MathF.Floor(s.border.X * r.ScaleX) - 1);
            var x1 = Math.Min(r.X + r.Width, r.X + r.Width - (int)MathF.Floor(s.border.Z * r.ScaleX) + 1);
            var y0 = Math.Max(r.Y, r.Y + (int)MathF.Floor(s.border.W * r.ScaleY) - 1);
            var y1 = Math.Min(r.Y + r.Height, r.Y + r.Height - (int)MathF.Floor(s.border.Y * r.ScaleY) + 1);
            if (x1 <= x0 || y1 <= y0)
            {
                continue;
            }

            var opaque = true;
            for (var y = y0; opaque && y < y1; y++)
            {
                for (var x = x0; x < x1; x++)
                {
                    if (atlas.Pixels[(((y * atlas.Width) + x) * 4) + 3] != 255)
                    {
                        opaque = false;
                        break;
                    }
                }
            }

            if (opaque)
            {
                result.Add(f.name);
            }
        }

        return result;
    }

    /// <summary>Where each sprite goes (slot 0 the white block, then the files in order) in a texture of the size given.</summary>
    private sealed record Layout(int width, int height, (int x, int y)[] positions);

    /// <summary>
    /// The sixteenth nearest below <paramref name="scale"/> (or itself) at which all the art packs into one
    /// texture within the limits, and the packing found there; no packing when none fits.
    /// </summary>
    private static (float scale, Layout? layout) FittingScale(List<ArtFile> files, float scale, int maxTextureSize, long maxPixels)
    {
        var sizes = new List<(int width, int height)>(files.Count + 1);
        for (var s = scale; ; s = (MathF.Ceiling(s * 16f) - 1f) / 16f)
        {
            if (!(s > 1f / 16f))
            {
                return (Math.Min(scale, 1f / 16f), null);
            }

            sizes.Clear();
            sizes.Add(WhiteSize);
            foreach (var f in files)
            {
                var (w, h) = PixelSize(f.sprite, s);
                sizes.Add((w + (2 * Pad), h + (2 * Pad)));
            }

            var positions = new (int x, int y)[sizes.Count];
            var (width, height) = AtlasPacker.Pack(sizes, positions, maxTextureSize, maxPixels);
            if (width > 0)
            {
                return (s, new Layout(width, height, positions));
            }
        }
    }

    private static readonly (int width, int height) WhiteSize = (4 + (2 * Pad), 4 + (2 * Pad));

    private static (int width, int height) PixelSize(Sprite sprite, float scale) =>
        (Math.Max(1, (int)MathF.Round(sprite.width * scale)), Math.Max(1, (int)MathF.Round(sprite.height * scale)));

    private static string Format(float scale) => scale.ToString("0.###", CultureInfo.InvariantCulture);

    /// <summary>One art file: its sprite name, its bytes, and the size and borders read from its header.</summary>
    internal sealed record ArtFile(string name, byte[] bytes, Sprite sprite);

    private static List<ArtFile> ReadArt(string artFolder, SpriteCatalog? catalog, AtlasSelection selection, ILog log)
    {
        // The catalogue decides which files are sprites and what they are called; the atlas follows it.
        if (catalog is null)
        {
            catalog = new SpriteCatalog();
            catalog.LoadSvgFolder(artFolder, log.Log);
        }

        var sprites = catalog.All.Where(s => selection.Holds(s.name)).ToList();
        sprites.Sort((a, b) => string.CompareOrdinal(a.name, b.name));
        var result = new List<ArtFile>(sprites.Count);
        foreach (var sprite in sprites)
        {
            try
            {
                result.Add(new ArtFile(sprite.name, File.ReadAllBytes(Path.Combine(artFolder, sprite.name + ".svg")), sprite));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Log($"Art file {sprite.name}.svg is unreadable and was skipped: {e.Message}");
            }
        }

        return result;
    }

    // FNV over the art's bytes, not a cryptographic hash: the key only has to change when a file does, and
    // a warm start then loads no cryptography library at all (a few megabytes resident, a few milliseconds).
    private static string CacheKey(List<ArtFile> files, float scale, AtlasSelection selection)
    {
        var hash = AtlasCache.Fnv(AtlasCache.FnvBasis,
            Encoding.UTF8.GetBytes($"atlas v3 pad {Pad} scale {scale.ToString("R", CultureInfo.InvariantCulture)} of {selection.Name}\n"));
        Span<byte> length = stackalloc byte[4];
        foreach (var f in files)
        {
            hash = AtlasCache.Fnv(hash, Encoding.UTF8.GetBytes(f.name + "\n"));
            BinaryPrimitives.WriteInt32LittleEndian(length, f.bytes.Length);
            hash = AtlasCache.Fnv(hash, length);
            hash = AtlasCache.Fnv(hash, f.bytes);
        }

        return hash.ToString("x16", CultureInfo.InvariantCulture);
    }

    private static AtlasImage Rasterise(List<ArtFile> files, float scale, ILog log, Layout? layout)
    {
        // Slot 0 is the white block for solid fills; the art follows in file order. Each sprite is drawn to
        // the size it was packed at, so the packing that chose the scale places it.
        var bitmaps = new SKBitmap?[files.Count];
        Parallel.For(0, files.Count, i => bitmaps[i] = RasteriseOne(files[i], scale, log));

        if (layout is null)
        {
            log.Warn("Art atlas: the art does not fit in one texture; sprites are left out");
            foreach (var b in bitmaps)
            {
                b?.Dispose();
            }

            layout = new Layout(16, 16, [(0, 0)]);
            bitmaps = [];
        }

        var (width, height, positions) = layout;
        var pixels = new byte[width * height * 4];
        var regions = new Dictionary<string, AtlasRegion>(StringComparer.Ordinal);

        Span<uint> white = stackalloc uint[16];
        white.Fill(uint.MaxValue);
        var target = MemoryMarshal.Cast<byte, uint>(pixels.AsSpan());
        Blit(white, 4, 4, target, width, positions[0].x + Pad, positions[0].y + Pad);
        regions[AtlasImage.WhiteRegion] = new AtlasRegion(positions[0].x + Pad, positions[0].y + Pad, 4, 4, 1, 1);

        for (var i = 0; i < bitmaps.Length; i++)
        {
            using var b = bitmaps[i];
            if (b is null)
            {
                continue;
            }

            var (x, y) = (positions[i + 1].x + Pad, positions[i + 1].y + Pad);
            Blit(MemoryMarshal.Cast<byte, uint>(b.GetPixelSpan()), b.Width, b.Height, target, width, x, y);
            var s = files[i].sprite;
            regions[files[i].name] = new AtlasRegion(x, y, b.Width, b.Height, b.Width / s.width, b.Height / s.height);
        }

        return new AtlasImage(width, height, pixels, regions, scale, fromCache: false);
    }

    internal static SKBitmap? RasteriseOne(ArtFile file, float scale, ILog log)
    {
        var (w, h) = PixelSize(file.sprite, scale);
        return RasteriseOne(file, w, h, log);
    }

    /// <summary>One sprite drawn to fill <paramref name="width"/> by <paramref name="height"/> pixels; null when it cannot be drawn (logged).</summary>
    internal static SKBitmap? RasteriseOne(ArtFile file, int width, int height, ILog log)
    {
        try
        {
            var text = Encoding.UTF8.GetString(file.bytes);
            SvgElement document;
            try
            {
                document = SvgRootTag.ReadDocument(text);
            }
            catch (FormatException e)
            {
                log.Log($"Art file {file.name}.svg is not well-formed SVG and was skipped: {e.Message}");
                return null;
            }

            // Our own drawer knows what our art uses; anything else goes to the SVG library, which is only
            // loaded then (its set-up alone is about a tenth of a second).
            if (SvgDrawing.TryRead(document, out var unknown) is not { } drawing)
            {
                log.Log($"Art file {file.name}.svg uses {unknown}, which the art drawer does not know: the SVG library draws it");
                return RasteriseWithLibrary(file, text, width, height, log);
            }

            return Draw(file, width, height, drawing.Draw);
        }
        catch (Exception e)
        {
            log.Log($"Art file {file.name}.svg could not be drawn and was skipped: {e.Message}");
            return null;
        }
    }

    private static SKBitmap Draw(ArtFile file, int w, int h, Action<SKCanvas> draw)
    {
        var bitmap = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.Transparent);
        canvas.Scale(w / file.sprite.width, h / file.sprite.height);
        draw(canvas);
        canvas.Flush();
        return bitmap;
    }

    internal static SKBitmap? RasteriseWithLibrary(ArtFile file, string text, float scale, ILog log)
    {
        var (w, h) = PixelSize(file.sprite, scale);
        return RasteriseWithLibrary(file, text, w, h, log);
    }

    // Kept apart so that the library's assemblies are loaded only when a file needs them.
    [MethodImpl(MethodImplOptions.NoInlining)]
    internal static SKBitmap? RasteriseWithLibrary(ArtFile file, string text, int width, int height, ILog log)
    {
        using var svg = SKSvg.CreateFromSvg(text);
        if (svg.Picture is not { } picture)
        {
            log.Log($"Art file {file.name}.svg draws nothing and was skipped");
            return null;
        }

        return Draw(file, width, height, canvas => canvas.DrawPicture(picture));
    }

    /// <summary>Copies a sprite into the atlas and repeats its edge pixels into the padding around it.</summary>
    private static void Blit(ReadOnlySpan<uint> source, int w, int h, Span<uint> target, int stride, int x, int y)
    {
        for (var row = -Pad; row < h + Pad; row++)
        {
            var src = source.Slice(Math.Clamp(row, 0, h - 1) * w, w);
            var dst = target.Slice(((y + row) * stride) + x - Pad, w + (2 * Pad));
            dst[..Pad].Fill(src[0]);
            src.CopyTo(dst[Pad..]);
            dst[(Pad + w)..].Fill(src[w - 1]);
        }
    }
}
