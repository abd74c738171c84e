namespace Hexfill.Engine;

/// <summary>The current world's seedable random numbers.</summary>
public static class GameRandom
{
    private static Ports.IRandomSource R => World.Current.services.random;

    /// <summary>An integer in [min, max); min when the range is empty.</summary>
    public static int Range(int minInclusive, int maxExclusive) => R.Range(minInclusive, maxExclusive);

    /// <summary>A float in [min, max].</summary>
    public static float Range(float minInclusive, float maxInclusive) => R.Range(minInclusive, maxInclusive);

    public static float value => R.Value;
}
