namespace Hexfill.Game.Records;

/// <summary>Where the days of the daily challenge are kept, one entry a day.</summary>
public interface IDailyRecords
{
    /// <summary>The day's entry, or null when its round was never started.</summary>
    DailyAttempt? Find(DateOnly day);

    /// <summary>The entries from <paramref name="first"/> to <paramref name="last"/>, both included, oldest first.</summary>
    IReadOnlyList<DailyAttempt> Between(DateOnly first, DateOnly last);

    /// <summary>Keeps the day's entry, replacing what was kept for that day; the caller may go on changing its own copy.</summary>
    void Keep(DailyAttempt attempt);
}
