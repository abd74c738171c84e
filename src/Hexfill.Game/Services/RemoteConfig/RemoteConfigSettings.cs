namespace Hexfill.Game.Services.RemoteConfig;

/// <summary>
/// The "RemoteConfigSettings" record: where the parameter values are fetched from, how long a fetch may
/// take and how large its answer may be, and the promoted app behind the news defaults.
/// </summary>
public sealed class RemoteConfigSettings
{
    /// <summary>
    /// Overrides <see cref="url"/> when set, so a build can point at another server without editing assets;
    /// "off" fetches nothing whatever the asset says.
    /// </summary>
    public const string UrlEnvironmentVariable = "HEXFILL_REMOTE_CONFIG_URL";

    /// <summary>Address of a JSON object of parameter values; empty keeps the built-in defaults.</summary>
    public string url = "";
    public float timeoutSeconds = 4f;
    public long maxBytes = 64 * 1024;

    /// <summary>Package identifier of the maker's promoted app: the news default.</summary>
    public string promotedAppPackage = "";

    /// <summary>Address of that app's promotion image: the news image default.</summary>
    public string promotedAppImageUrl = "";

    /// <summary>The address in force: the environment's when set, else the asset's; empty when turned off.</summary>
    public string EffectiveUrl() => EffectiveUrl(Environment.GetEnvironmentVariable(UrlEnvironmentVariable));

    public string EffectiveUrl(string? fromEnvironment)
    {
        var chosen = string.IsNullOrWhiteSpace(fromEnvironment) ? url : fromEnvironment.Trim();
        return Platform.GameServices.IsOff(chosen) ? "" : chosen.Trim();
    }
}
