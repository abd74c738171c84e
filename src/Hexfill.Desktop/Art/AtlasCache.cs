using System.Globalization;
using System.Text.Json;
using Hexfill.Engine.Ports;
using SkiaSharp;

namespace Hexfill.Desktop.Art;

/// <summary>
/// The atlas on disk: a PNG and a small JSON index per scale, in the data folder's cache. The index
/// names the key the atlas was built from; any other key means the art changed and the files are stale.
/// </summary>
public static class AtlasCache
{
    private sealed record Index(string key, float scale, int width, int height, Dictionary<string, float[]> regions);

    private static string Stem(string folder, float scale) =>
        Path.Combine(folder, "atlas-" + scale.ToString("0.####", CultureInfo.InvariantCulture));

    public static bool TryLoad(string folder, float scale, string key, out AtlasImage atlas)
    {
        atlas = null!;
        var stem = Stem(folder, scale);
        try
        {
            if (!File.Exists(stem + ".json") || !File.Exists(stem + ".png"))
            {
                return false;
            }

            var index = JsonSerializer.Deserialize<Index>(File.ReadAllText(stem + ".json"));
            if (index is null || index.key != key)
            {
                return false;
            }

            using var codec = SKCodec.Create(new SKMemoryStream(File.ReadAllBytes(stem + ".png")));
            using var bitmap = codec is null ? null : SKBitmap.Decode(codec, new SKImageInfo(index.width, index.height, SKColorType.Rgba8888, SKAlphaType.Premul));
            if (bitmap is null || bitmap.Width != index.width || bitmap.Height != index.height)
            {
                return false;
            }

            var regions = new Dictionary<string, AtlasRegion>(StringComparer.Ordinal);
            foreach (var (name, r) in index.regions)
            {
                if (r.Length != 6)
                {
                    return false;
                }

                regions[name] = new AtlasRegion((int)r[0], (int)r[1], (int)r[2], (int)r[3], r[4], r[5]);
            }

            atlas = new AtlasImage(index.width, index.height, bitmap.GetPixelSpan().ToArray(), regions, scale, fromCache: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or ArgumentException)
        {
            return false;
        }
    }

    /// <summary>Writes the atlas (temporary files renamed into place, so a crash leaves no half file).</summary>
    public static void Save(string folder, string key, AtlasImage atlas, ILog log)
    {
        try
        {
            Directory.CreateDirectory(folder);
            var stem = Stem(folder, atlas.Scale);
            using (var bitmap = new SKBitmap(new SKImageInfo(atlas.Width, atlas.Height, SKColorType.Rgba8888, SKAlphaType.Premul)))
            {
                atlas.Pixels.CopyTo(bitmap.GetPixelSpan());
                using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
                using var file = File.Create(stem + ".png.tmp");
                data.SaveTo(file);
            }

            var regions = new Dictionary<string, float[]>(StringComparer.Ordinal);
            foreach (var (name, r) in atlas.Regions)
            {
                regions[name] = [r.X, r.Y, r.Width, r.Height, r.ScaleX, r.ScaleY];
            }

            File.WriteAllText(stem + ".json.tmp", JsonSerializer.Serialize(new Index(key, atlas.Scale, atlas.Width, atlas.Height, regions)));
            File.Move(stem + ".png.tmp", stem + ".png", overwrite: true);
            File.Move(stem + ".json.tmp", stem + ".json", overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Log($"Art atlas could not be cached in {folder}: {e.Message}");
        }
    }
}
