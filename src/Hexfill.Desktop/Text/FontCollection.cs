using System.Buffers.Binary;

namespace Hexfill.Desktop.Text;

/// <summary>
/// Font collections (.ttc) hold several fonts sharing tables; the rasteriser reads only single fonts.
/// This copies the first font of a collection out as a standalone font file.
/// </summary>
public static class FontCollection
{
    private const uint CollectionTag = 0x74746366; // "ttcf"

    public static bool IsCollection(ReadOnlySpan<byte> data) =>
        data.Length >= 16 && BinaryPrimitives.ReadUInt32BigEndian(data) == CollectionTag;

    /// <summary>The first font of a collection as its own file; other data is returned as it is.</summary>
    public static byte[] FirstFont(byte[] data)
    {
        if (!IsCollection(data))
        {
            return data;
        }

        var span = data.AsSpan();
        var count = BinaryPrimitives.ReadUInt32BigEndian(span[8..]);
        if (count == 0)
        {
            throw new InvalidDataException("empty font collection");
        }

        var font = (int)BinaryPrimitives.ReadUInt32BigEndian(span[12..]);
        var tables = BinaryPrimitives.ReadUInt16BigEndian(span[(font + 4)..]);
        var headerSize = 12 + (16 * tables);
        var total = headerSize;
        for (var i = 0; i < tables; i++)
        {
            var length = (int)BinaryPrimitives.ReadUInt32BigEndian(span[(font + 12 + (16 * i) + 12)..]);
            total += (length + 3) & ~3;
        }

        var result = new byte[total];
        span.Slice(font, headerSize).CopyTo(result);
        var at = headerSize;
        for (var i = 0; i < tables; i++)
        {
            var record = result.AsSpan(12 + (16 * i), 16);
            var offset = (int)BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            var length = (int)BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
            if (offset < 0 || length < 0 || offset + length > data.Length)
            {
                throw new InvalidDataException("font collection table out of range");
            }

            span.Slice(offset, length).CopyTo(result.AsSpan(at));
            BinaryPrimitives.WriteUInt32BigEndian(record[8..], (uint)at);
            at += (length + 3) & ~3;
        }

        return result;
    }
}
