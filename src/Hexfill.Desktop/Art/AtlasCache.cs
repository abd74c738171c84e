using System.Buffers.Binary;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.Json;
using Hexfill.Desktop.Storage;
using Hexfill.Engine.Ports;

namespace Hexfill.Desktop.Art;

/// <summary>
/// The atlas on disk: its pixels as they go to the GPU (premultiplied RGBA, row by row) and a small
/// JSON index per scale, in the data folder's cache. A warm start only reads the two files: no image
/// library, no decoding. The index names the key the atlas was built from (any other key means the
/// art changed and the files are stale) and a checksum of the pixels and the regions together, so a
/// damaged file of either kind is rebuilt rather than drawn.
/// </summary>
public static class AtlasCache
{
    // What a write leaves free on the disk at the least is the cache's common reserve: the settings
    // database and the saved round need the last bytes far more than a cache that can be rebuilt.
    private const long KeepFree = CacheFile.ReservedBytes;

    internal sealed record Index(string key, float scale, int width, int height, string checksum, Dictionary<string, float[]> regions);

    private static string Stem(string folder, float scale, string selection) =>
        Path.Combine(folder, "atlas-" + scale.ToString("0.####", CultureInfo.InvariantCulture) + (selection.Length > 0 ? "-" + selection : ""));

    /// <summary>The pixel file of the atlas at a scale, of the selection of art named (the whole art folder by default).</summary>
    public static string PixelFile(string folder, float scale, string selection = "") => Stem(folder, scale, selection) + ".rgba";

    public static bool TryLoad(string folder, float scale, string key, out AtlasImage atlas, string selection = "")
    {
        atlas = null!;
        var stem = Stem(folder, scale, selection);
        try
        {
            if (!File.Exists(stem + ".json") || !File.Exists(stem + ".rgba"))
            {
                return false;
            }

            var index = ReadIndex(File.ReadAllBytes(stem + ".json"));
            if (index is null || index.key != key || index.width <= 0 || index.height <= 0 || index.regions is null)
            {
                return false;
            }

            using var file = File.OpenHandle(stem + ".rgba");
            var length = (long)index.width * index.height * 4;
            if (RandomAccess.GetLength(file) != length)
            {
                return false;
            }

            var pixels = GC.AllocateUninitializedArray<byte>((int)length);
            for (var at = 0; at < pixels.Length;)
            {
                var read = RandomAccess.Read(file, pixels.AsSpan(at), at);
                if (read <= 0)
                {
                    return false;
                }

                at += read;
            }

            var regions = new Dictionary<string, AtlasRegion>(StringComparer.Ordinal);
            foreach (var (name, r) in index.regions)
            {
                if (r is not { Length: 6 })
                {
                    return false;
                }

                regions[name] = new AtlasRegion((int)r[0], (int)r[1], (int)r[2], (int)r[3], r[4], r[5]);
            }

            if (Checksum(pixels, regions) != index.checksum)
            {
                return false;
            }

            atlas = new AtlasImage(index.width, index.height, pixels, regions, scale, fromCache: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or ArgumentException or OverflowException or InvalidOperationException or FormatException)
        {
            return false;
        }
    }

    /// <summary>
    /// Writes the atlas under <paramref name="scale"/> (temporary files renamed into place, so a crash
    /// leaves no half file, and a failed write removes its temporary files again). Nothing is written
    /// when the disk would be left with less than 64 MB free.
    /// </summary>
    /// <param name="freeSpace">Bytes free on the disk of a folder; the system's figure when null.</param>
    /// <param name="selection">The name of the selection of art packed (see <see cref="AtlasSelection"/>).</param>
    public static void Save(string folder, float scale, string key, AtlasImage atlas, ILog log, Func<string, long>? freeSpace = null, string selection = "")
    {
        // One write at a time: an atlas written on a worker and the same one made again meet at one temporary file.
        lock (WriteGate)
        {
            Write(folder, scale, key, atlas, log, freeSpace, selection);
        }
    }

    private static readonly Lock WriteGate = new();

    private static void Write(string folder, float scale, string key, AtlasImage atlas, ILog log, Func<string, long>? freeSpace, string selection)
    {
        var stem = Stem(folder, scale, selection);
        try
        {
            Directory.CreateDirectory(folder);
            RemoveLeftovers(folder);
            var free = (freeSpace ?? CacheFile.FreeSpace)(folder);
            var needed = atlas.Pixels.LongLength + KeepFree;
            if (free < needed)
            {
                log.Log($"Art atlas not cached in {folder}: {free >> 20} MB free, the cache would leave less than {KeepFree >> 20} MB");
                return;
            }

            File.WriteAllBytes(stem + ".rgba.tmp", atlas.Pixels);

            var regions = new Dictionary<string, float[]>(StringComparer.Ordinal);
            foreach (var (name, r) in atlas.Regions)
            {
                regions[name] = [r.X, r.Y, r.Width, r.Height, r.ScaleX, r.ScaleY];
            }

            var index = new Index(key, scale, atlas.Width, atlas.Height, Checksum(atlas.Pixels, atlas.Regions), regions);
            File.WriteAllBytes(stem + ".json.tmp", WriteIndex(index));
            File.Move(stem + ".rgba.tmp", stem + ".rgba", overwrite: true);
            File.Move(stem + ".json.tmp", stem + ".json", overwrite: true);

            // The image files of earlier builds are not read any more.
            File.Delete(stem + ".png");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Log($"Art atlas could not be cached in {folder}: {e.Message}");
            CacheFile.DeleteQuietly(stem + ".rgba.tmp");
            CacheFile.DeleteQuietly(stem + ".json.tmp");
        }
    }

    /// <inheritdoc cref="Save(string, float, string, AtlasImage, ILog, Func{string, long}?, string)"/>
    public static void Save(string folder, string key, AtlasImage atlas, ILog log, Func<string, long>? freeSpace = null) =>
        Save(folder, atlas.Scale, key, atlas, log, freeSpace);

    // Written before this run began: left by a run that ended while it wrote (the window closed
    // while a theme's or a size's art was packed). This run's own writes are newer.
    private static readonly DateTime RunBegan = DateTime.UtcNow;

    private static void RemoveLeftovers(string folder)
    {
        foreach (var file in Directory.EnumerateFiles(folder, "atlas-*.tmp"))
        {
            if (File.GetLastWriteTimeUtc(file) < RunBegan)
            {
                CacheFile.DeleteQuietly(file);
            }
        }
    }

    /// <summary>
    /// Reads the index with the JSON reader alone: it is read before the first frame, and a reader written
    /// out by hand has nothing to compile or look up at run time. Unknown members are skipped.
    /// </summary>
    internal static Index? ReadIndex(ReadOnlySpan<byte> json)
    {
        var reader = new Utf8JsonReader(json, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip });
        if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
        {
            return null;
        }

        string? key = null, checksum = null;
        float scale = 0;
        int width = 0, height = 0;
        Dictionary<string, float[]>? regions = null;
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            var name = reader.GetString();
            reader.Read();
            switch (name)
            {
                case "key":
                    key = reader.GetString();
                    break;
                case "checksum":
                    checksum = reader.GetString();
                    break;
                case "scale":
                    scale = reader.GetSingle();
                    break;
                case "width":
                    width = reader.GetInt32();
                    break;
                case "height":
                    height = reader.GetInt32();
                    break;
                case "regions" when reader.TokenType == JsonTokenType.StartObject:
                    regions = new Dictionary<string, float[]>(StringComparer.Ordinal);
                    while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
                    {
                        var region = reader.GetString()!;
                        if (!reader.Read() || reader.TokenType != JsonTokenType.StartArray)
                        {
                            return null;
                        }

                        var values = new List<float>(6);
                        while (reader.Read() && reader.TokenType == JsonTokenType.Number)
                        {
                            values.Add(reader.GetSingle());
                        }

                        regions[region] = [.. values];
                    }

                    break;
                default:
                    reader.Skip();
                    break;
            }
        }

