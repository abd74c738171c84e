using Hexfill.Engine.Ports;

namespace Hexfill.Game.Tests.Fakes;

/// <summary>A wall clock the test sets and moves; local time is computed in a chosen zone.</summary>
public sealed class FakeClock : IWallClock
{
    public FakeClock(DateTime? utcNow = null, TimeZoneInfo? zone = null)
    {
        UtcNow = utcNow ?? new DateTime(2025, 3, 10, 9, 0, 0, DateTimeKind.Utc);
        LocalZone = zone ?? TimeZoneInfo.Utc;
    }

    private DateTime utcNow;

    public DateTime UtcNow
    {
        get => utcNow;
        set => utcNow = DateTime.SpecifyKind(value, DateTimeKind.Utc);
    }

    public TimeZoneInfo LocalZone { get; set; }

    public DateTime Now => TimeZoneInfo.ConvertTimeFromUtc(UtcNow, LocalZone);

    public void Advance(TimeSpan span) => UtcNow += span;
}
