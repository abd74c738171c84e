/*
 * Checks that FontFileCheck accepts the machine's own fonts and refuses deliberately broken ones.
 * For each named damage, a good font is read into memory, Damage changes a few bytes or shortens
 * it, and the result is checked directly and then put first in a FontChain ahead of the good file.
 * The damages are written straight into the font's big-endian tables, found through the table
 * directory. FirstGlyph serves the two damages that need a particular kind of outline.
 */
using System.Buffers.Binary;
using Hexfill.Desktop.Tests.Storage;
using Hexfill.Desktop.Text;

namespace Hexfill.Desktop.Tests.Text;

public sealed class FontFileCheckTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each damage writes its file into a folder
    /// of its own.
    /// </summary>
    private readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    /// <summary>
    /// Must be a plain .ttf: Damage and FirstGlyph expect the table directory at the start of the
    /// file, which a collection does not have.
    /// </summary>
    private static string Font()
    {
        var font = FontLocator.Locate(bold: false, new RecordingLog()).FirstOrDefault(f => f.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase));
        Assert.True(font is not null, "this machine needs a TrueType font (.ci/run installs fonts-dejavu-core)");
        return font;
    }

    [Fact]
    public void Every_font_on_this_machine_passes()
    {
        // The fonts the game picks, and every other font file the system keeps.
        var system = Directory.Exists("/usr/share/fonts")
            ? Directory.GetFiles("/usr/share/fonts", "*", SearchOption.AllDirectories).Where(f => f.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || f.EndsWith(".otf", StringComparison.OrdinalIgnoreCase))
            : [];
        // The locator's picks may also lie under /usr/share/fonts, hence Distinct.
        var files = FontLocator.Locate(bold: false, new RecordingLog()).Concat(FontLocator.Locate(bold: true, new RecordingLog())).Concat(system).Distinct().ToList();
        // Without this, a machine with no fonts would pass by checking nothing.
        Assert.NotEmpty(files);
        foreach (var file in files)
        {
            Assert.True(FontFileCheck.Problem(FontCollection.FirstFont(File.ReadAllBytes(file))) is null, $"{file}: {FontFileCheck.Problem(FontCollection.FirstFont(File.ReadAllBytes(file)))}");
        }
    }

    /// <summary>
    /// Each name is also a case label in Damage. A name without a case there leaves the font whole,
    /// and the test then fails because no problem is found.
    /// </summary>
    public static TheoryData<string> Damages => ["table past the end", "directory past the end", "loca outside glyf", "cmap subtable past the table", "hmtx too short", "GPOS lookups outside the table", "a compound glyph that contains itself", "an outline past its glyph", "cut in half"];

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_font_is_refused_and_the_chain_goes_on_with_the_next(string damage)
    {
        var good = Font();
        var bytes = File.ReadAllBytes(good);
        Damage(bytes, damage, out var cut);
        var damaged = temp.File("damaged.ttf");
        File.WriteAllBytes(damaged, bytes[..cut]);

        Assert.NotNull(FontFileCheck.Problem(bytes.AsSpan(0, cut)));

        var log = new RecordingLog();
        // The damaged file comes first, so a usable font from this chain shows that it went on to
        // the second.
        using var chain = FontChain.FromFiles([damaged, good], [], log);
        Assert.NotNull(chain.Get(20f, isBold: false, "Hexfill"));
        Assert.Contains(log.Lines, l => l.StartsWith($"Fonts: {damaged} is damaged", StringComparison.Ordinal));
    }

    /// <summary>The first glyph with an outline of the kind asked for (compound or simple), and where its bytes start.</summary>
    private static (int Glyph, int At) FirstGlyph(byte[] font, int loca, int glyf, int head, int maxp, bool compound)
    {
        // The field at 50 in head gives the width of loca entries: 1 means 32-bit offsets,
        // otherwise 16-bit ones.
        var longLoca = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(head + 50)) == 1;
        var glyphs = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(maxp + 4));
        // Short entries hold half the byte offset, so a stored 100 means byte 200.
        long Loca(int g) => longLoca ? BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(loca + (g * 4))) : BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(loca + (g * 2))) * 2L;
        for (var g = 0; g < glyphs; g++)
        {
            // Equal neighbouring offsets mean a glyph without an outline, such as a space. loca
            // has one entry more than there are glyphs, so g + 1 is valid for the last one too. A
            // negative contour count marks a compound glyph.
            if (Loca(g + 1) > Loca(g) && BinaryPrimitives.ReadInt16BigEndian(font.AsSpan(glyf + (int)Loca(g))) < 0 == compound)
            {
                return (g, glyf + (int)Loca(g));
            }
        }

        throw new InvalidOperationException("the test font has no such glyph");
    }

    /// <summary>
    /// Changes the array in place and reports in cut how many bytes to keep, which is the full
    /// length except when the file is to be halved.
    /// </summary>
    private static void Damage(byte[] font, string damage, out int cut)
    {
        cut = font.Length;
        var count = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        // Gives the position of the table's directory record, not of the table: its offset field
        // is 8 bytes in, its length 12.
        int Record(string tag)
        {
            for (var i = 0; i < count; i++)
            {
                if (System.Text.Encoding.ASCII.GetString(font, 12 + (i * 16), 4) == tag)
                {
                    return 12 + (i * 16);
                }
            }

            throw new InvalidOperationException($"the test font has no {tag} table");
        }

        uint Offset(string tag) => BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(Record(tag) + 8));
        switch (damage)
        {
            case "table past the end":
                // Only the offset changes, so a table longer than 16 bytes now runs over the end
                // of the file.
                BinaryPrimitives.WriteUInt32BigEndian(font.AsSpan(Record("glyf") + 8), (uint)font.Length - 16);
                break;
            case "directory past the end":
                // 60,000 records of 16 bytes would need a directory of 960,012 bytes with the
                // header.
                BinaryPrimitives.WriteUInt16BigEndian(font.AsSpan(4), 60000);
                break;
            case "loca outside glyf":
                var loca = (int)Offset("loca");
                var longLoca = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan((int)Offset("head") + 50)) == 1;
                // Both branches overwrite entry 2, which ends glyph 1 and starts glyph 2. The
                // short value 0xFFF0 stands for byte 131,040.
                if (longLoca)
                {
                    BinaryPrimitives.WriteUInt32BigEndian(font.AsSpan(loca + 8), 0x7FFF_FFF0);
                }
                else
                {
                    BinaryPrimitives.WriteUInt16BigEndian(font.AsSpan(loca + 4), 0xFFF0);
                }

                break;
            case "cmap subtable past the table":
                var cmap = (int)Offset("cmap");
                // Skips the 4-byte cmap header and the first record's two 16-bit ids to reach its
                // subtable offset.
                BinaryPrimitives.WriteUInt32BigEndian(font.AsSpan(cmap + 8), 0x00FF_FFFF);
                break;
            case "hmtx too short":
                var hhea = (int)Offset("hhea");
                // Claims a full 4-byte metric for every glyph, while the next line cuts the
                // table's length to 8 bytes, enough for two.
                BinaryPrimitives.WriteUInt16BigEndian(font.AsSpan(hhea + 34), BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan((int)Offset("maxp") + 4)));
                BinaryPrimitives.WriteUInt32BigEndian(font.AsSpan(Record("hmtx") + 12), 8);
                break;
            case "GPOS lookups outside the table":
                var gpos = Record("GPOS");
                // The lookup list offset has only 16 bits, so it could not point outside a larger
                // table.
                Assert.True(BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(gpos + 12)) < 0xFFF0, "the test font's GPOS table is too large for this damage");
                BinaryPrimitives.WriteUInt16BigEndian(font.AsSpan((int)Offset("GPOS") + 8), 0xFFF0);
                break;
            case "a compound glyph that contains itself":
            case "an outline past its glyph":
                var compound = damage == "a compound glyph that contains itself";
                var (glyph, at) = FirstGlyph(font, (int)Offset("loca"), (int)Offset("glyf"), (int)Offset("head"), (int)Offset("maxp"), compound);
                if (compound)
                {
                    // The 10-byte glyph header and 2 bytes of flags come before the first
                    // component's glyph index, which is now the glyph's own.
                    BinaryPrimitives.WriteUInt16BigEndian(font.AsSpan(at + 12), (ushort)glyph);
                }
                else
                {
                    var contours = BinaryPrimitives.ReadInt16BigEndian(font.AsSpan(at));
                    // After the header and one 16-bit end point per contour comes the instruction
                    // length; 65,535 bytes reach past the glyph.
                    BinaryPrimitives.WriteUInt16BigEndian(font.AsSpan(at + 10 + (contours * 2)), 0xFFFF);
                }

                break;
            case "cut in half":
                cut = font.Length / 2;
                break;
        }
    }
}
