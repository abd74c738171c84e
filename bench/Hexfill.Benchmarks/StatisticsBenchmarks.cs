using BenchmarkDotNet.Attributes;
using Hexfill.Desktop.Storage;
using Hexfill.Engine;
using Hexfill.Game.App;
using Hexfill.Game.Board;
using Hexfill.Game.Platform;
using Hexfill.Game.Records;
using Hexfill.Game.Screens;

namespace Hexfill.Benchmarks;

/// <summary>
/// The statistics screen over a player's long history: 10 000 kept rounds (2 500 a mode) in a real
/// database file. Opening it reads a mode's figures, latest scores and best rounds and lays them out; it must
/// fit in one frame (16.7 ms at 60 Hz), which only index searches allow.
/// </summary>
[MemoryDiagnoser]
public class StatisticsBenchmarks
{
    private const int Rounds = 10_000;

    private World world = null!;
    private BenchRoundsFile file = null!;
    private SqliteRoundRecords rounds = null!;
    private StatisticsScreen screen = null!;

    [GlobalSetup]
    public void Setup()
    {
        world = BenchWorld.Create(23);
        file = new BenchRoundsFile();
        rounds = file.rounds;
        Seed(file.store.connection!);
        GameServices.Of(world).roundRecords = rounds;
        GameScene.Build(world);
        BenchWorld.Steps(world, 60);
        var statistics = UIController.Instance.statisticsScreen!;
        statistics.Activate(true);
        BenchWorld.Steps(world, 30);
        screen = statistics.GetComponent<StatisticsScreen>()!;
    }

    [GlobalCleanup]
    public void Cleanup() => file.Dispose();

    /// <summary>The three queries of one mode on the file.</summary>
    [Benchmark]
    public ModeStatistics ReadModeFigures() => rounds.Statistics(GameMode.Classic);

    /// <summary>What opening the screen (or choosing a mode) costs: the queries, the figures, the chart and the list laid out.</summary>
    [Benchmark]
    public ModeStatistics? ShowMode()
    {
        screen.Show(GameMode.Blast);
        return screen.shown;
    }

    /// <summary>Rounds as a player makes them: the four modes in turn, a few minutes apart, scores from 0 to 6 000, 40 moves each.</summary>
    private static void Seed(SqliteDatabase connection)
    {
        SqliteRoundRecords.Upgrade(connection);
        var random = new Random(5);
        var moves = string.Join(';', Enumerable.Range(0, 40).Select(i => $"{i % 3},{i % 9},{i % 7},0,{i * 1500}"));
        var at = new DateTime(2024, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        using var transaction = connection.BeginImmediate();
        using var insert = connection.Prepare("INSERT INTO rounds (mode, started_at, ended_at, round_ms, score, lines, pieces, rescue_used, ending, seed, start_state, moves) "
            + "VALUES ($mode, $started, $ended, 180000, $score, $lines, 40, $rescue, 'grid_filled', $seed, NULL, $moves)");
        for (var i = 0; i < Rounds; i++)
        {
            at = at.AddMinutes(random.Next(3, 60));
            insert.Bind("$mode", 1 + (i % 4))
                .Bind("$started", SqliteRoundRecords.Stamp(at.AddMinutes(-3)))
                .Bind("$ended", SqliteRoundRecords.Stamp(at))
                .Bind("$score", random.Next(0, 300) * 20)
                .Bind("$lines", random.Next(0, 30))
                .Bind("$rescue", random.Next(5) == 0 ? 1 : 0)
                .Bind("$seed", i)
                .Bind("$moves", moves)
                .Run();
        }

        transaction.Commit();
    }
}
