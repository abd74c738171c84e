using Hexfill.Engine.Ports;

namespace Hexfill.Desktop.Host;

/// <summary>The machine's calendar in the user's time zone.</summary>
public sealed class SystemClock : IWallClock
{
    public DateTime UtcNow => DateTime.UtcNow;

    public TimeZoneInfo LocalZone => TimeZoneInfo.Local;
}
