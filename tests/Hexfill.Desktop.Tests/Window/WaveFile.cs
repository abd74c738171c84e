using System.Buffers.Binary;

namespace Hexfill.Desktop.Tests.Window;

/// <summary>Reads what the sound library's file output recorded: its samples, their loudest, and where sounds begin and end.</summary>
public static class WaveFile
{
    /// <summary>The samples of a WAV file (16-bit integer or 32-bit float) as -1..1, channels interleaved; the file may still be growing.</summary>
    public sealed record Recording(float[] Samples, int Channels, int Rate)
    {
        public double Seconds => Samples.Length / (double)(Channels * Rate);
    }

    /// <summary>The peak of the samples, 0 to 1.</summary>
    public static float Peak(string path)
    {
        var peak = 0f;
        foreach (var s in Read(path).Samples)
        {
            peak = Math.Max(peak, Math.Abs(s));
        }

        return peak;
    }

    public static Recording Read(string path)
    {
        byte[] data;
        using (var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite))
        using (var memory = new MemoryStream())
        {
            stream.CopyTo(memory);
            data = memory.ToArray();
        }

        int bits = 16, channels = 1, rate = 44100;
        var at = 12;
        while (at + 8 <= data.Length)
        {
            var id = System.Text.Encoding.ASCII.GetString(data, at, 4);
            var size = BinaryPrimitives.ReadInt32LittleEndian(data.AsSpan(at + 4));
            if (id == "fmt ")
            {
                channels = BinaryPrimitives.ReadInt16LittleEndian(data.AsSpan(at + 10));
                rate = BinaryPrimitives.ReadInt32LittleEndian(data.AsSpan(at + 12));
                bits = BinaryPrimitives.ReadInt16LittleEndian(data.AsSpan(at + 22));
            }
            else if (id == "data")
            {
                // A file still being written may not have its sizes filled in: read to the end.
                return new Recording(Samples(data.AsSpan(at + 8), bits), channels, rate);
            }

            at += 8 + size;
        }

        return new Recording([], channels, rate);
    }

    /// <summary>
    /// The sounds heard in a recording, as start and end in seconds: spans where the loudest channel's level
    /// over 10 ms stays above <paramref name="thresholdDb"/> (dBFS), gaps shorter than <paramref name="gapSeconds"/> bridged.
    /// </summary>
    public static List<(double start, double end)> Sounds(Recording r, float thresholdDb = -40f, double gapSeconds = 0.08)
    {
        var window = r.Rate / 100;
        var frames = r.Samples.Length / r.Channels;
        var threshold = MathF.Pow(10, thresholdDb / 20);
        var sounds = new List<(double start, double end)>();
        for (var w = 0; w + window <= frames; w += window)
        {
            var peak = 0f;
            for (var i = w * r.Channels; i < (w + window) * r.Channels; i++)
            {
                peak = Math.Max(peak, Math.Abs(r.Samples[i]));
            }

            if (peak < threshold)
            {
                continue;
            }

            double start = w / (double)r.Rate, end = (w + window) / (double)r.Rate;
            if (sounds.Count > 0 && start - sounds[^1].end < gapSeconds)
            {
                sounds[^1] = (sounds[^1].start, end);
            }
            else
            {
                sounds.Add((start, end));
            }
        }

        return sounds;
    }

    private static float[] Samples(ReadOnlySpan<byte> data, int bits)
    {
        var size = bits == 32 ? 4 : 2;
        var samples = new float[data.Length / size];
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] = bits == 32
                ? BinaryPrimitives.ReadSingleLittleEndian(data[(i * 4)..])
                : BinaryPrimitives.ReadInt16LittleEndian(data[(i * 2)..]) / 32768f;
        }

        return samples;
    }
}
