namespace Hexfill.Game.Services.Analytics;

/// <summary>The analytics services' settings, from the resource "AnalyticsSettings".</summary>
public sealed class AnalyticsSettings
{
    /// <summary>The key the second service issued for this app (32 lower-case hexadecimal characters).</summary>
    public string secondServiceApiKey = "";
}
