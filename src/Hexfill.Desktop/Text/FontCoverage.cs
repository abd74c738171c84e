using System.Buffers.Binary;

namespace Hexfill.Desktop.Text;

/// <summary>
/// Which characters a font file has glyphs for, read from its character map (the Unicode subtables,
/// formats 4 and 12), so the chain can tell whether it needs its next file without drawing anything.
/// </summary>
public sealed class FontCoverage
{
    private readonly byte[] data;
    private readonly int table;
    private readonly int format;

    private FontCoverage(byte[] data, int table, int format)
    {
        this.data = data;
        this.table = table;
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

                return new FontCoverage(font, best, bestFormat);
            }
        }
        catch (ArgumentOutOfRangeException)
        {
            // A damaged map: the font still draws what the rasteriser finds, it just is not asked first.
        }

        return new FontCoverage(font, -1, 0);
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
        var span = data.AsSpan(table);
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
        var span = data.AsSpan(table);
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
