using Hexfill.Engine.Ports;

namespace Hexfill.Desktop.Tests.Services;

/// <summary>A calendar that shows one moment until it is moved.</summary>
internal sealed class FixedClock(DateTime utc) : IWallClock
{
    public DateTime UtcNow { get; set; } = utc;

    public TimeZoneInfo LocalZone => TimeZoneInfo.Utc;
}
