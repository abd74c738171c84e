/*
 * Walks a font's big-endian bytes and returns the first problem it meets as a phrase, or null when
 * it meets none. Problem goes from the table directory to single tables and then to single glyphs,
 * and each stage relies on the one before: table ranges are checked before Table slices them, and
 * loca offsets are checked before GlyphProblem cuts glyphs out by them. The helpers get the span
 * of one table, so their offsets count from that table's start. StyleFonts.TryAdd calls Problem
 * before it hands the bytes to the font system, and logs the phrase when it skips a file.
 */
using System.Buffers.Binary;

namespace Hexfill.Desktop.Text;

/// <summary>
/// The rasteriser reads a font's tables where their offsets say, without checking them against the
/// file: a damaged font would make it read outside the file and bring the process down. Every font
/// is checked here first: its table directory, and the tables and offsets the rasteriser follows
/// (head, maxp, hhea, hmtx, loca, glyf, cmap, kern, and the pair kerning of GPOS), each inside the file.
/// </summary>
public static class FontFileCheck
{
    /// <summary>What is wrong with the font (one font, not a collection), or null when it is safe to read.</summary>
    public static string? Problem(ReadOnlySpan<byte> font)
    {
        if (font.Length < 12)
        {
            return "too short for a font";
        }

        var version = U32(font, 0);
        if (version is not (0x00010000 or 0x74727565 or 0x4F54544F))
        {
            return "not a TrueType or OpenType font";
        }

        var count = U16(font, 4);
        // The directory is a 12-byte header and 16 bytes per table, so 10 tables need 172 bytes.
        if (12 + (count * 16L) > font.Length)
        {
            return "its table directory runs past the end of the file";
        }

        var tables = new Dictionary<string, (int Offset, int Length)>(StringComparer.Ordinal);
        for (var i = 0; i < count; i++)
        {
            var record = 12 + (i * 16);
            var tag = System.Text.Encoding.ASCII.GetString(font.Slice(record, 4));
            // Both values are unsigned 32-bit, so they are added as longs and the sum cannot wrap.
            // Once it fits the file, the casts to int below lose nothing.
            long offset = U32(font, record + 8);
            long length = U32(font, record + 12);
            if (offset + length > font.Length)
            {
                return $"its {tag.Trim()} table runs past the end of the file";
            }

            // A repeated tag replaces the earlier entry; both have passed the range check by then.
            tables[tag] = ((int)offset, (int)length);
        }

        foreach (var required in (ReadOnlySpan<string>)["head", "maxp", "hhea", "hmtx", "cmap"])
        {
            if (!tables.ContainsKey(required))
            {
                return $"it has no {required} table";
            }
        }

        var head = Table(font, tables["head"]);
        var maxp = Table(font, tables["maxp"]);
        var hhea = Table(font, tables["hhea"]);
        // These minimums cover the fixed fields read next, such as the two bytes at head 50 and
        // hhea 34. Without them U16 would return 0 for a missing field.
        if (head.Length < 54 || maxp.Length < 6 || hhea.Length < 36)
        {
            return "its head, maxp or hhea table is too short";
        }

        var longLoca = U16(head, 50);
        var glyphs = U16(maxp, 4);
        var metrics = U16(hhea, 34);
        // Requiring metrics <= glyphs also keeps the subtraction in the hmtx size below from going
        // negative.
        if (longLoca > 1 || U16(head, 18) == 0 || glyphs == 0 || metrics == 0 || metrics > glyphs)
        {
            return "its head, maxp or hhea values are out of range";
        }

        // The first glyphs have four-byte entries and the rest two-byte ones: 100 glyphs with 40
        // metrics need 160 + 120 = 280 bytes.
        if (Table(font, tables["hmtx"]).Length < (metrics * 4L) + ((glyphs - metrics) * 2L))
        {
            return "its hmtx table is too short";
        }

        if (tables.TryGetValue("glyf", out var glyf))
        {
            if (!tables.TryGetValue("loca", out var locaRecord))
            {
                return "it has glyf without loca";
            }

            var loca = Table(font, locaRecord);
            var entry = longLoca == 1 ? 4 : 2;
            // There is one entry more than glyphs, because a glyph ends where the next one starts.
            // With 100 glyphs, short entries need 202 bytes.
            if (loca.Length < (glyphs + 1L) * entry)
            {
                return "its loca table is too short";
            }

            long previous = 0;
            for (var g = 0; g <= glyphs; g++)
            {
                // Short entries store half the offset, so a stored 50 means byte 100.
                long at = longLoca == 1 ? U32(loca, g * 4) : U16(loca, g * 2) * 2L;
                // Equal neighbours are allowed and mean a glyph without an outline; a decrease
                // would give a negative length when the glyph is sliced.
                if (at < previous || at > glyf.Length)
                {
                    return "its loca table points outside glyf";
                }

                // A glyph with an outline starts with its 10-byte header.
                if (g > 0 && at > previous && at - previous < 10)
                {
                    return "a glyph is too short for its header";
                }

                previous = at;
            }

            // Must stay after the loop above, which guarantees that every glyph slice lies inside
            // glyf and is either empty or at least 10 bytes long.
            if (GlyphsProblem(Table(font, glyf), loca, longLoca == 1, glyphs) is { } glyphProblem)
            {
                return glyphProblem;
            }
        }
        else if (!tables.ContainsKey("CFF "))
        {
            return "it has no outlines (neither glyf nor CFF)";
        }

        // The chain stops at the first problem. kern and GPOS are optional, so a font without them
        // passes here.
        return CmapProblem(Table(font, tables["cmap"]))
            ?? (tables.TryGetValue("kern", out var kern) ? KernProblem(Table(font, kern)) : null)
            ?? (tables.TryGetValue("GPOS", out var gpos) ? GposProblem(Table(font, gpos)) : null);
    }

