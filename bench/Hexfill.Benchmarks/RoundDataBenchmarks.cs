using BenchmarkDotNet.Attributes;
using Hexfill.Engine;
using Hexfill.Game.App;
using Hexfill.Game.Board;
using Hexfill.Game.Pieces;

namespace Hexfill.Benchmarks;

/// <summary>
/// The work between moves: building the next pool of upcoming pieces (Advance mode late in a round, where
/// it draws on both catalogues), and writing and reading the saved round of a half-full board.
/// </summary>
[MemoryDiagnoser]
public class RoundDataBenchmarks
{
    private World world = null!;
    private BlockShapesController supply = null!;
    private GameProgressTracker tracker = null!;

    [GlobalSetup]
    public void Setup()
    {
        world = BenchWorld.Create(9);
        GameScene.Build(world, new GameSceneOptions { startMode = GameMode.Advance });
        BenchWorld.Steps(world, 300);
        var play = GamePlay.Instance;
        supply = play.blockShapeController!;
        supply.totalShapesPlacedCurrentGame = 40;
        var rnd = new SeededRandom(2);
        foreach (var row in play.allRows)
        {
            foreach (var b in row)
            {
                if (rnd.Value < 0.5f)
                {
                    b.PlaceBlock(rnd.Value < 0.5f ? "b1" : "b5");
                }
            }
        }

        tracker = GameProgressTracker.Instance;
        tracker.currentProgressData ??= new ProgressData();
        tracker.SaveProgress();
        if (ReadSavedRound() is null)
        {
            throw new InvalidOperationException("The saved round did not read back.");
        }
    }

    [Benchmark]
    public int BuildPool()
    {
        supply.upcomingBlockShapes.Clear();
        supply.needNextPool = true;
        supply.PrepareShapePool();
        return supply.upcomingBlockShapes.Count;
    }

    [Benchmark]
    public void WriteSavedRound() => tracker.SaveProgress();

    [Benchmark]
    public ProgressData? ReadSavedRound() => tracker.GetGameProgress(GameMode.Advance);
}
