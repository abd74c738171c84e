using System.Numerics;
using BenchmarkDotNet.Attributes;
using Hexfill.Engine;
using Hexfill.Game.Board;
using Hexfill.Game.Pieces;
using Hexfill.Game.Screens;

namespace Hexfill.Benchmarks;

/// <summary>
/// The round's hot paths: the fit test run after every move (13 × 13 board, three pieces, four
/// orientations), and a frame of a piece being dragged over the board, which must allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class RoundBenchmarks
{
    private World world = null!;
    private BlockShapesController supply = null!;
    private Vector2 dragA;
    private Vector2 dragB;
    private bool flip;

    /// <summary>"HalfFull": a random half of the cells taken. "NoFit": nothing fits, so every scan runs to its end.</summary>
    [Params("HalfFull", "NoFit")]
    public string Board { get; set; } = "HalfFull";

    /// <summary>Cells across the board (7, 9, 11 or 13); <see cref="BoardScaleBenchmarks"/> runs them all.</summary>
    public int Size { get; set; } = 13;

    [GlobalSetup]
    public void Setup()
    {
        var assets = FileResourceLoader.LocateAssets();
        var log = new BenchLog();
        var sprites = new SpriteCatalog();
        sprites.LoadSvgFolder(Path.Combine(assets, "art"));
        world = new World(new WorldServices
        {
            store = new MemoryKeyValueStore(),
            clock = new BenchClock(),
            random = new SeededRandom(11),
            log = log,
            resources = new FileResourceLoader(assets, log),
            sprites = sprites,
        });
        world.MakeCurrent();
        world.camera.SetScreen(1080, 1920);
        var canvas = new GameObject("Canvas", world);
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>();
        var screen = GamePlayScreen.Build(canvas.transform);
        UIController.Instance.gameScreen = screen;
        screen.SetActive(true);
        var ui = GamePlayUI.Instance;
        ui.gamePlaySettings!.advancedModeSettings.boardSize = (BoardSize)((Size - 3) / 2);
        ui.StartGamePlay(GameMode.Advance);
        Steps(60);
        supply = GamePlay.Instance.blockShapeController!;

        var rnd = new SeededRandom(5);
        var cells = GamePlay.Instance.allRows.SelectMany(r => r).ToList();
        foreach (var b in cells)
        {
            // NoFit leaves only cells with no free neighbour: no piece of two or more cells fits.
            var take = Board == "NoFit" ? (b.RowId + b.ColumnId) % 3 != 0 || b.RowId % 2 == 1 : rnd.Value < 0.5f;
            if (take)
            {
                b.PlaceBlock("b2");
            }
        }

        PutPieces(Board == "NoFit" ? ["Adv-6_Ring", "Adv-5_Bar", "Shape-4_Arch"] : ["Adv-6_Big", "Shape-4_Worm", "Shape-3"]);
        Steps(60);

        // A piece held over the board, moved between two spots each frame.
        var piece = supply.allShapeContainers[2].blockShape!;
        var centre = GamePlay.Instance.transform.position;
        dragA = new Vector2(centre.X - 0.6f, centre.Y + 0.4f);
        dragB = new Vector2(centre.X + 0.5f, centre.Y - 0.3f);
        var p = piece.transform.position;
        Send(PointerInputKind.Down, new Vector2(p.X, p.Y));
        for (var i = 0; i < 30; i++)
        {
            DragFrame();
        }
    }

    [Benchmark]
    public bool PlacementTestAfterMove() => supply.CheckBlockShapeCanPlaced();

    [Benchmark]
    public void DraggedPieceFrame() => DragFrame();

    /// <summary>A frame in which the held piece does not move.</summary>
    [Benchmark]
    public void StillFrame() => world.Step(1f / 60f);

    private void DragFrame()
    {
        flip = !flip;
        Send(PointerInputKind.Move, flip ? dragA : dragB);
    }

    private void PutPieces(string[] names)
    {
        var settings = GamePlayUI.Instance.gamePlaySettings!;
        for (var i = 0; i < 3; i++)
        {
            var slot = supply.allShapeContainers[i];
            if (slot.blockShape is { } old)
            {
                old.transform.SetParent(null, false);
                world.DestroyImmediate(old.gameObject);
                slot.blockShape = null;
            }

            var info = settings.standardBlockShapesInfo.Concat(settings.advancedBlockShapesInfo).First(s => s.blockShape.name == names[i]);
            supply.FillShapeInContainer(slot, info, 0f);
        }
    }

    private void Send(PointerInputKind kind, Vector2 worldPoint)
    {
        world.eventSystem.Enqueue(new PointerInput(kind, world.camera.WorldToScreenPoint(new Vector3(worldPoint, 0f))));
        world.Step(1f / 60f);
    }

    private void Steps(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            world.Step(1f / 60f);
        }
    }
}
