using Hexfill.Game.Board;

namespace Hexfill.Game.Records;

/// <summary>
/// One played round as it is kept for statistics and replays: the mode, when it ran, how it went, and
/// everything needed to play it again (the random sequence's position at its start and every move).
/// </summary>
public sealed class RoundRecord
{
    /// <summary>How a round ended: the three game-over reasons, or left by Restart or Home.</summary>
    public const string GridFilled = "grid_filled";
    public const string TimeOver = "time_over";
    public const string BombBlast = "bomb_blast";
    public const string Restart = "restart";
    public const string Home = "home";

    public long id { get; set; }

    public GameMode mode { get; set; }

    public DateTime startedAtUtc { get; set; }

    public DateTime endedAtUtc { get; set; }

    /// <summary>The round's own time at its end, in milliseconds (the game clock: pauses stop it).</summary>
    public int roundTimeMs { get; set; }

    public int score { get; set; }

    public int lines { get; set; }

    public int piecesPlaced { get; set; }

    public bool rescueUsed { get; set; }

    public string ending { get; set; } = GridFilled;

    /// <summary>The random sequence's position when the round began.</summary>
    public ulong seed { get; set; }

    /// <summary>The saved round this one continued from (its stored text); null for a round played from its start.</summary>
    public string? startState { get; set; }

    public List<RecordedMove> moves { get; set; } = [];

    /// <summary>The ending text of a game-over reason.</summary>
    public static string EndingOf(GameOverReason reason) => reason switch
    {
        GameOverReason.TIME_OVER => TimeOver,
        GameOverReason.BOMB_BLAST => BombBlast,
        _ => GridFilled,
    };
}

/// <summary>
/// A move of a recorded round: the slot's piece dropped with its first cell on (row, column) of the board,
/// turned <see cref="turn"/> steps, at <see cref="timeMs"/> of round time; or the one rescue
/// (<see cref="slot"/> -1).
/// </summary>
public readonly record struct RecordedMove(int slot, int row, int column, int turn, int timeMs)
{
    public bool isRescue => slot < 0;

    public static RecordedMove Rescue(int timeMs) => new(-1, 0, 0, 0, timeMs);
}
