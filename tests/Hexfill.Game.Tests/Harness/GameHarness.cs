using System.Numerics;
using Hexfill.Engine;
using Hexfill.Engine.Ports;
using Hexfill.Game.App;
using Hexfill.Game.Tests.Fakes;

namespace Hexfill.Game.Tests.Harness;

/// <summary>
/// A headless world with fakes: a memory store, a settable wall clock, seeded random numbers, a log that
/// keeps its lines, the real assets and art names, and a 1080 x 1920 screen. Time moves only when the
/// test steps frames; the pointer goes through the real event system.
/// </summary>
public sealed class GameHarness
{
    public const float FrameSeconds = 1f / 60f;

    private static readonly Lazy<string> AssetsRoot = new(() => FileResourceLoader.LocateAssets());
    private static readonly Lazy<Sprite[]> ArtSprites = new(LoadArt);

    private readonly bool failOnException;
    private Vector2 pointer;
    private bool pressed;
    private int checkedLines;

    public GameHarness(HarnessOptions? options = null)
    {
        options ??= new HarnessOptions();
        store = options.store ?? new MemoryKeyValueStore();
        clock = options.clock ?? new FakeClock();
        random = new SeededRandom(options.seed);
        failOnException = options.failOnException;
        log = new ListLog();
        resources = new FileResourceLoader(options.assetsFolder ?? AssetsRoot.Value, log, SettingsJsonContext.Default, SettingsRecordReader.TryRead);
        var sprites = new SpriteCatalog();
        foreach (var s in ArtSprites.Value)
        {
            sprites.Add(s);
        }

        world = new World(new WorldServices
        {
            store = store,
            clock = clock,
            random = random,
            log = log,
            resources = options.wrapResources?.Invoke(resources) ?? resources,
            sprites = sprites,
            http = options.http ?? NullServices.Instance,
            audio = options.audio ?? NullServices.Instance,
            vibrator = options.vibrator ?? NullServices.Instance,
            device = options.device ?? NullServices.Instance,
            app = options.app ?? NullServices.Instance,
            urlOpener = options.urlOpener ?? NullServices.Instance,
            textMeasurer = options.textMeasurer ?? NullServices.Instance,
            clipboard = options.clipboard ?? NullServices.Instance,
        });
        world.MakeCurrent();
        world.camera.SetScreen(1080, 1920);
    }

    public World world { get; }

    public IKeyValueStore store { get; }

    public FakeClock clock { get; }

    public SeededRandom random { get; }

    public ListLog log { get; }

    public FileResourceLoader resources { get; }

    public static string assetsFolder => AssetsRoot.Value;

    /// <summary>The log lines written so far.</summary>
    public IReadOnlyList<string> Log => log.Lines;

    public Templates templates => world.services.templates;

    // ---- frames and clocks ----

    /// <summary>Runs one whole frame of 1/60 s.</summary>
    public void Frame()
    {
        world.MakeCurrent();
        world.Step(FrameSeconds);
        ThrowOnLoggedException();
    }

    /// <summary>Fails with the first exception the engine logged since the last check (when enabled).</summary>
    public void ThrowOnLoggedException()
    {
        if (!failOnException)
        {
            return;
        }

        var line = log.FindFrom(checkedLines, "Exception in ");
        checkedLines = log.Count;
        if (line is not null)
        {
            throw new InvalidOperationException("The game threw: " + line);
        }
    }

    /// <summary>Runs frames of 1/60 s until at least <paramref name="seconds"/> of real time have passed.</summary>
    public void Advance(float seconds)
    {
        var frames = (int)Math.Ceiling((seconds / FrameSeconds) - 1e-4);
        for (var i = 0; i < frames; i++)
        {
            Frame();
        }
    }

    /// <summary>
    /// Runs frames until <paramref name="condition"/> holds and answers how many it took; fails after
    /// <paramref name="maxFrames"/>. Work still out on another thread gets the processor between frames, so
    /// nothing here waits on a clock.
    /// </summary>
    public int FramesUntil(Func<bool> condition, string what, int maxFrames = 10_000)
    {
        var frames = 0;
        while (!condition())
        {
            Assert.True(frames < maxFrames, $"{what}: not after {maxFrames} frames");
            Frame();
            frames++;
            if (frames > 100)
            {
                Thread.Yield();
            }
        }

        return frames;
    }

    /// <summary>Moves the calendar without running frames (the game notices on its next look).</summary>
    public void MoveClock(TimeSpan span) => clock.Advance(span);

    /// <summary>Changes the screen (pixels) and its safe area, as a window resize or a phone would.</summary>
    public void SetScreen(int width, int height, Rect? safeArea = null) => world.camera.SetScreen(width, height, safeArea);

