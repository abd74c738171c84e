/*
 * Keeps rounds in a list in memory, where a record's id is its index plus one.
 */
namespace Hexfill.Game.Records;

/// <summary>Rounds kept for the life of the object, numbered from 1.</summary>
public sealed class MemoryRoundRecords : IRoundRecords
{
    private readonly List<RoundRecord> rounds = [];

    public IReadOnlyList<RoundRecord> all => rounds;

    public void Add(RoundRecord record)
    {
        record.id = rounds.Count + 1;
        rounds.Add(record);
    }

    public RoundRecord? Find(long id, out string? problem)
    {
        // The range check runs on the long, so the cast cannot overflow; id 1 reads index 0.
        var found = id >= 1 && id <= rounds.Count ? rounds[(int)id - 1] : null;
        problem = found is null ? "there is no round " + id.ToString(System.Globalization.CultureInfo.InvariantCulture) : null;
        return found;
    }
}
