using FontStashSharp;
using Hexfill.Engine.Ports;

namespace Hexfill.Desktop.Text;

/// <summary>
/// The two font systems text is drawn with, regular and bold, each a chain of font files: a glyph
/// missing from the first file is taken from the next. Sizes are whole pixels so glyphs stay crisp and
/// every size is rasterised once.
/// </summary>
public sealed class FontChain : IDisposable
{
    private readonly FontSystem? regular;
    private readonly FontSystem? bold;
    private readonly Dictionary<int, DynamicSpriteFont> regularSizes = [];
    private readonly Dictionary<int, DynamicSpriteFont> boldSizes = [];

    private FontChain(FontSystem? regular, FontSystem? bold)
    {
        this.regular = regular ?? bold;
        this.bold = bold ?? regular;
    }

    /// <summary>Lines are this many ems apart, or the font's own spacing when that is wider.</summary>
    public const float LineSpacing = 1.15f;

    /// <summary>The distance between lines of a font, in pixels; text is measured and drawn with it.</summary>
    public static float LineHeight(DynamicSpriteFont font) => MathF.Max(font.LineHeight, MathF.Round(font.FontSize * LineSpacing));

    /// <summary>False when the machine has no usable font: text is then measured but not drawn.</summary>
    public bool HasFonts => regular is not null;

    /// <summary>Finds the system fonts and loads them.</summary>
    public static FontChain Load(ILog log) =>
        FromFiles(FontLocator.Locate(bold: false, log), FontLocator.Locate(bold: true, log), log);

    public static FontChain FromFiles(IReadOnlyList<string> regularFiles, IReadOnlyList<string> boldFiles, ILog log)
    {
        var regularLoaded = new List<string>();
        var boldLoaded = new List<string>();
        var chain = new FontChain(Build(regularFiles, regularLoaded, log), Build(boldFiles, boldLoaded, log));
        if (!chain.HasFonts)
        {
            log.Log("Fonts: no usable font found on this machine; text is not drawn (install fonts-dejavu-core or any TrueType font)");
        }
        else
        {
            log.Log($"Fonts: regular {Describe(regularLoaded)}; bold {Describe(boldLoaded)}");
        }

        return chain;
    }

    private static string Describe(List<string> files) =>
        files.Count == 0 ? "(none)" : string.Join(", ", files.ConvertAll(f => Path.GetFileName(f)));

    private static FontSystem? Build(IReadOnlyList<string> files, List<string> loaded, ILog log)
    {
        FontSystem? system = null;
        foreach (var file in files)
        {
            try
            {
                var bytes = FontCollection.FirstFont(File.ReadAllBytes(file));
                var candidate = system ?? new FontSystem(new FontSystemSettings { TextureWidth = 1024, TextureHeight = 1024, PremultiplyAlpha = true });
                candidate.AddFont(bytes);
                system = candidate;
                loaded.Add(file);
            }
            catch (Exception e)
            {
                log.Log($"Fonts: {file} could not be loaded and was skipped: {e.Message}");
            }
        }

        return system;
    }

    /// <summary>The font at a pixel size (rounded to whole pixels, at least 1), or null without fonts.</summary>
    public DynamicSpriteFont? Get(float pixelSize, bool isBold)
    {
        var system = isBold ? bold : regular;
        if (system is null)
        {
            return null;
        }

        var px = Math.Max(1, (int)MathF.Round(pixelSize));
        var cache = isBold ? boldSizes : regularSizes;
        if (!cache.TryGetValue(px, out var font))
        {
            font = system.GetFont(px);
            cache[px] = font;
        }

        return font;
    }

    public void Dispose()
    {
        regular?.Dispose();
        if (!ReferenceEquals(bold, regular))
        {
            bold?.Dispose();
        }
    }
}
