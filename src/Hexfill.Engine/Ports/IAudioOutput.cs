namespace Hexfill.Engine.Ports;

/// <summary>
/// A sound made by the game: mono, kept as the 16-bit samples the sound device takes, so a clip holds
/// half what its float samples would and plays without being converted again. A long clip may instead
/// read its samples from a <see cref="IPcmSource"/> as it plays, and holds none of them.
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

    /// <summary>A clip whose samples stay in <paramref name="source"/>; <see cref="pcm16"/> is empty.</summary>
    public AudioClip(string name, IPcmSource source, int sampleRate)
    {
        this.name = name;
        frequency = sampleRate;
        this.source = source;
        pcm16 = [];
    }

    public string name { get; }

    public int frequency { get; }

    /// <summary>The samples as signed 16-bit little-endian PCM (empty when they are read from a <see cref="source"/>).</summary>
    public byte[] pcm16 { get; }

    /// <summary>Where the samples are read from as the clip plays; null when the clip holds them.</summary>
    public IPcmSource? source { get; }

    public int sampleCount => source?.SampleCount ?? pcm16.Length / 2;

    public float length => sampleCount / (float)frequency;

    /// <summary>Copies the PCM bytes from <paramref name="byteOffset"/> on; false when the source cannot give them.</summary>
    public bool ReadPcm16(long byteOffset, Span<byte> destination)
    {
        if (source is not null)
        {
            return source.TryRead(byteOffset, destination);
        }

        if (byteOffset < 0 || byteOffset + destination.Length > pcm16.Length)
        {
            return false;
        }

        pcm16.AsSpan((int)byteOffset, destination.Length).CopyTo(destination);
        return true;
    }

    /// <summary>The samples back as floats in [-1, 1] (a new array; silence where a source fails).</summary>
    public float[] GetSamples()
    {
        var bytes = source is null ? pcm16 : new byte[sampleCount * 2];
        if (source is not null && !source.TryRead(0, bytes))
        {
            Array.Clear(bytes);
        }

        var samples = new float[sampleCount];
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] = (short)(bytes[2 * i] | (bytes[(2 * i) + 1] << 8)) / (float)short.MaxValue;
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

    /// <summary>
    /// A long clip the game makes itself (the music), which the output may keep under <paramref name="version"/>:
    /// made once, read from there on later starts, and played from there rather than held whole. Null when
    /// this output keeps nothing; the game then makes and holds the clip itself.
    /// </summary>
    AudioClip? Keep(string name, string version, Func<AudioClip> make) => null;
}
