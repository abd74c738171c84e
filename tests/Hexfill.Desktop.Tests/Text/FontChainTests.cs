/*
 * Checks font loading, measuring and coverage against a real TrueType font from the machine. The
 * font's path comes from one shared lazy search, and FontCoverageHeapTests borrows it through
 * FirstTrueType. The chain tests build a FontChain from explicit file lists and use a RecordingLog
 * to see which files were tried. The coverage and collection tests work on the raw bytes, cut
 * short or wrapped by hand. FontCoverageHeapTests forces full garbage collections, which is why it
 * sits in a collection of its own.
 */
using System.Buffers.Binary;
using FontStashSharp;
using Hexfill.Desktop.Tests.Storage;
using Hexfill.Desktop.Text;

namespace Hexfill.Desktop.Tests.Text;

public class FontChainTests
{
    /// <summary>
    /// The search runs once, on first use, and both test classes in this file share its result.
    /// </summary>
    private static readonly Lazy<IReadOnlyList<string>> SystemBold = new(() => FontLocator.Locate(bold: true, new RecordingLog()));

    /// <summary>
    /// Picks only a .ttf, because the tests read the table directory from the start of the file,
    /// where a collection has its own header instead. A machine without such a font fails here with
    /// a clear message rather than later with a null path.
    /// </summary>
    internal static string FirstTrueType()
    {
        var font = SystemBold.Value.FirstOrDefault(f => f.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase));
        Assert.True(font is not null, "this machine needs a TrueType font (.ci/run installs fonts-dejavu-core)");
        return font;
    }

    [Fact]
    public void The_system_has_a_bold_chain_whose_first_font_measures_text()
    {
        var chain = FontChain.FromFiles([], [FirstTrueType()], new RecordingLog());
        var font = chain.Get(40, isBold: true);

        Assert.NotNull(font);
        // The range is wide because the font, and so the exact width, differs between machines.
        Assert.InRange(font.MeasureString("Hexfill").X, 80, 260);
        // Size 40.2 must give the very object that 40 gave, so a tiny change of size does not make
        // another font.
        Assert.Same(font, chain.Get(40.2f, isBold: true));
    }

    [Fact]
    public void Text_measures_the_same_in_interface_units_at_any_screen_scale()
    {
        var measurer = new FontTextMeasurer(FontChain.FromFiles([], [FirstTrueType()], new RecordingLog()));
        measurer.PixelsPerUnit = 1f;
        var full = measurer.Measure("The quick brown fox", 40, bold: true);
        measurer.PixelsPerUnit = 0.5f;
        var half = measurer.Measure("The quick brown fox", 40, bold: true);

        // Were the result in pixels, halving the scale would bring this ratio near 0.5; near 1
        // means it is in interface units. The margins leave room for rounding at the smaller size.
        Assert.InRange(half.X / full.X, 0.95f, 1.05f);
        Assert.InRange(half.Y / full.Y, 0.9f, 1.1f);
        Assert.InRange(full.Y, 44f, 50f);
    }

    [Fact]
    public void Without_fonts_text_is_measured_by_rule_and_the_log_says_why_nothing_is_drawn()
    {
        var log = new RecordingLog();
        var chain = FontChain.FromFiles(["/no/such/font.ttf"], [], log);
        var measurer = new FontTextMeasurer(chain);

        Assert.False(chain.HasFonts);
        Assert.Null(chain.Get(20, isBold: false));
        Assert.Contains(log.Lines, l => l.Contains("no usable font", StringComparison.Ordinal));
        // The expected numbers fit half the size per character and 1.2 times the size per line: 4
        // × 10 = 40 wide and 1.2 × 20 = 24 high.
        Assert.Equal(new System.Numerics.Vector2(40, 24), measurer.Measure("abcd", 20, bold: false));
    }

    [Fact]
    public void Fallback_fonts_are_read_only_when_a_text_needs_a_glyph_the_fonts_so_far_lack()
    {
        var log = new RecordingLog();
        var primary = FirstTrueType();
        // The good font stands on both sides of the missing file, so the chain has something left
        // to read after the failure.
        var chain = FontChain.FromFiles([], [primary, "/no/such/fallback.ttf", primary], log);
        // The log is the only sign of a read: the missing path appears in it once the chain has
        // tried to open that file.
        bool Tried() => log.Lines.Any(l => l.Contains("/no/such/fallback.ttf", StringComparison.Ordinal));

        Assert.NotNull(chain.Get(30, isBold: true, "Hexfill Ёж 123"));
        Assert.False(Tried());

        // The first font has no CJK: the chain reads on, skipping the broken file, and still gives its font.
        Assert.NotNull(chain.Get(30, isBold: true, "日本"));
        Assert.True(Tried());
        // U+65E5 is 日, the first character of the text that sent the chain reading.
        Assert.Contains(log.Lines, l => l.Contains("read " + Path.GetFileName(primary) + " for U+65E5", StringComparison.Ordinal));

        // Once looked up, a missing character does not send the chain reading again.
        var lines = log.Lines.Count;
        // These are the same two characters in the other order, so both have been looked up;
        // another read would show as a new log line.
        chain.Get(30, isBold: true, "本日");
        Assert.Equal(lines, log.Lines.Count);
    }

    [Theory]
    [InlineData('A', true)]
    [InlineData(0x0401, true)] // Ё
    [InlineData(0x65E5, false)] // 日
    [InlineData(0x20000, false)] // a CJK extension, beyond the basic plane
    public void A_fonts_character_map_tells_which_characters_it_has(int codepoint, bool expected)
    {
        Assert.Equal(expected, FontCoverage.Of(File.ReadAllBytes(FirstTrueType())).Contains(codepoint));
    }

    [Fact]
    public void A_damaged_font_covers_nothing_rather_than_failing()
    {
        // 400 bytes have room for the 12-byte header and at most 24 table records of 16 bytes, so
        // the directory may still be readable while the tables it points to are gone.
        var font = File.ReadAllBytes(FirstTrueType())[..400];
        Assert.False(FontCoverage.Of(font).Contains('A'));
        Assert.False(FontCoverage.Of([1, 2, 3]).Contains('A'));
    }

    [Fact]
    public void The_first_font_of_a_collection_loads_like_the_font_itself()
    {
        var original = File.ReadAllBytes(FirstTrueType());
        var extracted = FontCollection.FirstFont(WrapInCollection(original));

        Assert.False(FontCollection.IsCollection(extracted));
        Assert.Equal(Measure(original), Measure(extracted));
        // A font that is not a collection comes back as the same array, not as a copy.
        Assert.Same(original, FontCollection.FirstFont(original));
    }

    /// <summary>
    /// Loads the bytes straight into a FontSystem, without the chain, so a wrong table offset shows
    /// as a failure or another width.
    /// </summary>
    private static float Measure(byte[] font)
    {
        using var system = new FontSystem();
        system.AddFont(font);
        return system.GetFont(32).MeasureString("Hexfill Ёж").X;
    }

    /// <summary>A one-font collection: the collection header, then the font with its table offsets moved along.</summary>
    private static byte[] WrapInCollection(byte[] font)
    {
        // Four fields of 4 bytes: the tag, the version, the number of fonts and the offset of the
        // only font, which starts right after them.
        const int header = 16;
        var ttc = new byte[header + font.Length];
        "ttcf"u8.CopyTo(ttc);
        BinaryPrimitives.WriteUInt32BigEndian(ttc.AsSpan(4), 0x00010000);
        BinaryPrimitives.WriteUInt32BigEndian(ttc.AsSpan(8), 1);
        BinaryPrimitives.WriteUInt32BigEndian(ttc.AsSpan(12), header);
        font.CopyTo(ttc, header);
        var tables = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        for (var i = 0; i < tables; i++)
        {
            // Directory records are 16 bytes each after the font's 12-byte header, with the offset
            // field 8 bytes in: the first is at 16 + 12 + 8 = 36, the second at 52.
            var at = header + 12 + (16 * i) + 8;
            // Table offsets count from the start of the whole file, so a table at 1000 in the font
            // is at 1016 in the collection.
            BinaryPrimitives.WriteUInt32BigEndian(ttc.AsSpan(at), BinaryPrimitives.ReadUInt32BigEndian(ttc.AsSpan(at)) + header);
        }

        return ttc;
    }
}

