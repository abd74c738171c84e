namespace Hexfill.Game.Tests.Hardening;

/// <summary>A broken rule in a monkey run, with what it takes to replay it.</summary>
internal sealed class MonkeyFailure(ulong seed, long eventIndex, string lastEvent, string broken)
    : Exception($"Seed {seed} (replay with HEXFILL_FUZZ_SEED={seed}), event {eventIndex} \"{lastEvent}\": {broken}")
{
    public ulong seed { get; } = seed;
}