        return key is null || checksum is null || regions is null ? null : new Index(key, scale, width, height, checksum, regions);
    }

    internal static byte[] WriteIndex(Index index)
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>(16 * 1024);
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("key", index.key);
            w.WriteNumber("scale", index.scale);
            w.WriteNumber("width", index.width);
            w.WriteNumber("height", index.height);
            w.WriteString("checksum", index.checksum);
            w.WriteStartObject("regions");
            foreach (var (name, r) in index.regions)
            {
                w.WriteStartArray(name);
                foreach (var v in r)
                {
                    w.WriteNumberValue(v);
                }

                w.WriteEndArray();
            }

            w.WriteEndObject();
            w.WriteEndObject();
        }

        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>
    /// A 64-bit check of the pixels and then of every region in name order (FNV-1a over 8-byte words):
    /// it only has to catch a damaged or truncated file, and takes well under a millisecond for an atlas.
    /// </summary>
    internal static string Checksum(ReadOnlySpan<byte> pixels, IReadOnlyDictionary<string, AtlasRegion> regions)
    {
        var hash = Fnv(FnvBasis, pixels);
        var names = regions.Keys.ToArray();
        Array.Sort(names, StringComparer.Ordinal);
        Span<byte> entry = stackalloc byte[24];
        foreach (var name in names)
        {
            var r = regions[name];
            hash = Fnv(hash, System.Text.Encoding.UTF8.GetBytes(name + "\n"));
            BinaryPrimitives.WriteInt32LittleEndian(entry, r.X);
            BinaryPrimitives.WriteInt32LittleEndian(entry[4..], r.Y);
            BinaryPrimitives.WriteInt32LittleEndian(entry[8..], r.Width);
            BinaryPrimitives.WriteInt32LittleEndian(entry[12..], r.Height);
            BinaryPrimitives.WriteSingleLittleEndian(entry[16..], r.ScaleX);
            BinaryPrimitives.WriteSingleLittleEndian(entry[20..], r.ScaleY);
            hash = Fnv(hash, entry);
        }

        return hash.ToString("x16", CultureInfo.InvariantCulture);
    }

    internal const ulong FnvBasis = 14695981039346656037UL;

    internal static ulong Fnv(ulong hash, ReadOnlySpan<byte> bytes)
    {
        var words = MemoryMarshal.Cast<byte, ulong>(bytes);
        foreach (var w in words)
        {
            hash = (hash ^ (BitConverter.IsLittleEndian ? w : BinaryPrimitives.ReverseEndianness(w))) * 1099511628211UL;
        }

        foreach (var b in bytes[(words.Length * 8)..])
        {
            hash = (hash ^ b) * 1099511628211UL;
        }

        return hash;
    }
}