    /// <summary>
    /// The rasteriser's kerning walks GPOS version 1.0 to its pair adjustments (lookup type 2): the
    /// lookup list, each lookup's subtables, their coverage and, for the formats it reads, the pair sets
    /// or the class definitions and class records. Each must lie inside the table.
    /// </summary>
    private static string? GposProblem(ReadOnlySpan<byte> gpos)
    {
        if (gpos.Length < 10 || U16(gpos, 0) != 1 || U16(gpos, 2) != 0)
        {
            // Not read at all unless the version is 1.0.
            return null;
        }

        const string Bad = "its GPOS table points outside itself";
        var list = U16(gpos, 8);
        // Offsets nest: the list counts from the table, a lookup from the list, a subtable from
        // its lookup. Each count is checked to be readable before it sizes the array behind it.
        if (!Inside(gpos, list, 2) || !Inside(gpos, list + 2, U16(gpos, list) * 2L))
        {
            return Bad;
        }

        for (var i = 0; i < U16(gpos, list); i++)
        {
            var lookup = list + U16(gpos, list + 2 + (i * 2));
            if (!Inside(gpos, lookup, 6))
            {
                return Bad;
            }

            if (U16(gpos, lookup) != 2)
            {
                continue;
            }

            var subtables = U16(gpos, lookup + 4);
            if (!Inside(gpos, lookup + 6, subtables * 2L))
            {
                return Bad;
            }

            for (var j = 0; j < subtables; j++)
            {
                var table = lookup + U16(gpos, lookup + 6 + (j * 2));
                // The 16 bytes take in the fields up to offset 14 that the class format uses
                // below.
                if (!Inside(gpos, table, 16) || !CoverageInside(gpos, table + U16(gpos, table + 2)))
                {
                    return Bad;
                }

                // With value formats 4 and 0 a pair carries a single two-byte adjustment. The
                // record sizes used below, four bytes per pair and two per class combination, hold
                // only for this case.
                var pairsOnly = U16(gpos, table + 4) == 4 && U16(gpos, table + 6) == 0;
                if (pairsOnly && U16(gpos, table) == 1 && !PairSetsInside(gpos, table))
                {
                    return Bad;
                }

                // The cast to long comes before the multiplication because two 16-bit counts can
                // overflow an int. 10 by 20 classes need 400 bytes after the 16-byte header.
                if (pairsOnly && U16(gpos, table) == 2
                    && (!ClassDefInside(gpos, table + U16(gpos, table + 8)) || !ClassDefInside(gpos, table + U16(gpos, table + 10))
                        || !Inside(gpos, table + 16, U16(gpos, table + 12) * (long)U16(gpos, table + 14) * 2)))
                {
                    return Bad;
                }
            }
        }

        return null;
    }

