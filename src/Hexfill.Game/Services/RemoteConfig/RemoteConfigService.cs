using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text.Json;
using Hexfill.Engine;
using Hexfill.Engine.Ports;

namespace Hexfill.Game.Services.RemoteConfig;

/// <summary>
/// Parameters with built-in defaults that a JSON object fetched over HTTP may override. Reads never wait:
/// before the first activation they give the defaults, later the last activated values. A fetch that
/// fails, times out or answers with anything but a JSON object leaves the values as they were; a value
/// whose type differs from its default's is ignored on its own.
/// </summary>
public sealed class RemoteConfigService
{
    private static readonly ConditionalWeakTable<World, RemoteConfigService> PerWorld = [];

    private readonly IHttpGet http;
    private readonly ILog log;
    private readonly string url;
    private readonly TimeSpan timeout;
    private readonly long maxBytes;

    // Swapped whole, never changed in place: a completion on another thread can replace the values
    // while the main thread reads them.
    private volatile Dictionary<string, object> defaults = new(StringComparer.Ordinal);
    private volatile Dictionary<string, object> fetched = new(StringComparer.Ordinal);
    private volatile Dictionary<string, object> active = new(StringComparer.Ordinal);

    public RemoteConfigService(IHttpGet http, ILog log, string url, TimeSpan timeout, long maxBytes)
    {
        this.http = http;
        this.log = log;
        this.url = url;
        this.timeout = timeout;
        this.maxBytes = maxBytes;
    }

    /// <summary>The world's shared instance, made from the "RemoteConfigSettings" record and the world's HTTP port.</summary>
    public static RemoteConfigService DefaultInstance
    {
        get
        {
            var world = World.Current;
            return PerWorld.GetValue(world, static w =>
            {
                var settings = Settings(w);
                return new RemoteConfigService(w.services.http, w.services.log, settings.EffectiveUrl(),
                    TimeSpan.FromSeconds(settings.timeoutSeconds), settings.maxBytes);
            });
        }
    }

    /// <summary>Replaces the world's shared instance (a test's own server, say).</summary>
    public static void SetDefaultInstance(World world, RemoteConfigService service) => PerWorld.AddOrUpdate(world, service);

    public static RemoteConfigSettings Settings(World world) =>
        world.services.resources.Load<RemoteConfigSettings>("RemoteConfigSettings") ?? new RemoteConfigSettings();

    public string address => url;

    /// <summary>Seeds the parameters; each default also fixes the type its fetched value must have.</summary>
    public Task SetDefaultsAsync(IReadOnlyDictionary<string, object> values)
    {
        var copy = new Dictionary<string, object>(StringComparer.Ordinal);
        foreach (var pair in values)
        {
            copy[pair.Key] = pair.Value;
        }

        defaults = copy;
        Activate();
        return Task.CompletedTask;
    }

    /// <summary>Fetches the values and makes them current; true when new values were taken.</summary>
    public async Task<bool> FetchAndActivateAsync()
    {
        if (string.IsNullOrWhiteSpace(url))
        {
            return false;
        }

        HttpResult<string> result;
        try
        {
            result = await http.GetTextAsync(url, timeout, maxBytes).ConfigureAwait(false);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            result = HttpResult<string>.Failure(e.Message);
        }

        if (!result.Ok || result.Body is null)
        {
            log.Log("Remote config not fetched: " + result.Error);
            return false;
        }

        var values = Parse(result.Body, defaults, log);
        if (values is null)
        {
            return false;
        }

        fetched = values;
        Activate();
        return true;
    }

    /// <summary>
    /// The values of a fetched body that fit the defaults' types; null when the body is no JSON object.
    /// Unknown names are dropped: nothing would read them.
    /// </summary>
    public static Dictionary<string, object>? Parse(string body, IReadOnlyDictionary<string, object> defaults, ILog log)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(body);
        }
        catch (JsonException e)
        {
            log.Log("Remote config is not JSON: " + e.Message);
            return null;
        }

        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                log.Log("Remote config is not a JSON object");
                return null;
            }

            var values = new Dictionary<string, object>(StringComparer.Ordinal);
            foreach (var property in doc.RootElement.EnumerateObject())
            {
                if (!defaults.TryGetValue(property.Name, out var seed))
                {
                    continue;
                }

                if (Convert(property.Value, seed) is { } value)
                {
                    values[property.Name] = value;
                }
                else
                {
                    log.Log("Remote config ignores " + property.Name + ": wrong type");
                }
            }

            return values;
        }
    }

    private static object? Convert(JsonElement value, object seed) => seed switch
    {
        bool when value.ValueKind is JsonValueKind.True or JsonValueKind.False => value.GetBoolean(),
        long or int when value.ValueKind == JsonValueKind.Number && value.TryGetInt64(out var n) => n,
        string when value.ValueKind == JsonValueKind.String => value.GetString(),
        _ => null,
    };

    private void Activate()
    {
        var merged = new Dictionary<string, object>(defaults, StringComparer.Ordinal);
        foreach (var pair in fetched)
        {
            merged[pair.Key] = pair.Value;
        }

        active = merged;
    }

    public bool GetBool(string name) => active.TryGetValue(name, out var v) && v is true;

    public long GetLong(string name) => active.TryGetValue(name, out var v)
        ? v switch
        {
            long l => l,
            int i => i,
            _ => 0L,
        }
        : 0L;

    public string GetString(string name) => active.TryGetValue(name, out var v)
        ? v switch
        {
            string s => s,
            bool b => b ? "true" : "false",
            long l => l.ToString(CultureInfo.InvariantCulture),
            int i => i.ToString(CultureInfo.InvariantCulture),
            _ => "",
        }
        : "";
}
