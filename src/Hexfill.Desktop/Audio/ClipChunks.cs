using Hexfill.Engine.Ports;

namespace Hexfill.Desktop.Audio;

/// <summary>A clip's samples a chunk at a time, from its start round again when it loops.</summary>
internal sealed class ClipChunks(AudioClip clip, bool loop)
{
    private long next;

    /// <summary>
    /// Fills the start of <paramref name="buffer"/> with the next chunk and gives its length in bytes: the
    /// last chunk before the end is shorter, 0 means an unlooped clip has ended, -1 that its samples could
    /// not be read.
    /// </summary>
    public int Next(byte[] buffer)
    {
        var total = clip.sampleCount * 2L;
        if (next >= total)
        {
            if (!loop || total == 0)
            {
                return 0;
            }

            next = 0;
        }

        var count = (int)Math.Min(buffer.Length & ~1, total - next);
        if (!clip.ReadPcm16(next, buffer.AsSpan(0, count)))
        {
            return -1;
        }

        next += count;
        return count;
    }
}
