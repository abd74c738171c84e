using System.Buffers.Binary;

namespace Hexfill.Desktop.Text;

/// <summary>
/// Which characters a font file has glyphs for, read from its character map (the Unicode subtables,
/// formats 4 and 12), so the chain can tell whether it needs its next file without drawing anything.
/// </summary>
public sealed class FontCoverage
{
    private readonly byte[] map;
    private readonly int format;

    private FontCoverage(byte[] map, int format)
    {
        this.map = map;
        this.format = format;
    }

    /// <summary>The coverage of a single font (not a collection); a font without a usable map covers nothing.</summary>
    public static FontCoverage Of(byte[] font)
    {
        try
        {
            var span = font.AsSpan();
            var tables = BinaryPrimitives.ReadUInt16BigEndian(span[4..]);
            for (var i = 0; i < tables; i++)
            {
                var record = span.Slice(12 + (16 * i), 16);
                if (BinaryPrimitives.ReadUInt32BigEndian(record) != 0x636D6170) // "cmap"
                {
                    continue;
                }

                var cmap = (int)BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
                var best = -1;
                var bestFormat = 0;
                var count = BinaryPrimitives.ReadUInt16BigEndian(span[(cmap + 2)..]);
                for (var s = 0; s < count; s++)
                {
                    var entry = span.Slice(cmap + 4 + (8 * s), 8);
                    var platform = BinaryPrimitives.ReadUInt16BigEndian(entry);
                    var sub = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(entry[4..]);
                    var subFormat = BinaryPrimitives.ReadUInt16BigEndian(span[sub..]);
                    if ((platform == 0 || platform == 3) && (subFormat == 12 || (subFormat == 4 && bestFormat != 12)))
                    {
                        best = sub;
                        bestFormat = subFormat;
                    }
                }

                return best < 0 ? new FontCoverage([], 0) : new FontCoverage(MapOf(span, best, bestFormat, cmap + (long)BinaryPrimitives.ReadUInt32BigEndian(record[12..])), bestFormat);
            }
        }
        catch (ArgumentOutOfRangeException)
        {
            // A damaged map: the font still draws what the rasteriser finds, it just is not asked first.
        }

        return new FontCoverage([], 0);
    }

    // Only the chosen map is kept, not the file: the rasteriser holds the font in a copy of its own, and
    // a file is most of a megabyte. The map ends where it says or where the character-map table does,
    // whichever is later (a large format-4 map's 16-bit length can wrap), and at the end of the file.
    private static byte[] MapOf(ReadOnlySpan<byte> font, int at, int format, long tableEnd)
    {
        var declared = format == 12 ? BinaryPrimitives.ReadUInt32BigEndian(font[(at + 4)..]) : BinaryPrimitives.ReadUInt16BigEndian(font[(at + 2)..]);
        var end = Math.Min(font.Length, Math.Max(at + (long)declared, tableEnd));
        return font[at..(int)end].ToArray();
    }

    public bool Contains(int codepoint)
    {
        try
        {
            return format switch
            {
                12 => Contains12(codepoint),
                4 => codepoint <= 0xFFFF && Contains4(codepoint),
                _ => false,
            };
        }
        catch (ArgumentOutOfRangeException)
        {
            return false;
        }
    }

    private bool Contains12(int codepoint)
    {
        var span = map.AsSpan();
        var groups = BinaryPrimitives.ReadUInt32BigEndian(span[12..]);
        for (var g = 0; g < groups; g++)
        {
            var group = span.Slice(16 + (12 * g), 12);
            if (codepoint >= BinaryPrimitives.ReadUInt32BigEndian(group) && codepoint <= BinaryPrimitives.ReadUInt32BigEndian(group[4..]))
            {
                return true;
            }
        }

        return false;
    }

    private bool Contains4(int codepoint)
    {
        var span = map.AsSpan();
        var segments = BinaryPrimitives.ReadUInt16BigEndian(span[6..]) / 2;
        var ends = 14;
        var starts = ends + (2 * segments) + 2;
        var deltas = starts + (2 * segments);
        var offsets = deltas + (2 * segments);
        for (var s = 0; s < segments; s++)
        {
            if (codepoint > BinaryPrimitives.ReadUInt16BigEndian(span[(ends + (2 * s))..]))
            {
                continue;
            }

            if (codepoint < BinaryPrimitives.ReadUInt16BigEndian(span[(starts + (2 * s))..]))
            {
                return false;
            }

            var delta = BinaryPrimitives.ReadInt16BigEndian(span[(deltas + (2 * s))..]);
            var offset = BinaryPrimitives.ReadUInt16BigEndian(span[(offsets + (2 * s))..]);
            if (offset == 0)
            {
                return ((codepoint + delta) & 0xFFFF) != 0;
            }

            var start = BinaryPrimitives.ReadUInt16BigEndian(span[(starts + (2 * s))..]);
            var at = offsets + (2 * s) + offset + (2 * (codepoint - start));
            var glyph = BinaryPrimitives.ReadUInt16BigEndian(span[at..]);
            return glyph != 0;
        }

        return false;
    }
}
