namespace Hexfill.Game.Platform;

/// <summary>One call that reached an analytics service: an event (with or without parameters) or a user property.</summary>
public sealed record AnalyticsRecord(string service, string name, IReadOnlyDictionary<string, object>? parameters, bool isUserProperty = false);
