using System.Runtime.CompilerServices;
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
    private readonly FontSystem? regular;
    private readonly FontSystem? bold;
    private readonly Queue<string> regularPending;
    private readonly Queue<string> boldPending;
    private readonly Dictionary<int, DynamicSpriteFont> regularSizes = [];
    private readonly Dictionary<int, DynamicSpriteFont> boldSizes = [];

    // Codepoints already looked up in a style, found or not, so a text is checked once per character.
    private readonly HashSet<int> regularChecked = [];
    private readonly HashSet<int> boldChecked = [];
    private readonly List<string> regularLoaded;
    private readonly List<string> boldLoaded;
    private readonly ILog log;
    private readonly Lock gate = new();

    // What each font system's files cover, so a missing character is known before it is drawn.
    private static readonly ConditionalWeakTable<FontSystem, List<FontCoverage>> Coverage = [];

    private FontChain(FontSystem? regular, FontSystem? bold, Queue<string> regularPending, Queue<string> boldPending,
        List<string> regularLoaded, List<string> boldLoaded, ILog log)
    {
        // A style without a font of its own borrows the other, fallbacks included.
        this.regular = regular ?? bold;
        this.bold = bold ?? regular;
        this.regularPending = regular is null ? boldPending : regularPending;
        this.boldPending = bold is null ? regularPending : boldPending;
        this.regularLoaded = regular is null ? boldLoaded : regularLoaded;
        this.boldLoaded = bold is null ? regularLoaded : boldLoaded;
        if (ReferenceEquals(this.regular, this.bold))
        {
            boldChecked = regularChecked;
        }

        this.log = log;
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
        var regularPending = new Queue<string>();
        var boldPending = new Queue<string>();
        var chain = new FontChain(Build(regularFiles, regularLoaded, regularPending, log), Build(boldFiles, boldLoaded, boldPending, log),
            regularPending, boldPending, regularLoaded, boldLoaded, log);
        if (!chain.HasFonts)
        {
            log.Log("Fonts: no usable font found on this machine; text is not drawn (install fonts-dejavu-core or any TrueType font)");
        }
        else
        {
            log.Log($"Fonts: regular {Describe(regularLoaded)}; bold {Describe(boldLoaded)}; fallbacks read when needed: {regularPending.Count + (ReferenceEquals(regularPending, boldPending) ? 0 : boldPending.Count)}");
        }

        return chain;
    }

    private static string Describe(List<string> files) =>
        files.Count == 0 ? "(none)" : string.Join(", ", files.ConvertAll(f => Path.GetFileName(f)));

    /// <summary>Reads the first file of a chain that loads; the files after it wait in <paramref name="pending"/>.</summary>
    private static FontSystem? Build(IReadOnlyList<string> files, List<string> loaded, Queue<string> pending, ILog log)
    {
        FontSystem? system = null;
        foreach (var file in files)
        {
            if (system is not null)
            {
                pending.Enqueue(file);
                continue;
            }

            var candidate = new FontSystem(new FontSystemSettings { TextureWidth = 1024, TextureHeight = 1024, PremultiplyAlpha = true });
            Coverage.AddOrUpdate(candidate, []);
            if (TryAdd(candidate, file, loaded, log))
            {
                system = candidate;
            }
            else
            {
                candidate.Dispose();
            }
        }

        return system;
    }

    private static bool TryAdd(FontSystem system, string file, List<string> loaded, ILog log)
    {
        try
        {
            var bytes = FontCollection.FirstFont(File.ReadAllBytes(file));
            system.AddFont(bytes);
            if (Coverage.TryGetValue(system, out var maps))
            {
                maps.Add(FontCoverage.Of(bytes));
            }

            loaded.Add(file);
            return true;
        }
        catch (Exception e)
        {
            log.Log($"Fonts: {file} could not be loaded and was skipped: {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// The font at a pixel size for drawing or measuring <paramref name="text"/>: fallbacks not read yet
    /// are read, in chain order, until every character of the text has a glyph or none are left.
    /// </summary>
    public DynamicSpriteFont? Get(float pixelSize, bool isBold, string text)
    {
        EnsureGlyphs(text, isBold);
        return Get(pixelSize, isBold);
    }

    private void EnsureGlyphs(string text, bool isBold)
    {
        var system = isBold ? bold : regular;
        if (system is null)
        {
            return;
        }

        var seen = isBold ? boldChecked : regularChecked;
        lock (gate)
        {
            var pending = isBold ? boldPending : regularPending;
            foreach (var rune in text.EnumerateRunes())
            {
                // Glyphs are looked up once per style; afterwards only this set is asked.
                if (!seen.Add(rune.Value) || rune.Value < ' ' || Covers(system, rune.Value))
                {
                    continue;
                }

                while (pending.Count > 0 && !Covers(system, rune.Value))
                {
                    var file = pending.Dequeue();
                    if (TryAdd(system, file, isBold ? boldLoaded : regularLoaded, log))
                    {
                        log.Log($"Fonts: read {Path.GetFileName(file)} for U+{rune.Value:X4}");
                    }
                }
            }
        }
    }

    private static bool Covers(FontSystem system, int codepoint)
    {
        if (!Coverage.TryGetValue(system, out var maps))
        {
            return false;
        }

        foreach (var map in maps)
        {
            if (map.Contains(codepoint))
            {
                return true;
            }
        }

        return false;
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
