using FontStashSharp;
using Hexfill.Engine.Ports;

namespace Hexfill.Desktop.Text;

/// <summary>
/// The two font systems text is drawn with, regular and bold, each a chain of font files: a glyph
/// missing from the first file is taken from the next. Sizes are whole pixels so glyphs stay crisp and
/// every size is rasterised once. Only the first file of each chain is read at once; the fallbacks
/// (the CJK ones alone are tens of megabytes) are read the first time a text needs a glyph the fonts
/// read so far lack.
/// </summary>
public sealed class FontChain : IDisposable
{
    private readonly StyleFonts? regular;
    private readonly StyleFonts? bold;

    private FontChain(StyleFonts? regular, StyleFonts? bold)
    {
        // A style without a font of its own borrows the other, fallbacks included.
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
        var regularFonts = StyleFonts.Open(regularFiles, log);
        var boldFonts = StyleFonts.Open(boldFiles, log);
        var chain = new FontChain(regularFonts, boldFonts);
        if (!chain.HasFonts)
        {
            log.Warn("Fonts: no usable font found on this machine; text is not drawn (install fonts-dejavu-core or any TrueType font)");
        }
        else
        {
            var waiting = (regularFonts?.Pending ?? 0) + (boldFonts?.Pending ?? 0);
            log.Log($"Fonts: regular {Describe(regularFonts)}; bold {Describe(boldFonts)}; {waiting} fallback(s) read when a text needs them");
        }

        return chain;
    }

    private static string Describe(StyleFonts? fonts) =>
        fonts is null ? "(none)" : string.Join(", ", fonts.Loaded.ConvertAll(f => Path.GetFileName(f)));

    /// <summary>
    /// The font at a pixel size for drawing or measuring <paramref name="text"/>, with the fallbacks its
    /// characters need read first: a glyph looked up before its font is read would stay missing.
    /// </summary>
    public DynamicSpriteFont? Get(float pixelSize, bool isBold, string text)
    {
        (isBold ? bold : regular)?.EnsureGlyphs(text);
        return Get(pixelSize, isBold);
    }

    /// <summary>The font at a pixel size (rounded to whole pixels, at least 1), or null without fonts.</summary>
    public DynamicSpriteFont? Get(float pixelSize, bool isBold) =>
        (isBold ? bold : regular)?.Get(Math.Max(1, (int)MathF.Round(pixelSize)));

    public void Dispose()
    {
        regular?.Dispose();
        if (!ReferenceEquals(bold, regular))
        {
            bold?.Dispose();
        }
    }
}
