using System.Globalization;
using System.Text;
using System.Text.Json;
using Hexfill.Desktop.Storage;
using Hexfill.Engine.Ports;
using Hexfill.Game.Platform;

namespace Hexfill.Desktop.Services;

/// <summary>
/// Both analytics services as local event stores in the game's database: every event goes to
/// analytics_events and every user property to analytics_user_properties, tagged "first" or "second".
/// The first service's parameters are all text ("{}" for an empty list, NULL for an event logged
/// alone); the second keeps the values' JSON types (NULL for an event without properties).
/// </summary>
public sealed class SqliteAnalytics : IFirstAnalyticsService, ISecondAnalyticsService
{
    public const string First = "first";
    public const string Second = "second";

    private readonly AnalyticsDatabase database;
    private readonly IWallClock clock;

    public SqliteAnalytics(SqliteKeyValueStore store, IWallClock clock, ILog log)
    {
        database = new AnalyticsDatabase(store, log);
        this.clock = clock;
    }

    /// <summary>Whether the second service has been started with a key (the key itself is kept private).</summary>
    public bool secondServiceStarted { get; private set; }

    /// <summary>An ISO 8601 UTC time with milliseconds.</summary>
    public static string IsoUtc(DateTime utc) =>
        DateTime.SpecifyKind(utc, DateTimeKind.Utc).ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);

    /// <summary>The first service's parameters as a JSON object of texts.</summary>
    public static string TextParametersJson(IReadOnlyList<AnalyticsParameter> parameters)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            foreach (var p in parameters)
            {
                json.WriteString(p.name, p.value);
            }

            json.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>The second service's properties as a JSON object whose values keep their types.</summary>
    public static string TypedPropertiesJson(IReadOnlyDictionary<string, object> properties)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            foreach (var kv in properties)
            {
                json.WritePropertyName(kv.Key);
                WriteTyped(json, kv.Value);
            }

            json.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>One value in its JSON form: numbers and booleans bare, enumeration values by name, the rest as text.</summary>
    public static string TypedValueJson(object? value)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            WriteTyped(json, value);
        }

        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    void IFirstAnalyticsService.LogEvent(string name) => database.InsertEvent(Now(), First, name, null);

    void IFirstAnalyticsService.LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters) =>
        database.InsertEvent(Now(), First, name, TextParametersJson(parameters));

    void IFirstAnalyticsService.SetUserProperty(string name, string value) => database.UpsertUserProperty(Now(), First, name, value);

    void ISecondAnalyticsService.Initialize(string apiKey) => secondServiceStarted = !string.IsNullOrEmpty(apiKey);

    void ISecondAnalyticsService.LogEvent(string name) => database.InsertEvent(Now(), Second, name, null);

    void ISecondAnalyticsService.LogEvent(string name, IReadOnlyDictionary<string, object> properties) =>
        database.InsertEvent(Now(), Second, name, properties.Count == 0 ? null : TypedPropertiesJson(properties));

    void ISecondAnalyticsService.SetUserProperties(IReadOnlyDictionary<string, object> properties)
    {
        var at = Now();
        foreach (var kv in properties)
        {
            database.UpsertUserProperty(at, Second, kv.Key, TypedValueJson(kv.Value));
        }
    }

    private static void WriteTyped(Utf8JsonWriter json, object? value)
    {
        switch (value)
        {
            case null:
                json.WriteNullValue();
                break;
            case bool b:
                json.WriteBooleanValue(b);
                break;
            case Enum e:
                json.WriteStringValue(e.ToString());
                break;
            case int or long or short or byte or sbyte or ushort or uint:
                json.WriteNumberValue(Convert.ToInt64(value, CultureInfo.InvariantCulture));
                break;
            case ulong u:
                json.WriteNumberValue(u);
                break;
            case float or double or decimal:
                json.WriteNumberValue(Convert.ToDouble(value, CultureInfo.InvariantCulture));
                break;
            default:
                json.WriteStringValue(Convert.ToString(value, CultureInfo.InvariantCulture));
                break;
        }
    }

    private string Now() => IsoUtc(clock.UtcNow);
}
