namespace Hexfill.Engine.Ports;

/// <summary>The calendar. Every date the game stores comes from here so tests can move it.</summary>
public interface IWallClock
{
    DateTime UtcNow { get; }

    /// <summary>The time zone "local" means for this clock.</summary>
    TimeZoneInfo LocalZone { get; }

    /// <summary>Local time, as <see cref="DateTimeKind.Local"/>-like value computed in <see cref="LocalZone"/>.</summary>
    DateTime Now => TimeZoneInfo.ConvertTimeFromUtc(UtcNow, LocalZone);
}
