using Hexfill.Game.Board;

namespace Hexfill.Game.Records;

/// <summary>Where finished rounds are kept. <see cref="Add"/> returns at once; the record is stored behind the frame.</summary>
public interface IRoundRecords
{
    /// <summary>Keeps a finished round; the record is no longer changed by the caller.</summary>
    void Add(RoundRecord record);

    /// <summary>The round kept under <paramref name="id"/>, or null with the reason it cannot be had.</summary>
    RoundRecord? Find(long id, out string? problem);

    /// <summary>The figures of a mode's kept rounds; empty figures when none can be read.</summary>
    ModeStatistics Statistics(GameMode mode);
}
