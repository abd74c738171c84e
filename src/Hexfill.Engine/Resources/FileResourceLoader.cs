using System.Collections.Concurrent;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Hexfill.Engine.Ports;

namespace Hexfill.Engine;

/// <summary>
/// Reads settings records from assets/settings/NAME.json. A missing or malformed record gives null and
/// one log line; records are cached, so each file is parsed once.
/// </summary>
/// <param name="metadata">
/// Readers generated at build time for the records it knows; the others are read by reflection.
/// </param>
/// <param name="records">
/// Readers written by hand for the records read first; they come before <paramref name="metadata"/>, whose
/// options are only made when a record they do not know is read.
/// </param>
public sealed class FileResourceLoader(string assetsRoot, ILog log, IJsonTypeInfoResolver? metadata = null, RecordReader? records = null) : IResourceLoader
{
    public static readonly JsonSerializerOptions JsonOptions = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = false,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        Converters = { new JsonStringEnumConverter(), new ColorJsonConverter() },
        NumberHandling = JsonNumberHandling.AllowReadingFromString,
    };

    // One read per record even when two threads ask at once (the start asks from several): the second
    // waits for the first's result instead of parsing the file again and logging its faults twice.
    private readonly ConcurrentDictionary<(Type, string), Lazy<object?>> cache = new();

    private readonly Lazy<JsonSerializerOptions> options = new(() => metadata is null
        ? JsonOptions
        : new JsonSerializerOptions(JsonOptions) { TypeInfoResolver = JsonTypeInfoResolver.Combine(metadata, new DefaultJsonTypeInfoResolver()) });

    public string AssetsRoot { get; } = assetsRoot;

    public T? Load<T>(string name)
        where T : class =>
        (T?)cache.GetOrAdd((typeof(T), name), static (key, self) => new Lazy<object?>(() => self.Read<T>(key.Item2)), this).Value;

    private T? Read<T>(string name)
        where T : class
    {
        var path = Path.Combine(AssetsRoot, "settings", name.Replace('/', Path.DirectorySeparatorChar) + ".json");
        if (!File.Exists(path))
        {
            log.Log($"Resource \"{name}\" not found at {path}");
            return null;
        }

        try
        {
            var text = File.ReadAllText(path);
            var record = records is not null && records(typeof(T), text, out var read)
                ? (T?)read
                : JsonSerializer.Deserialize<T>(text, options.Value);
            return record ?? throw new JsonException("empty document");
        }
        catch (Exception e) when (e is JsonException or IOException or NotSupportedException or UnauthorizedAccessException)
        {
            log.Log($"Resource \"{name}\" is malformed and was ignored: {e.Message}");
            return null;
        }
    }

    public string? LoadText(string relativePath)
    {
        var path = Path.Combine(AssetsRoot, relativePath.Replace('/', Path.DirectorySeparatorChar));
        try
        {
            return File.Exists(path) ? File.ReadAllText(path) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Log($"Could not read {relativePath}: {e.Message}");
            return null;
        }
    }

    public IReadOnlyList<string> List(string folder)
    {
        var dir = Path.Combine(AssetsRoot, folder.Replace('/', Path.DirectorySeparatorChar));
        if (!Directory.Exists(dir))
        {
            return [];
        }

        var files = Directory.GetFiles(dir);
        Array.Sort(files, StringComparer.Ordinal);
        var result = new List<string>(files.Length);
        foreach (var f in files)
        {
            result.Add(folder.TrimEnd('/') + "/" + Path.GetFileName(f));
        }

        return result;
    }

    /// <summary>Finds the assets folder next to the program, or in the source tree above the working folder.</summary>
    public static string LocateAssets(string? start = null)
    {
        foreach (var origin in new[] { start, AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
        {
            if (origin is null)
            {
                continue;
            }

            for (var dir = new DirectoryInfo(origin); dir is not null; dir = dir.Parent)
            {
                // Beside the program, or in a macOS bundle's Contents/Resources.
                foreach (var candidate in new[] { Path.Combine(dir.FullName, "assets"), Path.Combine(dir.FullName, "Resources", "assets") })
                {
                    if (Directory.Exists(Path.Combine(candidate, "settings")) || Directory.Exists(Path.Combine(candidate, "art")))
                    {
                        return candidate;
                    }
                }
            }
        }

        return Path.Combine(AppContext.BaseDirectory, "assets");
    }
}
