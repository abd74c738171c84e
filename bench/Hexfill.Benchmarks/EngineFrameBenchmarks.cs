/*
 * Builds a world with one canvas of objects and times a single step of it. Setup gives the world
 * in-memory storage, a fixed clock and a fixed seed, fills the canvas, starts a tween on every
 * fifth object and steps until the scene has settled. Frame then steps that same world on each
 * call, continuing from the state the last call left; the endless tweens keep the load from fading
 * over a run.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Hexfill.Engine;
using Hexfill.Game.Presentation.Tween;

namespace Hexfill.Benchmarks;

/// <summary>
/// One headless engine frame of a busy interface: 500 objects (images, texts, sprites) of which 100
/// carry an endless tween. A steady frame must allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class EngineFrameBenchmarks
{
    private const int ObjectCount = 500;
    private const int TweenCount = 100;

    private World world = null!;

    [GlobalSetup]
    public void Setup()
    {
        var log = new BenchLog();
        world = new World(new WorldServices
        {
            store = new MemoryKeyValueStore(),
            clock = new BenchClock(),
            random = new SeededRandom(7),
            log = log,
            resources = new FileResourceLoader(AppContext.BaseDirectory, log),
        });
        world.MakeCurrent();
        world.camera.SetScreen(1080, 1920);

        var canvas = new GameObject("Canvas", world);
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>();
        for (var i = 0; i < ObjectCount; i++)
        {
            var go = new GameObject($"Item{i}", world, canvas.transform);
            go.transform.sizeDelta = new Vector2(100f, 100f);
            // Ten to a row, 100 units apart: item 37 sits at x 700, y 300.
            go.transform.anchoredPosition = new Vector2(i % 10 * 100f, i / 10 * 100f);
            // The kinds go round in fours, 125 objects each; the fourth stays a bare object.
            switch (i % 4)
            {
                case 0:
                    go.AddComponent<Image>();
                    break;
                case 1:
                    go.AddComponent<Text>().text = "Score";
                    break;
                case 2:
                    go.AddComponent<SpriteRenderer>();
                    break;
                default:
                    break;
            }

            // 500 / 100 picks every fifth object: item 35 gives n = 7, which StartTween takes to
            // case 2, the rotation.
            if (i % (ObjectCount / TweenCount) == 0)
            {
                StartTween(go, i / (ObjectCount / TweenCount));
            }
        }

        // Past the deferred starts and a few pass ends, with the frame code compiled.
        for (var i = 0; i < 240; i++)
        {
            // 240 steps make four seconds, longer than one pass of any tween started below.
            world.Step(1f / 60f);
        }
    }

    [Benchmark]
    public void Frame() => world.Step(1f / 60f);

    // Every fifth object: a mix of the generic kinds and the self-contained ones, all endless.
    private static void StartTween(GameObject go, int n)
    {
        var t = go.transform;
        switch (n % 5)
        {
            case 0:
                t.LocalScaleX(1.2f, 0.5f).SetLoop(-1, LoopType.PingPong);
                break;
            case 1:
                t.AnchoredPosition(t.anchoredPosition + new Vector2(0f, 40f), 0.8f).SetEase(Ease.EaseOut).SetLoop(-1, LoopType.PingPong);
                break;
            case 2:
                // A full turn ends where it began, so starting the loop again shows no jump.
                t.LocalRotationTo(new Vector3(0f, 0f, 360f), 1.5f).SetEase(Ease.Linear).SetLoop(-1, LoopType.Loop);
                break;
            case 3:
                // n = 8 is item 40, which has an Image; n = 3 is item 15, a bare object, which
                // scales instead so that it still carries a tween.
                if (go.GetComponent<Image>() is { } image)
                {
                    image.SetAlpha(0.2f, 0.6f).SetLoop(-1, LoopType.PingPong);
                }
                else
                {
                    t.LocalScale(new Vector3(0.9f), 0.6f).SetLoop(-1, LoopType.PingPong);
                }

                break;
            default:
                t.PositionY(t.position.Y + 0.5f, 1f).SetLoop(-1, LoopType.PingPong);
                break;
        }
    }
}
