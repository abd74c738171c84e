namespace Hexfill.Game.Platform;

/// <summary>The first analytics service: events with named text parameters, and text user properties.</summary>
public interface IFirstAnalyticsService
{
    void LogEvent(string name);

    void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters);

    void SetUserProperty(string name, string value);
}
