using Hexfill.Engine;
using Hexfill.Game.App;
using Hexfill.Game.Board;
using Hexfill.Game.Pieces;
using Hexfill.Game.Platform;

namespace Hexfill.Game.Records;

/// <summary>
/// Writes down the round being played: told by the round controller when a round begins, is rescued,
/// ends or is left, and by a piece when it is dropped. A finished round goes to the world's
/// <see cref="GameServices.roundRecords"/> once. The tutorial is not recorded.
/// </summary>
public sealed class RoundRecorder
{
    // Enough for a long round without the list growing while it is played.
    private const int ExpectedMoves = 256;

    private RoundRecord? current;
    private float startTime;

    public static RoundRecorder Current => PerWorld<RoundRecorder>.Current;

    /// <summary>The round being recorded, if any.</summary>
    public RoundRecord? recording => current;

    /// <summary>
    /// A round of <paramref name="mode"/> begins, fresh or continued from <paramref name="savedRound"/>.
    /// Call before the board and the pieces are made, so the random position is the round's own.
    /// </summary>
    public void Begin(GameMode mode, ProgressData? savedRound)
    {
        current = null;
        if (mode is GameMode.Tutorial or GameMode.All)
        {
            return;
        }

        var world = World.Current;
        startTime = Time.time;
        current = new RoundRecord
        {
            mode = mode,
            startedAtUtc = world.services.clock.UtcNow,
            seed = world.services.random is SeededRandom random ? random.position : 0,
            startState = savedRound is null ? null : ProgressDataJson.Write(savedRound),
            moves = new List<RecordedMove>(ExpectedMoves),
        };
    }

    /// <summary>A piece was dropped with its first cell on <paramref name="firstCell"/>.</summary>
    public void Placed(BlockShape piece, Block firstCell)
    {
        if (current is null)
        {
            return;
        }

        var slot = -1;
        if (piece.transform.parent?.gameObject.GetComponent<ShapeContainer>() is { } container
            && GamePlay.Instance.blockShapeController is { } shapes)
        {
            slot = shapes.allShapeContainers.IndexOf(container);
        }

        if (slot < 0)
        {
            return;
        }

        var turn = (int)MathF.Round(piece.GetOrientation() / 60f) % 6;
        current.moves.Add(new RecordedMove(slot, firstCell.RowId, firstCell.ColumnId, turn, RoundTimeMs()));
    }

    public void Rescued()
    {
        if (current is not null)
        {
            current.rescueUsed = true;
            current.moves.Add(RecordedMove.Rescue(RoundTimeMs()));
        }
    }

    /// <summary>The round ended with a game over.</summary>
    public void Ended(GameOverReason reason, int score, int lines) => Finish(RoundRecord.EndingOf(reason), score, lines);

    /// <summary>The round was left before its end (<see cref="RoundRecord.Restart"/> or <see cref="RoundRecord.Home"/>); nothing after an end.</summary>
    public void Left(string ending, int score, int lines) => Finish(ending, score, lines);

    private void Finish(string ending, int score, int lines)
    {
        DailyChallenge.Current.Finished(ending, score, lines);
        if (current is not { } record)
        {
            return;
        }

        current = null;
        var world = World.Current;
        record.endedAtUtc = world.services.clock.UtcNow;
        record.ending = ending;
        record.roundTimeMs = RoundTimeMs();
        record.score = score;
        record.lines = lines;
        var pieces = 0;
        foreach (var move in record.moves)
        {
            pieces += move.isRescue ? 0 : 1;
        }

        record.piecesPlaced = pieces;
        GameServices.Of(world).roundRecords.Add(record);
    }

    private int RoundTimeMs() => (int)MathF.Round(MathF.Max(0f, Time.time - startTime) * 1000f);
}