    /// <summary>
    /// Set offsets count from the subtable, not from the array that holds them. Each set is a
    /// two-byte count and then four bytes per pair, so 30 pairs take 122 bytes.
    /// </summary>
    private static bool PairSetsInside(ReadOnlySpan<byte> gpos, int table)
    {
        var sets = U16(gpos, table + 8);
        if (!Inside(gpos, table + 10, sets * 2L))
        {
            return false;
        }

        for (var k = 0; k < sets; k++)
        {
            var set = table + U16(gpos, table + 10 + (k * 2));
            if (!Inside(gpos, set, 2) || !Inside(gpos, set + 2, U16(gpos, set) * 4L))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Format 1 lists glyphs at two bytes each, format 2 lists ranges at six. Other formats need
    /// only their first four bytes inside the table.
    /// </summary>
    private static bool CoverageInside(ReadOnlySpan<byte> data, int at) => Inside(data, at, 4) && U16(data, at) switch
    {
        1 => Inside(data, at + 4, U16(data, at + 2) * 2L),
        2 => Inside(data, at + 4, U16(data, at + 2) * 6L),
        _ => true,
    };

    /// <summary>
    /// Format 1 has a start glyph before its count, so the count sits at 4 and the array at 6, two
    /// bytes later than in format 2.
    /// </summary>
    private static bool ClassDefInside(ReadOnlySpan<byte> data, int at) => Inside(data, at, 4) && U16(data, at) switch
    {
        1 => Inside(data, at, 6) && Inside(data, at + 6, U16(data, at + 4) * 2L),
        2 => Inside(data, at + 4, U16(data, at + 2) * 6L),
        _ => true,
    };

    /// <summary>
    /// Takes longs so that large sizes are compared without wrapping. A length of zero exactly at
    /// the end of the data passes.
    /// </summary>
    private static bool Inside(ReadOnlySpan<byte> data, long at, long length) => at >= 0 && length >= 0 && at + length <= data.Length;

    /// <summary>
    /// Each outline as the rasteriser walks it: a simple glyph's contour ends, instructions, flags and
    /// coordinates, a compound glyph's components (each a glyph of the font, never itself again further
    /// down, which would have the rasteriser recurse for ever), all inside the glyph's bytes.
    /// </summary>
    private static string? GlyphsProblem(ReadOnlySpan<byte> glyf, ReadOnlySpan<byte> loca, bool longLoca, int glyphs)
    {
        const int MaxDepth = 16;
        // Shared by all the walks below, so a component used by many compound glyphs is examined
        // once.
        var depth = new int[glyphs];
        for (var g = 0; g < glyphs; g++)
        {
            if (GlyphProblem(glyf, loca, longLoca, glyphs, g, depth, 0, MaxDepth) is { } problem)
            {
                return problem;
            }
        }

        return null;
    }

    // depth[g]: 0 not looked at yet, -1 being looked at (a component on the way down), 1 fine.
    private static string? GlyphProblem(ReadOnlySpan<byte> glyf, ReadOnlySpan<byte> loca, bool longLoca, int glyphs, int g, int[] depth, int level, int maxDepth)
    {
        if (depth[g] == 1)
        {
            return null;
        }

        // Meeting a glyph marked -1 means the path has come back to it. The level limit also
        // bounds this method's own recursion: level 16 is still examined, level 17 is refused.
        if (depth[g] == -1 || level > maxDepth)
        {
            return "a compound glyph contains itself";
        }

        long start = longLoca ? U32(loca, g * 4) : U16(loca, g * 2) * 2L;
        long end = longLoca ? U32(loca, (g + 1) * 4) : U16(loca, (g + 1) * 2) * 2L;
        if (end == start)
        {
            depth[g] = 1;
            return null;
        }

        var glyph = glyf.Slice((int)start, (int)(end - start));
        // The count is signed, and a negative one marks a compound glyph.
        var contours = (short)U16(glyph, 0);
        if (contours >= 0)
        {
            if (SimpleGlyphProblem(glyph, contours) is { } problem)
            {
                return problem;
            }

            depth[g] = 1;
            return null;
        }

        // Set before the components are visited, so that one leading back here is noticed; it
        // becomes 1 only after they have all passed.
        depth[g] = -1;
        var at = 10;
        int flags;
        do
        {
            if (at + 4 > glyph.Length)
            {
                return "a compound glyph runs past its end";
            }

            flags = U16(glyph, at);
            var component = U16(glyph, at + 2);
            if (component >= glyphs)
            {
                return "a compound glyph names a glyph the font does not have";
            }

            if (GlyphProblem(glyf, loca, longLoca, glyphs, component, depth, level + 1, maxDepth) is { } problem)
            {
                return problem;
            }

            // Steps over the flags and glyph index, then the arguments (words or bytes), then one,
            // two or four scale values of two bytes. Flags 0x0029 give 4 + 4 + 2 = 10 bytes, and
            // bit 0x0020 says another component follows.
            at += 4 + ((flags & 0x0001) != 0 ? 4 : 2) + ((flags & 0x0008) != 0 ? 2 : (flags & 0x0040) != 0 ? 4 : (flags & 0x0080) != 0 ? 8 : 0);
        }
        while ((flags & 0x0020) != 0);

        // The check in the loop covers only a component's first four bytes, so the arguments and
        // scale of the last one are checked here.
        if (at > glyph.Length)
        {
            return "a compound glyph runs past its end";
        }

        depth[g] = 1;
        return null;
    }

    private static string? SimpleGlyphProblem(ReadOnlySpan<byte> glyph, int contours)
    {
        const string Past = "a glyph's outline runs past its end";
        var at = 10 + (contours * 2);
        if (at + 2 > glyph.Length)
        {
            return Past;
        }

        var points = 0;
        for (var c = 0; c < contours; c++)
        {
            // The file stores the index of a contour's last point, and adding one makes it a
            // running count: ends 3 and 7 mean 8 points.
            var endPoint = U16(glyph, 10 + (c * 2)) + 1;
            if (endPoint < points)
            {
                return "a glyph's contours are out of order";
            }

            points = endPoint;
        }

        // Skips the instruction length and the instructions. A length that leads past the end is
        // caught by the loop or by the final comparison.
        at += 2 + U16(glyph, at);
        long xBytes = 0, yBytes = 0;
        // The step is in the body because one flag byte can stand for several points through its
        // repeat count.
        for (var p = 0; p < points;)
        {
            if (at >= glyph.Length)
            {
                return Past;
            }

            var flag = glyph[at++];
            var repeat = 1;
            if ((flag & 0x08) != 0)
            {
                if (at >= glyph.Length)
                {
                    return Past;
                }

                repeat += glyph[at++];
            }

            // A repeat beyond the last point is cut off, so it adds no coordinate bytes.
            repeat = Math.Min(repeat, points - p);
            // A coordinate takes one byte if short, none if it repeats the previous value,
            // otherwise two. Three points with neither x bit set add 6 to xBytes.
            xBytes += repeat * ((flag & 0x02) != 0 ? 1 : (flag & 0x10) != 0 ? 0 : 2);
            yBytes += repeat * ((flag & 0x04) != 0 ? 1 : (flag & 0x20) != 0 ? 0 : 2);
            p += repeat;
        }

        // The x and y coordinates follow the flags, so their summed sizes are enough and no
        // coordinate has to be read.
        return at + xBytes + yBytes > glyph.Length ? Past : null;
    }

    private static string? CmapProblem(ReadOnlySpan<byte> cmap)
    {
        if (cmap.Length < 4 || 4 + (U16(cmap, 2) * 8L) > cmap.Length)
        {
            return "its cmap table is too short";
        }

        for (var i = 0; i < U16(cmap, 2); i++)
        {
            long offset = U32(cmap, 4 + (i * 8) + 4);
            if (offset + 4 > cmap.Length)
            {
                return "its cmap points outside the table";
            }

            var sub = cmap[(int)offset..];
            var format = U16(sub, 0);
            // When a subtable is too short to hold its own count, the header size is used instead,
            // which then fails the comparison below. Format 4 stores twice its segment count: 10
            // segments store 20 and need 16 + 80 = 96 bytes.
            long needed = format switch
            {
                0 => 262,
                4 => sub.Length >= 14 ? 16 + (U16(sub, 6) * 4L) : 14,
                6 => sub.Length >= 10 ? 10 + (U16(sub, 8) * 2L) : 10,
                12 or 13 => sub.Length >= 16 ? 16 + (U32(sub, 12) * 12L) : 16,
                _ => 4,
            };
            if (needed > sub.Length)
            {
                return $"its cmap subtable of format {format} runs past the table";
            }
        }

        return null;
    }

    private static string? KernProblem(ReadOnlySpan<byte> kern)
    {
        // The rasteriser reads the first subtable's pairs from offset 18, six bytes each.
        if (kern.Length < 4 || U16(kern, 2) == 0)
        {
            return null;
        }

        // The pair count is at offset 10; 100 pairs need 18 + 600 = 618 bytes.
        return kern.Length < 18 || 18 + (U16(kern, 10) * 6L) > kern.Length ? "its kern table is too short for its pairs" : null;
    }

    /// <summary>
    /// Slice throws on a bad range, so records must come from the dictionary in Problem, which
    /// holds only checked ones.
    /// </summary>
    private static ReadOnlySpan<byte> Table(ReadOnlySpan<byte> font, (int Offset, int Length) record) => font.Slice(record.Offset, record.Length);

    /// <summary>
    /// Reading past the end gives 0 instead of throwing, so a caller that must tell a missing field
    /// from a real zero has to check the length itself.
    /// </summary>
    private static int U16(ReadOnlySpan<byte> data, int at) => at + 2 <= data.Length ? BinaryPrimitives.ReadUInt16BigEndian(data[at..]) : 0;

    private static uint U32(ReadOnlySpan<byte> data, int at) => at + 4 <= data.Length ? BinaryPrimitives.ReadUInt32BigEndian(data[at..]) : 0;
}
