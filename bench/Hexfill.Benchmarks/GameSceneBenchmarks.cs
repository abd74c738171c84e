using System.Numerics;
using BenchmarkDotNet.Attributes;
using Hexfill.Engine;
using Hexfill.Game.App;
using Hexfill.Game.Board;

namespace Hexfill.Benchmarks;

/// <summary>
/// One headless frame of the whole game scene (every manager and screen, as the window builds it): the
/// home screen at rest, a round at rest, and a round with a piece dragged over the board. None of them
/// may allocate once settled.
/// </summary>
[MemoryDiagnoser]
public class GameSceneBenchmarks
{
    private World world = null!;
    private Vector2 dragA;
    private Vector2 dragB;
    private bool flip;

    [Params("HomeIdle", "RoundIdle", "RoundDrag")]
    public string Scene { get; set; } = "HomeIdle";

    [GlobalSetup]
    public void Setup()
    {
        world = BenchWorld.Create(3);
        GameScene.Build(world, new GameSceneOptions { startMode = Scene == "HomeIdle" ? null : GameMode.Classic });

        // Past the opening transitions and the pieces sliding in, with the frame code compiled.
        BenchWorld.Steps(world, 300);
        if (Scene != "RoundDrag")
        {
            return;
        }

        var piece = GamePlay.Instance.blockShapeController!.allShapeContainers[1].blockShape!;
        var centre = BenchWorld.At(GamePlay.Instance.transform);
        dragA = centre + new Vector2(-0.6f, 0.4f);
        dragB = centre + new Vector2(0.5f, -0.3f);
        BenchWorld.Pointer(world, PointerInputKind.Down, BenchWorld.At(piece.transform));
        for (var i = 0; i < 60; i++)
        {
            Frame();
        }
    }

    [Benchmark]
    public void Frame()
    {
        if (Scene == "RoundDrag")
        {
            flip = !flip;
            BenchWorld.Pointer(world, PointerInputKind.Move, flip ? dragA : dragB);
        }
        else
        {
            world.Step(BenchWorld.FrameSeconds);
        }
    }
}