/// <summary>What a font's coverage holds, found by full collections: run apart from the tests that count them.</summary>
[Collection(Hexfill.Desktop.Tests.Host.HeapCollection.Name)]
public class FontCoverageHeapTests
{
    [Fact]
    public void A_fonts_character_map_agrees_with_the_rasteriser_without_keeping_the_file()
    {
        var bytes = File.ReadAllBytes(FontChainTests.FirstTrueType());
        var (coverage, file) = CoverageOfACopy(bytes);

        // The rasteriser draws from a copy of its own; the coverage needs only the map, not the file's megabyte.
        GC.Collect();
        // The second collection takes what finalizers released after the first. The coverage is
        // used again further down, so it stays alive throughout, and the copy could survive only
        // by being held.
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(file.IsAlive, "the coverage keeps the whole font file");

        var font = StbTrueTypeSharp.StbTrueType.CreateFont(bytes, 0);
        try
        {
            var differing = new List<int>();
            // Checks each code point of the basic plane, then every seventh up to 0x30000, which
            // keeps the higher planes to some 18,700 lookups.
            for (var c = 0; c < 0x30000; c += c < 0x10000 ? 1 : 7)
            {
                // Glyph index 0 is the missing glyph, so any other index means the font has the
                // character.
                if (coverage.Contains(c) != (StbTrueTypeSharp.StbTrueType.stbtt_FindGlyphIndex(font, c) != 0))
                {
                    differing.Add(c);
                }
            }

            Assert.Empty(differing);
            // Rules out an agreement in which both sides find nothing at all.
            Assert.True(coverage.Contains('A'));
        }
        finally
        {
            font.Dispose();
        }
    }

    // Made in a method of its own, so that no local of the test keeps the copy alive.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static (FontCoverage Coverage, WeakReference File) CoverageOfACopy(byte[] bytes)
    {
        var copy = bytes.ToArray();
        return (FontCoverage.Of(copy), new WeakReference(copy));
    }
}
