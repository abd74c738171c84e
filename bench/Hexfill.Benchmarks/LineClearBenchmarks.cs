using System.Numerics;
using BenchmarkDotNet.Attributes;
using Hexfill.Engine;
using Hexfill.Game.App;
using Hexfill.Game.Board;
using Hexfill.Game.Pieces;

namespace Hexfill.Benchmarks;

/// <summary>
/// Frames of a round in which one cell completes three lines at once (a row and both diagonals through
/// the centre): the piece is dropped and the frames run until the cells have cleared. The cost is given
/// per frame over the whole move, the drop and the new piece included.
/// </summary>
[MemoryDiagnoser]
public class LineClearBenchmarks
{
    /// <summary>Frames of one move: the press, three drag frames, the release and the clear.</summary>
    public const int FramesPerMove = 1 + 3 + 1 + ClearFrames;

    private const int ClearFrames = 45;
    private const int Centre = 4;

    private readonly List<Block> lines = [];
    private World world = null!;
    private BlockShapesController supply = null!;
    private BlockShapeInfo single = null!;

    [GlobalSetup]
    public void Setup()
    {
        world = BenchWorld.Create(5);
        GameScene.Build(world, new GameSceneOptions { startMode = GameMode.Classic });
        BenchWorld.Steps(world, 300);
        var play = GamePlay.Instance;
        supply = play.blockShapeController!;
        var centre = play.allRows[Centre][Centre];
        foreach (var line in new[] { play.GetEntireRow(Centre), play.GetEntireColumnL(Centre), play.GetEntireColumnR(Centre) })
        {
            foreach (var b in line)
            {
                if (b != centre && !lines.Contains(b))
                {
                    lines.Add(b);
                }
            }
        }

        var settings = GamePlayUI.Instance.gamePlaySettings!;
        single = settings.standardBlockShapesInfo.First(s => s.blockShape.name == "Shape-1");
        ClearThreeLines();
        if (GamePlayUI.Instance.totalLinesCompleted != 3)
        {
            throw new InvalidOperationException($"The move cleared {GamePlayUI.Instance.totalLinesCompleted} lines, not 3.");
        }
    }

    [Benchmark(OperationsPerInvoke = FramesPerMove)]
    public void ClearThreeLines()
    {
        for (var i = 0; i < lines.Count; i++)
        {
            if (lines[i].isAvailable)
            {
                lines[i].PlaceBlock("b3");
            }
        }

        // A fresh single cell in the first slot, dropped on the centre.
        var slot = supply.allShapeContainers[0];
        if (slot.blockShape is { } old)
        {
            old.transform.SetParent(null, false);
            world.DestroyImmediate(old.gameObject);
            slot.blockShape = null;
        }

        supply.FillShapeInContainer(slot, single, 0f);
        var piece = slot.blockShape!;
        piece.PrepareBlockShape();
        var target = BenchWorld.At(GamePlay.Instance.allRows[Centre][Centre].transform);
        var offset = BenchWorld.At(piece.activeBlocks[0]) - BenchWorld.At(piece.transform);
        var from = BenchWorld.At(piece.transform);
        BenchWorld.Pointer(world, PointerInputKind.Down, from);
        for (var i = 1; i <= 3; i++)
        {
            BenchWorld.Pointer(world, PointerInputKind.Move, Vector2.Lerp(from, target - offset, i / 3f));
        }

        BenchWorld.Pointer(world, PointerInputKind.Up, target - offset);
        BenchWorld.Steps(world, ClearFrames);
    }
}
