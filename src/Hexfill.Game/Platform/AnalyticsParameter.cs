namespace Hexfill.Game.Platform;

/// <summary>A named text parameter of the first analytics service.</summary>
public readonly record struct AnalyticsParameter(string name, string value);
