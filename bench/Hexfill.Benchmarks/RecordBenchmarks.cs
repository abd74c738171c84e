using BenchmarkDotNet.Attributes;
using Hexfill.Desktop.Storage;
using Hexfill.Engine;
using Hexfill.Game.App;
using Hexfill.Game.Board;
using Hexfill.Game.Platform;
using Hexfill.Game.Records;

namespace Hexfill.Benchmarks;

/// <summary>
/// What keeping a record of the round costs: a steady frame of a round being recorded (must allocate
/// nothing), the end of a round of 500 moves as the main thread pays for it (under 2 ms: the record is
/// handed to the writer thread), and the writer's own insert of such a round into a real database file.
/// </summary>
[MemoryDiagnoser]
public class RecordBenchmarks
{
    private const int Moves = 500;

    private World world = null!;
    private BenchRoundsFile file = null!;
    private SqliteRoundRecords rounds = null!;

    [GlobalSetup]
    public void Setup()
    {
        world = BenchWorld.Create(17);
        file = new BenchRoundsFile();
        rounds = file.rounds;
        GameServices.Of(world).roundRecords = rounds;
        GameScene.Build(world, new GameSceneOptions { startMode = GameMode.Classic });
        BenchWorld.Steps(world, 120);
    }

    [GlobalCleanup]
    public void Cleanup() => file.Dispose();

    /// <summary>One frame of a round in play while it is recorded.</summary>
    [Benchmark]
    public void SteadyFrameWhileRecording() => world.Step(BenchWorld.FrameSeconds);

    [IterationSetup(Target = nameof(EndOfRoundWith500Moves))]
    public void BeginLongRound()
    {
        // The writer of the last iteration's round is done, so only the hand-over is measured.
        rounds.Flush(TimeSpan.FromSeconds(10));
        var recorder = RoundRecorder.Current;
        recorder.Begin(GameMode.Classic, null);
        AddMoves(recorder.recording!.moves);
    }

    /// <summary>The end of a round of 500 moves on the main thread: figures summed, record queued.</summary>
    [Benchmark]
    public void EndOfRoundWith500Moves() => RoundRecorder.Current.Ended(GameOverReason.GRID_FILLED, 12_340, 80);

    /// <summary>The writer thread's part for the same round: its own connection, the schema check, the insert, the commit.</summary>
    [Benchmark]
    public bool WriteRoundWith500Moves()
    {
        rounds.Add(LongRound());
        return rounds.Flush(TimeSpan.FromSeconds(10));
    }

    private static RoundRecord LongRound()
    {
        var record = new RoundRecord { mode = GameMode.Classic, score = 12_340, lines = 80, piecesPlaced = Moves, moves = new List<RecordedMove>(Moves) };
        AddMoves(record.moves);
        return record;
    }

    private static void AddMoves(List<RecordedMove> moves)
    {
        for (var i = 0; i < Moves; i++)
        {
            moves.Add(new RecordedMove(i % 3, i % 9, i % 5, i % 6, 1000 + (i * 1700)));
        }
    }
}
