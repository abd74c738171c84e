using Hexfill.Game.Board;

namespace Hexfill.Game.Records;

/// <summary>What the statistics screen shows of one mode's kept rounds.</summary>
public sealed class ModeStatistics
{
    /// <summary>How many of the latest scores the chart shows.</summary>
    public const int ChartLength = 50;

    /// <summary>How many of the latest rounds make the average.</summary>
    public const int AverageLength = 20;

    /// <summary>How many of the best rounds are listed.</summary>
    public const int TopLength = 10;

    public GameMode mode { get; init; }

    /// <summary>Rounds begun from their start (a continued saved round is the same game, not another).</summary>
    public int played { get; init; }

    public int best { get; init; }

    /// <summary>The mean of the latest <see cref="AverageLength"/> scores, rounded; 0 without rounds.</summary>
    public int averageOfLatest { get; init; }

    public long lines { get; init; }

    public long pieces { get; init; }

    public long timeMs { get; init; }

    public int rescues { get; init; }

    /// <summary>The latest scores, oldest first, at most <see cref="ChartLength"/>.</summary>
    public IReadOnlyList<int> latestScores { get; init; } = [];

    /// <summary>The best rounds, best first (the earlier one first on equal scores), at most <see cref="TopLength"/>.</summary>
    public IReadOnlyList<TopRound> top { get; init; } = [];

    /// <summary>The figures of a mode's rounds given newest first (the order both stores read them in).</summary>
    public static ModeStatistics Of(GameMode mode, int played, int best, long lines, long pieces, long timeMs, int rescues, IReadOnlyList<int> newestFirst,
        IReadOnlyList<TopRound> top)
    {
        var latest = new int[Math.Min(newestFirst.Count, ChartLength)];
        for (var i = 0; i < latest.Length; i++)
        {
            latest[latest.Length - 1 - i] = newestFirst[i];
        }

        var averaged = Math.Min(newestFirst.Count, AverageLength);
        long sum = 0;
        for (var i = 0; i < averaged; i++)
        {
            sum += newestFirst[i];
        }

        return new ModeStatistics
        {
            mode = mode,
            played = played,
            best = best,
            averageOfLatest = averaged == 0 ? 0 : (int)Math.Round(sum / (double)averaged, MidpointRounding.AwayFromZero),
            lines = lines,
            pieces = pieces,
            timeMs = timeMs,
            rescues = rescues,
            latestScores = latest,
            top = top,
        };
    }
}

/// <summary>A listed round: its number (to watch it), when it ended and its score.</summary>
public readonly record struct TopRound(long id, DateTime endedAtUtc, int score);
