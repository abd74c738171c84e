using System.Globalization;
using Hexfill.Engine;
using Hexfill.Game.Board;
using Hexfill.Game.Pieces;

namespace Hexfill.Game.Records;

/// <summary>
/// Plays a recorded round again on the live board: the random sequence is set back to the round's start,
/// and each move is made at its round time through the piece's own press, drag and release. A move the
/// board no longer allows (a changed rule, a damaged record) stops the replay with <see cref="problem"/>.
/// </summary>
public sealed class RoundReplay
{
    private readonly RoundRecord record;
    private readonly PieceDrop dropper = new();
    private float startTime;
    private int next;

    public RoundReplay(RoundRecord record)
    {
        this.record = record;
    }

    /// <summary>Why the replay stopped before its last move; null while it follows the record.</summary>
    public string? problem { get; private set; }

    /// <summary>Every move was made and the round has run to the time it ended.</summary>
    public bool isDone => problem is null && next >= record.moves.Count && elapsedMs >= record.roundTimeMs;

    private float elapsedMs => ((Time.time - startTime) * 1000f) + 0.5f;

    public int movesMade => next;

    /// <summary>Why a record cannot be replayed at all, or null.</summary>
    public static string? CannotReplay(RoundRecord record) =>
        record.startState is not null ? "it continued a saved round"
        : record.mode is GameMode.Tutorial or GameMode.All ? "it is not a round of a game mode"
        : null;

    /// <summary>
    /// Starts the round as it started when recorded, where a round would be started. It deletes the mode's
    /// saved round, so a replay belongs in a world whose store is not the player's own.
    /// </summary>
    public void Begin()
    {
        if (CannotReplay(record) is { } reason)
        {
            problem = reason;
            return;
        }

        var world = World.Current;
        if (world.services.random is SeededRandom random)
        {
            random.position = record.seed;
        }

        // A saved round of the mode would be continued instead of the recorded start.
        GameProgressTracker.Instance.DeleteProgress(record.mode);
        GamePlayUI.Instance.StartGamePlay(record.mode);
        startTime = Time.time;
    }

    /// <summary>Makes every move that is due by now; call once a frame.</summary>
    public void Update()
    {
        while (problem is null && next < record.moves.Count)
        {
            var move = record.moves[next];
            if (elapsedMs < move.timeMs)
            {
                return;
            }

            problem = move.isRescue ? Rescue() : dropper.Drop(move);
            if (problem is null)
            {
                next++;
            }
            else
            {
                problem = "move " + (next + 1).ToString(CultureInfo.InvariantCulture) + " of "
                    + record.moves.Count.ToString(CultureInfo.InvariantCulture) + ": " + problem;
            }
        }
    }

    private static string? Rescue()
    {
        var ui = GamePlayUI.Instance;
        if (!ui.isRoundEnding)
        {
            return "the rescue came while the round was still going";
        }

        ui.OnRescueSuccessful();
        return null;
    }
}