    /// <summary>The app goes to the background (true) or comes back (false), then a frame runs.</summary>
    public void Pause(bool paused)
    {
        world.MakeCurrent();
        world.SetApplicationPaused(paused);
        Frame();
    }

    // ---- scene ----

    /// <summary>An object by "/" path from a root; a plain name is also looked up at any depth.</summary>
    public GameObject? Find(string path)
    {
        var found = world.Find(path);
        if (found is null && !path.Contains('/', StringComparison.Ordinal))
        {
            found = world.FindDeep(path);
        }

        return found;
    }

    /// <summary>Like <see cref="Find"/>, but a missing object fails the test with the path.</summary>
    public GameObject Get(string path) => Find(path) ?? throw new InvalidOperationException($"No object at \"{path}\".");

    /// <summary>A root interface object with a canvas and a reference-resolution scaler.</summary>
    public GameObject CreateCanvas(string name = "Canvas")
    {
        var go = new GameObject(name, world);
        go.AddComponent<Canvas>();
        go.AddComponent<CanvasScaler>();
        return go;
    }

    // ---- pointer ----

    public Vector2 ToScreen(Vector2 worldPoint) => world.camera.WorldToScreenPoint(new Vector3(worldPoint, 0));

    public Vector2 ToWorld(Vector2 screenPoint) => world.camera.ScreenToWorldPoint(screenPoint);

    /// <summary>The world point at the centre of an object's rect.</summary>
    public static Vector2 CenterOf(GameObject go)
    {
        var r = go.transform.rect;
        var p = go.transform.TransformPoint(new Vector3(r.x + (r.width / 2f), r.y + (r.height / 2f), 0));
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Presses the pointer at a world point and runs a frame.</summary>
    public void Press(Vector2 worldPoint) => PressScreen(ToScreen(worldPoint));

    public void PressScreen(Vector2 screenPoint)
    {
        pointer = screenPoint;
        pressed = true;
        Send(PointerInputKind.Down, screenPoint);
    }

    /// <summary>Moves the pointer to a world point in <paramref name="steps"/> even moves, one frame each.</summary>
    public void DragTo(Vector2 worldPoint, int steps = 10) => DragToScreen(ToScreen(worldPoint), steps);

    public void DragToScreen(Vector2 screenPoint, int steps = 10)
    {
        var from = pointer;
        steps = Math.Max(1, steps);
        for (var i = 1; i <= steps; i++)
        {
            pointer = Vector2.Lerp(from, screenPoint, i / (float)steps);
            Send(PointerInputKind.Move, pointer);
        }
    }

    /// <summary>Lets the pointer go where it is and runs a frame.</summary>
    public void Release()
    {
        pressed = false;
        Send(PointerInputKind.Up, pointer);
    }

    /// <summary>Whether the pointer acts as a finger on a touch screen rather than the mouse.</summary>
    public bool touch { get; set; }

    /// <summary>Whether the harness is holding the pointer down.</summary>
    public bool isPressed => pressed;

    /// <summary>Presses and releases at the centre of the object's rect through the event system.</summary>
    public void Click(GameObject go)
    {
        Press(CenterOf(go));
        Release();
    }

    /// <summary>Clicks the button (its object's rect centre); true when its click listeners ran.</summary>
    public bool ClickButton(Button button)
    {
        var clicked = false;
        void OnClick() => clicked = true;
        button.onClick += OnClick;
        try
        {
            Click(button.gameObject);
        }
        finally
        {
            button.onClick -= OnClick;
        }

        return clicked;
    }

    /// <summary>Clicks the button on the object at the path; true when its click listeners ran.</summary>
    public bool ClickButton(string path)
    {
        var go = Get(path);
        var button = go.GetComponent<Button>() ?? throw new InvalidOperationException($"\"{path}\" has no button.");
        return ClickButton(button);
    }

    /// <summary>Presses the back key (Escape) for one frame.</summary>
    public void Escape()
    {
        world.eventSystem.keys.PressKey(KeyCode.Escape);
        Frame();
        world.eventSystem.keys.ReleaseKey(KeyCode.Escape);
    }

    private void Send(PointerInputKind kind, Vector2 screenPoint)
    {
        world.eventSystem.Enqueue(new PointerInput(kind, screenPoint, isTouch: touch));
        Frame();
    }

    private static Sprite[] LoadArt()
    {
        var catalog = new SpriteCatalog();
        catalog.LoadSvgFolder(Path.Combine(AssetsRoot.Value, "art"));
        return [.. catalog.All];
    }
}
