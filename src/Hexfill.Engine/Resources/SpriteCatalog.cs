using System.Globalization;
using System.Numerics;

namespace Hexfill.Engine;

/// <summary>
/// The sprites by name. Filled from the SVG files of the art folder: a file's name is the sprite's name,
/// its width and height attributes (or view box) its pixel size, and an optional
/// data-slice="left bottom right top" attribute on the root its 9-slice borders.
/// </summary>
public sealed class SpriteCatalog
{
    private readonly Dictionary<string, Sprite> sprites = new(StringComparer.Ordinal);

    public int Count => sprites.Count;

    public IEnumerable<Sprite> All => sprites.Values;

    public void Add(Sprite sprite) => sprites[sprite.name] = sprite;

    /// <summary>The sprite with the name, or null.</summary>
    public Sprite? Get(string? name) => name is not null && sprites.TryGetValue(name, out var s) ? s : null;

    /// <summary>Reads every *.svg in the folder (and sub-folders, named "sub/name").</summary>
    public void LoadSvgFolder(string folder, Action<string>? log = null)
    {
        if (!Directory.Exists(folder))
        {
            log?.Invoke($"Art folder not found: {folder}");
            return;
        }

        var files = Directory.GetFiles(folder, "*.svg", SearchOption.AllDirectories);
        Array.Sort(files, StringComparer.Ordinal);
        foreach (var file in files)
        {
            var rel = Path.GetRelativePath(folder, file).Replace(Path.DirectorySeparatorChar, '/');
            var name = rel[..^4];
            try
            {
                Add(ReadSvgFile(name, file));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
            {
                log?.Invoke($"Art file {rel} is unreadable and was skipped: {e.Message}");
            }
        }
    }

    // The root element's start tag is near the top: a file is read this far, and further only if it is longer.
    private const int HeadChars = 8192;

    /// <summary>The sprite description of an SVG file, read from the start of the file.</summary>
    private static Sprite ReadSvgFile(string name, string file)
    {
        using var reader = new StreamReader(file, detectEncodingFromByteOrderMarks: true);
        var head = new char[HeadChars];
        var read = reader.ReadBlock(head, 0, head.Length);
        try
        {
            return ReadSvgHeader(name, head.AsSpan(0, read));
        }
        catch (FormatException) when (read == head.Length)
        {
            return ReadSvgHeader(name, string.Concat(head.AsSpan(), reader.ReadToEnd()).AsSpan());
        }
    }

    /// <summary>Builds a sprite description from the root element of an SVG document.</summary>
    public static Sprite ReadSvgHeader(string name, ReadOnlySpan<char> svgText)
    {
        var attributes = SvgRootTag.Read(svgText);
        float w = Num(attributes.GetValueOrDefault("width")), h = Num(attributes.GetValueOrDefault("height"));
        if ((w <= 0 || h <= 0) && attributes.GetValueOrDefault("viewBox") is { } vb)
        {
            var parts = vb.Split([' ', ','], StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 4)
            {
                w = Num(parts[2]);
                h = Num(parts[3]);
            }
        }

        if (w <= 0 || h <= 0)
        {
            throw new FormatException("no size");
        }

        var border = Vector4.Zero;
        if (attributes.GetValueOrDefault("data-slice") is { } slice)
        {
            var p = slice.Split([' ', ','], StringSplitOptions.RemoveEmptyEntries);
            if (p.Length == 4)
            {
                border = new Vector4(Num(p[0]), Num(p[1]), Num(p[2]), Num(p[3]));
            }
        }

        return new Sprite(name, w, h, border);
    }

    private static float Num(string? s)
    {
        if (string.IsNullOrEmpty(s))
        {
            return 0;
        }

        s = s.Trim();
        if (s.EndsWith("px", StringComparison.Ordinal))
        {
            s = s[..^2];
        }

        return float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : 0;
    }
}
