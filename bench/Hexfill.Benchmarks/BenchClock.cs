using Hexfill.Engine.Ports;

namespace Hexfill.Benchmarks;

/// <summary>A calendar that stands still, so runs do not depend on the date.</summary>
internal sealed class BenchClock : IWallClock
{
    public DateTime UtcNow { get; } = new(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc);

    public TimeZoneInfo LocalZone => TimeZoneInfo.Utc;
}
