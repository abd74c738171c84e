using FontStashSharp;
using Hexfill.Engine.Ports;

namespace Hexfill.Desktop.Text;

/// <summary>
/// The font system of one style (regular or bold) and the files of its chain: the first file that
/// loads is read at once, the others wait until a text needs a character the files read so far lack.
/// </summary>
internal sealed class StyleFonts : IDisposable
{
    private readonly FontSystem system;
    private readonly Queue<string> pending;
    private readonly List<FontCoverage> coverage = [];
    private readonly HashSet<int> checkedCodepoints = [];
    private readonly Dictionary<int, DynamicSpriteFont> sizes = [];
    private readonly ILog log;
    private readonly Lock gate = new();

    private StyleFonts(FontSystem system, Queue<string> pending, ILog log)
    {
        this.system = system;
        this.pending = pending;
        this.log = log;
    }

    /// <summary>The files read so far, in chain order.</summary>
    public List<string> Loaded { get; } = [];

    /// <summary>How many files wait to be read.</summary>
    public int Pending => pending.Count;

    /// <summary>The fonts of a chain, or null when none of its files loads.</summary>
    public static StyleFonts? Open(IReadOnlyList<string> files, ILog log)
    {
        for (var i = 0; i < files.Count; i++)
        {
            var system = new FontSystem(new FontSystemSettings { TextureWidth = 512, TextureHeight = 512, PremultiplyAlpha = true });
            var fonts = new StyleFonts(system, new Queue<string>(), log);
            if (fonts.TryAdd(files[i]))
            {
                for (var j = i + 1; j < files.Count; j++)
                {
                    fonts.pending.Enqueue(files[j]);
                }

                return fonts;
            }

            system.Dispose();
        }

        return null;
    }

    /// <summary>Reads waiting files, in chain order, until every character of the text has a glyph or none are left.</summary>
    public void EnsureGlyphs(string text)
    {
        lock (gate)
        {
            foreach (var rune in text.EnumerateRunes())
            {
                // Each character is looked up once; afterwards only the set is asked.
                if (rune.Value < ' ' || !checkedCodepoints.Add(rune.Value))
                {
                    continue;
                }

                while (pending.Count > 0 && !Covers(rune.Value))
                {
                    var file = pending.Dequeue();
                    if (TryAdd(file))
                    {
                        log.Log($"Fonts: read {Path.GetFileName(file)} for U+{rune.Value:X4}");
                    }
                }
            }
        }
    }

    /// <summary>The font at a whole pixel size, made once per size.</summary>
    public DynamicSpriteFont Get(int px)
    {
        if (!sizes.TryGetValue(px, out var font))
        {
            font = system.GetFont(px);
            sizes[px] = font;
        }

        return font;
    }

    private bool Covers(int codepoint)
    {
        foreach (var map in coverage)
        {
            if (map.Contains(codepoint))
            {
                return true;
            }
        }

        return false;
    }

    private bool TryAdd(string file)
    {
        try
        {
            var bytes = FontCollection.FirstFont(File.ReadAllBytes(file));
            if (FontFileCheck.Problem(bytes) is { } problem)
            {
                // Handed over, it could bring the game down: the rasteriser trusts the file.
                log.Log($"Fonts: {file} is damaged ({problem}) and was skipped");
                return false;
            }

            system.AddFont(bytes);
            coverage.Add(FontCoverage.Of(bytes));
            Loaded.Add(file);
            return true;
        }
        catch (Exception e)
        {
            log.Log($"Fonts: {file} could not be loaded and was skipped: {e.Message}");
            return false;
        }
    }

    public void Dispose() => system.Dispose();
}
