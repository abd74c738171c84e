namespace Hexfill.Game.Platform;

/// <summary>
/// The second analytics service: events with a property map whose values keep their types (text,
/// integer, bool, enumeration value), and user properties from a map.
/// </summary>
public interface ISecondAnalyticsService
{
    /// <summary>Starts the service with the app's key.</summary>
    void Initialize(string apiKey);

    void LogEvent(string name);

    void LogEvent(string name, IReadOnlyDictionary<string, object> properties);

    void SetUserProperties(IReadOnlyDictionary<string, object> properties);
}
