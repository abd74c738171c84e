namespace Hexfill.Game.Tests.Hardening;

/// <summary>
/// How long the abuse runs go. The default fits a CI run; HEXFILL_FUZZ_FULL=1 switches to the full
/// sizes, and HEXFILL_FUZZ_SEED=n replays one monkey seed alone.
/// </summary>
internal static class FuzzSize
{
    public static bool Full => Environment.GetEnvironmentVariable("HEXFILL_FUZZ_FULL") == "1";

    /// <summary>Seeds of the monkey run.</summary>
    public static int MonkeySeeds => Full ? 48 : 20;

    /// <summary>Frames each monkey seed runs at least.</summary>
    public static int MonkeyFramesPerSeed => Full ? 200_000 : 30_000;

    /// <summary>Mutated saved-round texts fed to the reader.</summary>
    public static int MutatedRounds => Full ? 12_000 : 10_000;

    /// <summary>Further mutated texts, each stored and taken through a whole round start in the scene.</summary>
    public static int MutatedRoundStarts => Full ? 1_500 : 400;

    public static ulong? ReplaySeed =>
        ulong.TryParse(Environment.GetEnvironmentVariable("HEXFILL_FUZZ_SEED"), out var s) ? s : null;
}
