using System.Numerics;
using Hexfill.Desktop.Services;
using Hexfill.Engine;
using Hexfill.Game.Platform;
using Hexfill.Game.Player;

namespace Hexfill.Benchmarks;

/// <summary>
/// A headless world as the window would have it: the real assets and art names, a memory store with the
/// first-launch prompts already answered, a fixed calendar, seeded random numbers and the sandbox adverts.
/// </summary>
internal static class BenchWorld
{
    public const float FrameSeconds = 1f / 60f;

    public static World Create(ulong seed, bool firstLaunchDone = true)
    {
        var assets = FileResourceLoader.LocateAssets();
        var log = new BenchLog();
        var sprites = new SpriteCatalog();
        sprites.LoadSvgFolder(Path.Combine(assets, "art"));
        var store = new MemoryKeyValueStore();
        if (firstLaunchDone)
        {
            store.SetInt(StoredKeys.ConsentVerified, 1);
            store.SetInt(StoredKeys.ConsentAllowed, 1);
            store.SetInt(StoredKeys.TutorialShown, 1);
        }

        var world = new World(new WorldServices
        {
            store = store,
            clock = new BenchClock(),
            random = new SeededRandom(seed),
            log = log,
            resources = new FileResourceLoader(assets, log),
            sprites = sprites,
        });
        world.MakeCurrent();
        world.camera.SetScreen(1080, 1920);
        GameServices.Of(world).adNetwork = SandboxAdNetwork.Create(world);
        return world;
    }

    public static void Steps(World world, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            world.Step(FrameSeconds);
        }
    }

    /// <summary>Sends one pointer event at a world point and runs the frame that delivers it.</summary>
    public static void Pointer(World world, PointerInputKind kind, Vector2 worldPoint)
    {
        world.eventSystem.Enqueue(new PointerInput(kind, world.camera.WorldToScreenPoint(new Vector3(worldPoint, 0f))));
        world.Step(FrameSeconds);
    }

    public static Vector2 At(RectTransform t)
    {
        var p = t.position;
        return new Vector2(p.X, p.Y);
    }
}
