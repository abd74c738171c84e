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
            MarkUsed(stem);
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

    /// <inheritdoc cref="Save(string, float, string, AtlasImage, ILog, Func{string, long}?, string)"/>
    public static void Save(string folder, string key, AtlasImage atlas, ILog log, Func<string, long>? freeSpace = null) =>
        Save(folder, atlas.Scale, key, atlas, log, freeSpace);

    private static void Write(string folder, float scale, string key, AtlasImage atlas, ILog log, Func<string, long>? freeSpace, string selection)
    {
        var stem = Stem(folder, scale, selection);
        var pixelsTemporary = CacheFile.TemporaryFor(stem + ".rgba");
        var indexTemporary = CacheFile.TemporaryFor(stem + ".json");
        try
        {
            Directory.CreateDirectory(folder);
            CacheFile.RemoveLeftovers(folder, "atlas-*.tmp");
            var free = (freeSpace ?? CacheFile.FreeSpace)(folder);
            var needed = atlas.Pixels.LongLength + KeepFree;
            if (free < needed)
            {
                log.Log($"Art atlas not cached in {folder}: {free >> 20} MB free, the cache would leave less than {KeepFree >> 20} MB");
                return;
            }

            File.WriteAllBytes(pixelsTemporary, atlas.Pixels);

            var regions = new Dictionary<string, float[]>(StringComparer.Ordinal);
            foreach (var (name, r) in atlas.Regions)
            {
                regions[name] = [r.X, r.Y, r.Width, r.Height, r.ScaleX, r.ScaleY];
            }

            var index = new Index(key, scale, atlas.Width, atlas.Height, Checksum(atlas.Pixels, atlas.Regions), regions);
            File.WriteAllBytes(indexTemporary, WriteIndex(index));
            File.Move(pixelsTemporary, stem + ".rgba", overwrite: true);
            File.Move(indexTemporary, stem + ".json", overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Log($"Art atlas could not be cached in {folder}: {e.Message}");
            CacheFile.DeleteQuietly(pixelsTemporary);
            CacheFile.DeleteQuietly(indexTemporary);
            return;
        }

        string? before;
        lock (UsedGate)
        {
            before = used;
            used = stem;
        }

        Prune(folder, [stem, before], MaxBytes, MaxPairs);
    }

    // The cache keeps the atlases last used within these: the largest atlas is 32 MB (see
    // SvgAtlasBuilder.DefaultMaxPixels), so four of the largest always fit, and at the usual window sizes
    // (1 to 8 MB an atlas) every theme at two or three sizes does. Each window size a player resizes
    // through is a scale of its own, so without a bound the folder would only grow.
    internal const long MaxBytes = 128L * 1024 * 1024;

    internal const int MaxPairs = 12;

    // The atlas this run draws from: the one last read or written. Its files are never pruned.
    private static readonly Lock UsedGate = new();
    private static string? used;

    // A read counts as a use: the index's time is the pair's, so the atlases pruned are the ones longest unused.
    private static void MarkUsed(string stem)
    {
        lock (UsedGate)
        {
            used = stem;
        }

        try
        {
            File.SetLastWriteTimeUtc(stem + ".json", DateTime.UtcNow);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A cache folder that cannot be written: the pair keeps its time, and is only pruned sooner.
        }
    }

    /// <summary>
    /// Removes the atlases longest unused until the rest are at most <paramref name="maxPairs"/> and
    /// <paramref name="maxBytes"/>, keeping those of the stems in <paramref name="keep"/> whatever their time.
    /// A pair's time is its newer file's. A lone half (or an image file of an earlier build) is never read
    /// and goes once it is a minute old: another copy of the game may be between its two renames. Files
    /// another copy removed meanwhile, or that cannot be removed, are passed by; this never throws.
    /// </summary>
    internal static void Prune(string folder, IReadOnlyCollection<string?> keep, long maxBytes, int maxPairs)
    {
        try
        {
            var now = DateTime.UtcNow;
            var pairs = new Dictionary<string, Pair>(StringComparer.Ordinal);
            foreach (var file in new DirectoryInfo(folder).EnumerateFiles("atlas-*"))
            {
                try
                {
                    if (file.Extension == ".png")
                    {
                        // The image files of earlier builds are not read any more.
                        if (now - file.LastWriteTimeUtc >= CacheFile.StaleAfter)
                        {
                            CacheFile.DeleteQuietly(file.FullName);
                        }
                    }
                    else if (file.Extension is ".rgba" or ".json")
                    {
                        var stem = Path.Combine(folder, Path.GetFileNameWithoutExtension(file.Name));
                        if (!pairs.TryGetValue(stem, out var pair))
                        {
                            pairs[stem] = pair = new Pair(stem);
                        }

                        pair.Add(file);
                    }
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    // Removed by another copy while listed.
                }
            }

            var count = 0;
            var bytes = 0L;
            var full = false;
            foreach (var pair in pairs.Values.OrderBy(p => keep.Contains(p.Stem) ? 0 : 1).ThenByDescending(p => p.Time).ThenBy(p => p.Stem, StringComparer.Ordinal))
            {
                var kept = keep.Contains(pair.Stem);
                if (!kept && pair.Files.Count < 2)
                {
                    // Only a whole pair is read: a half goes once no writer can be between its renames.
                    if (now - pair.Time >= CacheFile.StaleAfter)
                    {
                        pair.Remove();
                    }

                    continue;
                }

                full |= !kept && (count + 1 > maxPairs || bytes + pair.Bytes > maxBytes);
                if (full)
                {
                    pair.Remove();
                    continue;
                }

                count++;
                bytes += pair.Bytes;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The folder went (another copy cleared it) or cannot be listed: nothing is pruned this time.
        }
    }

    /// <summary>The files of one atlas in the cache, as listed: its time is the newer file's.</summary>
    private sealed class Pair(string stem)
    {
        public string Stem { get; } = stem;
        public DateTime Time { get; private set; } = DateTime.MinValue;
        public long Bytes { get; private set; }
        public List<FileInfo> Files { get; } = new(2);

        public void Add(FileInfo file)
        {
            var time = file.LastWriteTimeUtc;
            Bytes += file.Length;
            Time = time > Time ? time : Time;
            Files.Add(file);
        }

        // The index first: without it the pixels are never read, so a removal cut short leaves nothing that is.
        public void Remove()
        {
            foreach (var file in Files.OrderBy(f => f.Extension == ".json" ? 0 : 1))
            {
                CacheFile.DeleteQuietly(file.FullName);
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
