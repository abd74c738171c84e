namespace Hexfill.Game.Platform;

/// <summary>
/// Both analytics services kept in memory, in call order: what a run without real services reports,
/// and what tests read. Parameters are copied at the call, so later changes to a map do not show.
/// </summary>
public sealed class AnalyticsRecorder : IFirstAnalyticsService, ISecondAnalyticsService
{
    public const string First = "first";
    public const string Second = "second";

    private readonly List<AnalyticsRecord> records = [];

    public IReadOnlyList<AnalyticsRecord> Records => records;

    /// <summary>The key the second service was started with; null until then.</summary>
    public string? apiKey { get; private set; }

    public IEnumerable<AnalyticsRecord> Events(string service, string name) =>
        records.Where(r => r.service == service && r.name == name && !r.isUserProperty);

    public void Clear() => records.Clear();

    void IFirstAnalyticsService.LogEvent(string name) => records.Add(new AnalyticsRecord(First, name, null));

    void IFirstAnalyticsService.LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters)
    {
        var map = new Dictionary<string, object>(StringComparer.Ordinal);
        foreach (var p in parameters)
        {
            map[p.name] = p.value;
        }

        records.Add(new AnalyticsRecord(First, name, map));
    }

    void IFirstAnalyticsService.SetUserProperty(string name, string value) =>
        records.Add(new AnalyticsRecord(First, name, new Dictionary<string, object> { [name] = value }, isUserProperty: true));

    void ISecondAnalyticsService.Initialize(string apiKey) => this.apiKey = apiKey;

    void ISecondAnalyticsService.LogEvent(string name) => records.Add(new AnalyticsRecord(Second, name, null));

    void ISecondAnalyticsService.LogEvent(string name, IReadOnlyDictionary<string, object> properties) =>
        records.Add(new AnalyticsRecord(Second, name, new Dictionary<string, object>(properties)));

    void ISecondAnalyticsService.SetUserProperties(IReadOnlyDictionary<string, object> properties)
    {
        foreach (var kv in properties)
        {
            records.Add(new AnalyticsRecord(Second, kv.Key, new Dictionary<string, object> { [kv.Key] = kv.Value }, isUserProperty: true));
        }
    }
}
