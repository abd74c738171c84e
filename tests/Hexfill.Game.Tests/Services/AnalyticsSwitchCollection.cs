namespace Hexfill.Game.Tests.Services;

/// <summary>Tests that flip the analytics switch every world shares run on their own.</summary>
[CollectionDefinition(nameof(AnalyticsSwitchCollection), DisableParallelization = true)]
public sealed class AnalyticsSwitchCollection;
