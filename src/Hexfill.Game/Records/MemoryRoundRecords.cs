/*
 * Keeps finished rounds in a list where a round's id is its index plus one, which Find relies on,
 * so rounds must only be appended. Statistics recomputes its figures from that list on each call.
 */
using Hexfill.Game.Board;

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

    public ModeStatistics Statistics(GameMode mode)
    {
        var ofMode = rounds.Where(r => r.mode == mode).ToList();
        var newestFirst = ofMode.OrderByDescending(r => r.endedAtUtc).ThenByDescending(r => r.id).Take(ModeStatistics.ChartLength).Select(r => r.score).ToList();
        var top = ofMode.OrderByDescending(r => r.score).ThenBy(r => r.id).Take(ModeStatistics.TopLength).Select(r => new TopRound(r.id, r.endedAtUtc, r.score)).ToList();
        // Continued rounds are left out of the played count but still feed best and the sums. Max
        // throws on an empty list, hence the 0.
        return ModeStatistics.Of(mode, ofMode.Count(r => r.startState is null), ofMode.Count == 0 ? 0 : ofMode.Max(r => r.score), ofMode.Sum(r => (long)r.lines),
            ofMode.Sum(r => (long)r.piecesPlaced), ofMode.Sum(r => (long)r.roundTimeMs), ofMode.Count(r => r.rescueUsed), newestFirst, top);
    }
}
