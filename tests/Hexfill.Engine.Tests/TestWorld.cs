using System.Numerics;
using Hexfill.Engine.Ports;

namespace Hexfill.Engine.Tests;

/// <summary>A world with in-memory ports, a 1080 x 1920 screen, stepped by hand.</summary>
internal static class TestWorld
{
    public const float Frame = 1f / 60f;

    public static World Create(ILog? log = null)
    {
        log ??= new Lines();
        var world = new World(new WorldServices
        {
            store = new MemoryKeyValueStore(),
            clock = new FixedClock(),
            random = new SeededRandom(7),
            log = log,
            resources = new FileResourceLoader(FileResourceLoader.LocateAssets(), log),
        });
        world.MakeCurrent();
        world.camera.SetScreen(1080, 1920);
        return world;
    }

    public static void Frames(this World world, int count, float seconds = Frame)
    {
        for (var i = 0; i < count; i++)
        {
            world.Step(seconds);
        }
    }

    /// <summary>A root canvas whose units are interface units (1080 x 1920 at this screen).</summary>
    public static GameObject Canvas(this World world)
    {
        var go = new GameObject("Canvas", world);
        go.AddComponent<Canvas>();
        go.AddComponent<CanvasScaler>();
        return go;
    }

    /// <summary>A child rect at an interface position with a size, carrying an image.</summary>
    public static GameObject Box(this GameObject parent, string name, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name, parent.world, parent.transform);
        go.transform.anchoredPosition = position;
        go.transform.sizeDelta = size;
        go.AddComponent<Image>();
        return go;
    }

    /// <summary>Screen pixels of an interface point on the standard canvas (origin at the screen centre).</summary>
    public static Vector2 Pixel(Vector2 canvasPoint) => canvasPoint + new Vector2(540, 960);

    public static void Pointer(this World world, PointerInputKind kind, Vector2 canvasPoint) =>
        world.eventSystem.Enqueue(new PointerInput(kind, Pixel(canvasPoint)));

    /// <summary>Press and release at a point, each in its own frame.</summary>
    public static void Tap(this World world, Vector2 canvasPoint)
    {
        world.Pointer(PointerInputKind.Down, canvasPoint);
        world.Step(Frame);
        world.Pointer(PointerInputKind.Up, canvasPoint);
        world.Step(Frame);
    }

    public sealed class Lines : ILog
    {
        public readonly List<string> lines = [];

        public void Log(string line)
        {
            lock (lines)
            {
                lines.Add(line);
            }
        }
    }

    private sealed class FixedClock : IWallClock
    {
        public DateTime UtcNow => new(2025, 1, 1, 12, 0, 0, DateTimeKind.Utc);

        public TimeZoneInfo LocalZone => TimeZoneInfo.Utc;
    }
}
