using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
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
    public static float ScaleFor(int fittedHeight, float referenceHeight = 1920f)
    {
        var exact = Math.Max(1, fittedHeight) / referenceHeight;
        return Math.Clamp(MathF.Ceiling(exact * 16f) / 16f, 1f / 16f, 4f);
    }

    /// <summary>Builds the atlas, or reads it from <paramref name="cacheFolder"/> when the art and scale match.</summary>
    /// <param name="catalog">The art folder's sprites when they were read already; read here otherwise.</param>
    public static AtlasImage Build(string artFolder, float scale, string? cacheFolder, ILog log, SpriteCatalog? catalog = null)
    {
        var clock = Stopwatch.StartNew();
        var files = ReadArt(artFolder, catalog, log);
        var key = CacheKey(files, scale);
        if (cacheFolder is not null && AtlasCache.TryLoad(cacheFolder, scale, key, out var cached))
        {
            log.Log($"Art atlas: {cached.Regions.Count - 1} sprites at scale {Format(scale)} read from the cache in {clock.ElapsedMilliseconds} ms");
            return cached;
        }

        var atlas = Rasterise(files, scale, log);
        log.Log($"Art atlas: {files.Count} sprites at scale {Format(scale)} rasterised into {atlas.Width}x{atlas.Height} in {clock.ElapsedMilliseconds} ms");
        if (cacheFolder is not null)
        {
            AtlasCache.Save(cacheFolder, key, atlas, log);
        }

        return atlas;
    }

    private static string Format(float scale) => scale.ToString("0.###", CultureInfo.InvariantCulture);

    /// <summary>One art file: its sprite name, its bytes, and the size and borders read from its header.</summary>
    private sealed record ArtFile(string name, byte[] bytes, Sprite sprite);

    private static List<ArtFile> ReadArt(string artFolder, SpriteCatalog? catalog, ILog log)
    {
        // The catalogue decides which files are sprites and what they are called; the atlas follows it.
        if (catalog is null)
        {
            catalog = new SpriteCatalog();
            catalog.LoadSvgFolder(artFolder, log.Log);
        }

        var sprites = new List<Sprite>(catalog.All);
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

    private static string CacheKey(List<ArtFile> files, float scale)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        hash.AppendData(Encoding.UTF8.GetBytes($"atlas v1 pad {Pad} scale {scale.ToString("R", CultureInfo.InvariantCulture)}\n"));
        foreach (var f in files)
        {
            hash.AppendData(Encoding.UTF8.GetBytes(f.name + "\n"));
            hash.AppendData(BitConverter.GetBytes(f.bytes.Length));
            hash.AppendData(f.bytes);
        }

        return Convert.ToHexString(hash.GetHashAndReset());
    }

    private static AtlasImage Rasterise(List<ArtFile> files, float scale, ILog log)
    {
        // Slot 0 is the white block for solid fills; the art follows in file order.
        var bitmaps = new SKBitmap?[files.Count];
        Parallel.For(0, files.Count, i => bitmaps[i] = RasteriseOne(files[i], scale, log));

        var sizes = new List<(int width, int height)>(files.Count + 1) { (4 + (2 * Pad), 4 + (2 * Pad)) };
        for (var i = 0; i < files.Count; i++)
        {
            var b = bitmaps[i];
            sizes.Add(b is null ? (0, 0) : (b.Width + (2 * Pad), b.Height + (2 * Pad)));
        }

        var positions = new (int x, int y)[sizes.Count];
        var (width, height) = AtlasPacker.Pack(sizes, positions);
        if (width == 0)
        {
            log.Warn("Art atlas: the art does not fit in one texture; sprites are left out");
            width = height = 16;
            for (var i = 1; i < sizes.Count; i++)
            {
                sizes[i] = (0, 0);
            }
        }

        var pixels = new byte[width * height * 4];
        var target = MemoryMarshal.Cast<byte, uint>(pixels.AsSpan());
        var regions = new Dictionary<string, AtlasRegion>(StringComparer.Ordinal);

        Span<uint> white = stackalloc uint[16];
        white.Fill(uint.MaxValue);
        Blit(white, 4, 4, target, width, positions[0].x + Pad, positions[0].y + Pad);
        regions[AtlasImage.WhiteRegion] = new AtlasRegion(positions[0].x + Pad, positions[0].y + Pad, 4, 4, 1, 1);

        for (var i = 0; i < files.Count; i++)
        {
            using var b = bitmaps[i];
            if (b is null || sizes[i + 1].width == 0)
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

    private static SKBitmap? RasteriseOne(ArtFile file, float scale, ILog log)
    {
        try
        {
            using var svg = SKSvg.CreateFromSvg(Encoding.UTF8.GetString(file.bytes));
            if (svg.Picture is not { } picture)
            {
                log.Log($"Art file {file.name}.svg draws nothing and was skipped");
                return null;
            }

            var w = Math.Max(1, (int)MathF.Round(file.sprite.width * scale));
            var h = Math.Max(1, (int)MathF.Round(file.sprite.height * scale));
            var bitmap = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
            using var canvas = new SKCanvas(bitmap);
            canvas.Clear(SKColors.Transparent);
            canvas.Scale(w / file.sprite.width, h / file.sprite.height);
            canvas.DrawPicture(picture);
            canvas.Flush();
            return bitmap;
        }
        catch (Exception e)
        {
            log.Log($"Art file {file.name}.svg could not be drawn and was skipped: {e.Message}");
            return null;
        }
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
