/*
 * Holds one attempt per day in a dictionary sorted by date and copies on the way in and out, so a
 * caller's later changes reach the store only through Keep.
 */
namespace Hexfill.Game.Records;

/// <summary>The daily challenge's days, kept for the life of the object.</summary>
public sealed class MemoryDailyRecords : IDailyRecords
{
    private readonly SortedDictionary<DateOnly, DailyAttempt> days = [];

    public DailyAttempt? Find(DateOnly day) => days.TryGetValue(day, out var found) ? found.Copy() : null;

    public IReadOnlyList<DailyAttempt> Between(DateOnly first, DateOnly last) =>
        days.Values.Where(a => a.day >= first && a.day <= last).Select(a => a.Copy()).ToList();

    public void Keep(DailyAttempt attempt) => days[attempt.day] = attempt.Copy();
}
