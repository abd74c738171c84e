/*
 * Builds a ready World for tests that need no window, from the real assets and an in-memory store,
 * and makes it current before sizing its camera.
 */
using Hexfill.Desktop.Host;
using Hexfill.Desktop.Tests.Storage;
using Hexfill.Engine;

namespace Hexfill.Desktop.Tests.Host;

/// <summary>A world without a window: the real art names, a memory store, a 540 x 960 interface.</summary>
public static class HeadlessWorld
{
    /// <summary>
    /// The assets folder is looked up on first use and then shared by later calls.
    /// </summary>
    private static readonly Lazy<string> Assets = new(() => FileResourceLoader.LocateAssets());

    public static World Create()
    {
        var log = new RecordingLog();
        var sprites = new SpriteCatalog();
        sprites.LoadSvgFolder(Path.Combine(Assets.Value, "art"));
        // The fixed seed starts the random numbers alike in each world, and the world and its
        // loader write to the same log.
        var world = new World(new WorldServices
        {
            store = new MemoryKeyValueStore(),
            clock = new SystemClock(),
            random = new SeededRandom(7),
            log = log,
            resources = new FileResourceLoader(Assets.Value, log, Hexfill.Game.App.SettingsJsonContext.Default),
            sprites = sprites,
        });
        world.MakeCurrent();
        world.camera.SetScreen(540, 960);
        return world;
    }
}
