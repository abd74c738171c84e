using Hexfill.Engine.Ports;

namespace Hexfill.Engine;

/// <summary>
/// Random numbers from a seed (xorshift64*): the same seed gives the same game, on every machine and
/// every .NET version, which System.Random does not promise.
/// </summary>
public sealed class SeededRandom : IRandomSource
{
    private ulong state;

    public SeededRandom(ulong seed)
    {
        // A zero state would stay zero forever; mix the seed so small seeds differ from the first draw.
        state = Mix(seed) | 1UL;
    }

    /// <summary>Seeded from the system's entropy, for a real game.</summary>
    public SeededRandom()
        : this((ulong)System.Random.Shared.NextInt64())
    {
    }

    /// <summary>
    /// Where the sequence stands: read it before a round and set it back later to draw the same numbers
    /// again (a recorded round replays from it).
    /// </summary>
    public ulong position
    {
        get => state;
        set => state = value == 0 ? 1UL : value;
    }

    public int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive)
        {
            return minInclusive;
        }

        var span = (ulong)((long)maxExclusive - minInclusive);
        return (int)(minInclusive + (long)(Next() % span));
    }

    public float Range(float minInclusive, float maxInclusive) =>
        maxInclusive <= minInclusive ? minInclusive : minInclusive + ((maxInclusive - minInclusive) * Value);

    public float Value => (Next() >> 40) / (float)((1UL << 24) - 1);

    private ulong Next()
    {
        var x = state;
        x ^= x >> 12;
        x ^= x << 25;
        x ^= x >> 27;
        state = x;
        return x * 0x2545F4914F6CDD1DUL;
    }

    private static ulong Mix(ulong z)
    {
        z += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}
