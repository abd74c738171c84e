using System.Numerics;
using BenchmarkDotNet.Attributes;
using Hexfill.Engine;
using Hexfill.Game.App;
using Hexfill.Game.Board;
using Hexfill.Game.Pieces;
using Hexfill.Game.Presentation.Theme;

namespace Hexfill.Benchmarks;

/// <summary>
/// Frames of a round in which one move completes several lines at once, with every effect of a clear
/// (sparks, flash, callout, and from three lines the shake): a single cell that completes a row and both
/// diagonals through the centre (three lines), and a pair of cells beside it that completes four (the
/// row they share, both diagonals of the centre and one of its neighbour's). The piece is dropped and
/// the frames run until the cells have cleared and the next piece has slid into its slot. The cost is
/// given per frame over the whole move; four lines against three is the ratio column. The move's frames
/// also make the next piece, save the round and count the score up; the last benchmark has the clear
/// alone: four lines cleared with their callout, flash and shake and the frames until every cell is empty.
/// </summary>
[MemoryDiagnoser]
public class LineClearBenchmarks
{
    /// <summary>Frames of one move: the press, five drag frames, the release and the clear with the next piece sliding in.</summary>
    public const int FramesPerMove = 1 + 5 + 1 + ClearFrames;

    /// <summary>Frames of the clear alone: until the last cell's shrink and its background's fade are over.</summary>
    public const int BoardClearFrames = 72;

    private const int ClearFrames = 50;
    private const int Centre = 4;

    private readonly List<Block> lines = [];
    private World world = null!;
    private BlockShapesController supply = null!;
    private BlockShapeInfo shape = null!;
    private int lineCount;
    private readonly List<int> clearedRows = [Centre, Centre - 1];
    private readonly List<int> clearedDiagonals = [Centre];
    private readonly List<Block> boardCells = [];
    private Sprite? cellSprite;

    [GlobalSetup(Target = nameof(ClearThreeLines))]
    public void Setup() => Setup(3);

    [GlobalSetup(Target = nameof(ClearFourLines))]
    public void SetupFourLines() => Setup(4);

    private void Setup(int count)
    {
        lineCount = count;
        world = BenchWorld.Create(5);
        GameScene.Build(world, new GameSceneOptions { startMode = GameMode.Classic });
        BenchWorld.Steps(world, 300);
        var play = GamePlay.Instance;
        supply = play.blockShapeController!;
        var centre = play.allRows[Centre][Centre];
        var landing = new List<Block> { centre };
        var full = new List<List<Block>> { play.GetEntireRow(Centre), play.GetEntireColumnL(Centre), play.GetEntireColumnR(Centre) };
        if (count == 4)
        {
            // The pair lands on the centre and the cell right of it; one diagonal through that cell is left open.
            var right = play.allRows[Centre][Centre + 1];
            landing.Add(right);
            for (var i = 0; i < 2 * Centre + 1 && full.Count < 4; i++)
            {
                var line = play.GetEntireColumnL(i);
                if (line.Contains(right) && !line.Contains(centre))
                {
                    full.Add(line);
                }
            }
        }

        foreach (var line in full)
        {
            foreach (var b in line)
            {
                if (!landing.Contains(b) && !lines.Contains(b))
                {
                    lines.Add(b);
                }
            }
        }

        var settings = GamePlayUI.Instance.gamePlaySettings!;
        shape = settings.standardBlockShapesInfo.First(s => s.blockShape.name == (count == 4 ? "Shape-2" : "Shape-1"));
        NextPiece();
        BenchWorld.Steps(world, ClearFrames);
        Clear();
        if (GamePlayUI.Instance.totalLinesCompleted != count)
        {
            throw new InvalidOperationException($"The move cleared {GamePlayUI.Instance.totalLinesCompleted} lines, not {count}.");
        }
    }

    [GlobalSetup(Target = nameof(ClearFourLinesOnTheBoard))]
    public void SetupBoardClear()
    {
        world = BenchWorld.Create(5);
        GameScene.Build(world, new GameSceneOptions { startMode = GameMode.Classic });
        BenchWorld.Steps(world, 300);
        var play = GamePlay.Instance;
        foreach (var line in new[] { play.GetEntireRow(Centre), play.GetEntireRow(Centre - 1), play.GetEntireColumnL(Centre), play.GetEntireColumnR(Centre) })
        {
            foreach (var b in line)
            {
                if (!boardCells.Contains(b))
                {
                    boardCells.Add(b);
                }
            }
        }

        cellSprite = ThemeManager.Instance.GetBlockSpriteWithTag("b3");
        ClearFourLinesOnTheBoard();
        ClearFourLinesOnTheBoard();
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = FramesPerMove)]
    public void ClearThreeLines() => Clear();

    [Benchmark(OperationsPerInvoke = FramesPerMove)]
    public void ClearFourLines() => Clear();

    /// <summary>Two rows and both diagonals of the centre cleared as a four-line move clears them, and their frames.</summary>
    [Benchmark(OperationsPerInvoke = BoardClearFrames)]
    public void ClearFourLinesOnTheBoard()
    {
        for (var i = 0; i < boardCells.Count; i++)
        {
            boardCells[i].PlaceBlock(cellSprite, "b3");
        }

        var play = GamePlay.Instance;

        // A streak's label is made once per count: the streak starts over, as the move before had cleared nothing.
        play.clearFeedback!.OnMove(0, null);
        play.clearFeedback.OnMove(4, cellSprite);
        play.ClearRows(clearedRows);
        play.ClearColumnsL(clearedDiagonals);
        play.ClearColumnsR(clearedDiagonals);
        BenchWorld.Steps(world, BoardClearFrames);
    }

    private void Clear()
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

        // The next piece of the same shape slides into the first slot while the lines clear.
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

        supply.FillShapeInContainer(slot, shape, 0f);
        slot.blockShape!.PrepareBlockShape();
    }
}
