namespace Hexfill.Engine.Ports;

/// <summary>
/// The samples of a long clip kept outside the game's memory (a file of the cache), read a piece at a
/// time as the clip plays: signed 16-bit little-endian PCM.
/// </summary>
public interface IPcmSource
{
    int SampleCount { get; }

    /// <summary>Fills <paramref name="destination"/> with the bytes from <paramref name="byteOffset"/>; false when they cannot be read.</summary>
    bool TryRead(long byteOffset, Span<byte> destination);
}
