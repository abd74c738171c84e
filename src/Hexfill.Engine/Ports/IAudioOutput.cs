namespace Hexfill.Engine.Ports;

/// <summary>
/// A sound made by the game: mono, kept as the 16-bit samples the sound device takes, so a clip holds
/// half what its float samples would and plays without being converted again.
/// </summary>
public sealed class AudioClip
{
    /// <param name="samples">Float samples in [-1, 1]; louder ones are clipped.</param>
    public AudioClip(string name, ReadOnlySpan<float> samples, int sampleRate)
    {
        this.name = name;
        frequency = sampleRate;
        pcm16 = ToPcm16(samples);
    }

    public string name { get; }

    public int frequency { get; }

    /// <summary>The samples as signed 16-bit little-endian PCM.</summary>
    public byte[] pcm16 { get; }

    public int sampleCount => pcm16.Length / 2;

    public float length => sampleCount / (float)frequency;

    /// <summary>The samples back as floats in [-1, 1] (a new array).</summary>
    public float[] GetSamples()
    {
        var samples = new float[sampleCount];
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] = (short)(pcm16[2 * i] | (pcm16[(2 * i) + 1] << 8)) / (float)short.MaxValue;
        }

        return samples;
    }

    public static byte[] ToPcm16(ReadOnlySpan<float> samples)
    {
        var bytes = new byte[samples.Length * 2];
        for (var i = 0; i < samples.Length; i++)
        {
            var v = (short)Math.Clamp((int)MathF.Round(samples[i] * short.MaxValue), short.MinValue, short.MaxValue);
            bytes[2 * i] = (byte)v;
            bytes[(2 * i) + 1] = (byte)(v >> 8);
        }

        return bytes;
    }
}

/// <summary>A playing sound; stopping a finished voice does nothing.</summary>
public interface IAudioVoice
{
    bool IsPlaying { get; }
    float Volume { get; set; }
    void Stop();
}

/// <summary>The sound device. A host without one plays silence through the same calls.</summary>
public interface IAudioOutput
{
    IAudioVoice Play(AudioClip clip, float volume, bool loop);
}
