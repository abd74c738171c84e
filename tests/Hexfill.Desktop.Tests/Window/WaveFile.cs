using System.Buffers.Binary;

namespace Hexfill.Desktop.Tests.Window;

/// <summary>Reads what the sound library's file output recorded: the loudest sample so far.</summary>
public static class WaveFile
{
    /// <summary>The peak of the samples in a WAV file (16-bit integer or 32-bit float), 0 to 1; the file may still be growing.</summary>
    public static float Peak(string path)
    {
        byte[] data;
        using (var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite))
        using (var memory = new MemoryStream())
        {
            stream.CopyTo(memory);
            data = memory.ToArray();
        }

        var bits = 16;
        var at = 12;
        while (at + 8 <= data.Length)
        {
            var id = System.Text.Encoding.ASCII.GetString(data, at, 4);
            var size = BinaryPrimitives.ReadInt32LittleEndian(data.AsSpan(at + 4));
            if (id == "fmt ")
            {
                bits = BinaryPrimitives.ReadInt16LittleEndian(data.AsSpan(at + 22));
            }
            else if (id == "data")
            {
                // A file still being written may not have its sizes filled in: read to the end.
                return Peak(data.AsSpan(at + 8), bits);
            }

            at += 8 + size;
        }

        return 0f;
    }

    private static float Peak(ReadOnlySpan<byte> samples, int bits)
    {
        var peak = 0f;
        if (bits == 32)
        {
            for (var i = 0; i + 4 <= samples.Length; i += 4)
            {
                peak = Math.Max(peak, Math.Abs(BinaryPrimitives.ReadSingleLittleEndian(samples[i..])));
            }
        }
        else
        {
            for (var i = 0; i + 2 <= samples.Length; i += 2)
            {
                peak = Math.Max(peak, Math.Abs(BinaryPrimitives.ReadInt16LittleEndian(samples[i..]) / 32768f));
            }
        }

        return peak;
    }
}
