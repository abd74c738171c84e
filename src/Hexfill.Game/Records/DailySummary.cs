namespace Hexfill.Game.Records;

/// <summary>What the daily screen shows: the last 30 days (oldest first, null for a day not played), the streak, the best and today.</summary>
public sealed record DailySummary(DateOnly today, IReadOnlyList<DailyAttempt?> calendar, int streak, int best, DailyAttempt? todays)
{
    public const int CalendarDays = 30;
}
