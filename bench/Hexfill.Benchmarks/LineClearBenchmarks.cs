using System.Numerics;
using BenchmarkDotNet.Attributes;
using Hexfill.Engine;
using Hexfill.Game.App;
using Hexfill.Game.Board;
using Hexfill.Game.Pieces;

namespace Hexfill.Benchmarks;

/// <summary>
/// Frames of a round in which one cell completes three lines at once (a row and both diagonals through
/// the centre): the piece is dropped and the frames run until the cells have cleared and the next piece
/// has slid into its slot. The cost is given per frame over the whole move.
/// </summary>
[MemoryDiagnoser]
public class LineClearBenchmarks
{
    /// <summary>Frames of one move: the press, five drag frames, the release and the clear with the next piece sliding in.</summary>
    public const int FramesPerMove = 1 + 5 + 1 + ClearFrames;

    private const int ClearFrames = 50;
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
        NextPiece();
        BenchWorld.Steps(world, ClearFrames);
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

        var piece = supply.allShapeContainers[0].blockShape!;
        var target = BenchWorld.At(GamePlay.Instance.allRows[Centre][Centre].transform);
        var from = BenchWorld.At(piece.transform);
        BenchWorld.Pointer(world, PointerInputKind.Down, from);
        for (var i = 1; i <= 4; i++)
        {
            // The lift tween holds the piece for its first frames; the later steps move it.
            BenchWorld.Pointer(world, PointerInputKind.Move, Vector2.Lerp(from, target, i / 4f));
        }

        // Held at full size now: aim its cell, not its middle, at the centre.
        var aim = target - (BenchWorld.At(piece.activeBlocks[0]) - BenchWorld.At(piece.transform));
        BenchWorld.Pointer(world, PointerInputKind.Move, aim);
        BenchWorld.Pointer(world, PointerInputKind.Up, aim);

        // The next single cell slides into the first slot while the lines clear.
        NextPiece();
        BenchWorld.Steps(world, ClearFrames);
    }

    private void NextPiece()
    {
        var slot = supply.allShapeContainers[0];
        if (slot.blockShape is { } old)
        {
            old.transform.SetParent(null, false);
            world.DestroyImmediate(old.gameObject);
            slot.blockShape = null;
        }

        supply.FillShapeInContainer(slot, single, 0f);
        slot.blockShape!.PrepareBlockShape();
    }
}
