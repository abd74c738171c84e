using System.Diagnostics;
using Hexfill.Desktop.Automation;
using Hexfill.Desktop.Cli;
using Hexfill.Desktop.Haptics;
using Hexfill.Desktop.Host.Input;
using Hexfill.Desktop.Host.Startup;
using Hexfill.Desktop.Rendering;
using Hexfill.Desktop.Services;
using Hexfill.Desktop.Storage;
using Hexfill.Desktop.Text;
using Hexfill.Engine;
using Hexfill.Engine.Ports;
using Hexfill.Game.Platform;
using Hexfill.Game.Player;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Hexfill.Desktop.Host;

/// <summary>
/// The window. Each frame: the window's input goes to the engine, the world runs the first half of its
/// frame, the scene is drawn, the world ends its frame. Focus and minimising pause and resume the app;
/// closing the window is the app quitting.
/// </summary>
public sealed class HexfillGame : Microsoft.Xna.Framework.Game
{
    private const float MaxFrameSeconds = 1f / 3f;

    // By then the window is on the screen with its frame around it.
    private const int PlaceSettlesAfterFrames = 3;

    private readonly DesktopOptions options;
    private readonly StartupWork startup;
    private readonly Task<StartedScene> scene;
    private readonly Task<string?> startCheck;
    private readonly ILog log;
    private readonly GraphicsDeviceManager graphics;
    private readonly InputMapper input = new();
    private readonly HeapTidier heap;
    private readonly Stopwatch sinceStart = Stopwatch.StartNew();
    private readonly FramePacer pacer;
    private readonly AtlasRescaler atlas;
    private readonly ScreenshotWriter screenshot;
    private readonly RoundWatch watch;

    private World? world;

    private StartedScene? started;
    private SceneRenderer? renderer;
    private FontChain? fonts;
    private DeferredTextMeasurer? measurer;
    private SceneDump? sceneDump;
    private SqliteKeyValueStore? store;
    private HttpGet? http;
    private IAudioOutput? audio;
    private DesktopApp? app;
    private ScreenFit fit;
    private bool paused;
    private bool quitRequested;
    private bool resizing;
    private long framesDrawn;
    private bool presentThisFrame = true;
    private bool firstFrameLogged;
    private WindowKeeper? windowKeeper;
    private GamepadVibrator? vibrator;

    /// <param name="launch">
    /// The start's work, begun on workers; waited for once the window library's part of this object is made.
    /// </param>
    public HexfillGame(DesktopOptions options, Task<Launch> launch, ILog log)
    {
        var (startup, buildScene, startCheck) = launch.GetAwaiter().GetResult();
        this.options = options;
        this.startup = startup;
        this.startCheck = startCheck;
        this.log = log;
        heap = new HeapTidier(log);
        pacer = new FramePacer(sinceStart, heap, countsFrames: options.QuitAfterFrames is not null);
        atlas = new AtlasRescaler(startup, sinceStart, log);
        screenshot = new ScreenshotWriter(options.Screenshot, log);
        watch = new RoundWatch(startup, input, log);
        _ = startup.FontListAskedAgain.ContinueWith(_ => heap.Request(), TaskScheduler.Default);
        // The world and its scene are made on a worker thread while the window and the device come up.
        scene = startup.BeginScene(options.Seed, buildScene, log);
        startup.ConnectWindow(() => quitRequested = true, message => { if (world is not null) Toast.Show(world, message); });
        graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = options.WindowWidth,
            PreferredBackBufferHeight = options.WindowHeight,
            SynchronizeWithVerticalRetrace = true,
            IsFullScreen = options.Fullscreen,
            HardwareModeSwitch = false,
            PreferMultiSampling = false,
            // Everything is drawn back to front with no depth test: a depth buffer would only be memory
            // (32 MB at 2160x3840) and a clear every frame.
            PreferredDepthStencilFormat = DepthFormat.None,
        };
        if (options.Fullscreen)
        {
            // A borderless window the size of the desktop: no mode switch, and the right size even
            // where no window manager is there to stretch it.
            var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
            graphics.PreferredBackBufferWidth = mode.Width;
            graphics.PreferredBackBufferHeight = mode.Height;
        }

        IsFixedTimeStep = false;
        IsMouseVisible = true;
        Window.Title = "Hexfill";
        Window.AllowUserResizing = true;
        Window.ClientSizeChanged += (_, _) => OnResize();
        Activated += (_, _) => SetPaused(false);
        Deactivated += (_, _) => SetPaused(true);
        Exiting += (_, _) => OnExiting();
    }

    /// <summary>
    /// What the window is made with: the start's work under way, the scene to build, and why the game
    /// cannot be played with what is installed, or null; that last is waited for while the window is made
    /// but not yet shown, which it never is when there is a reason (<see cref="StartRefused"/>).
    /// </summary>
    public sealed record Launch(StartupWork Startup, Action<World> BuildScene, Task<string?> StartCheck);

    /// <summary>Where a second copy on the same data folder asks for this window; none where there is no channel.</summary>
    public WindowCall? WindowCall { get; set; }

    /// <summary>The world the scene lives in, once the window is up.</summary>
    public World? World => world;

    public SceneRenderer? Renderer => renderer;

    /// <summary>Why the screenshot asked for could not be written, or null.</summary>
    public string? ScreenshotProblem => screenshot.Problem;

    /// <summary>Ends the game as closing the window does, from any thread (a signal's, say).</summary>
    public void RequestQuit() => Volatile.Write(ref quitRequested, true);

    protected override void LoadContent()
    {
        // The window exists now, hidden until this returns: what could wait before it is looked at here.
        if (startCheck.GetAwaiter().GetResult() is { } refusal)
        {
            throw new StartRefused(refusal);
        }

        // The device is made: the scene is built on its worker while the art goes up and the shader compiles.
        startup.DeviceMade();

        var clock = Stopwatch.StartNew();
        fonts = startup.Fonts.GetAwaiter().GetResult();
        var atlasImage = startup.TakeAtlas().GetAwaiter().GetResult();
        renderer = new SceneRenderer(GraphicsDevice, new SpriteAtlas(GraphicsDevice, atlasImage), fonts, log, startup.SizedSprites(log));

        if (!SdlInputWatch.Install())
        {
            log.Log("Input: no event watch on the window library; mouse buttons and keys are polled once a frame");
        }

        var pp = GraphicsDevice.PresentationParameters;
        renderer.WarmUp(pp.BackBufferWidth, pp.BackBufferHeight);
        var started = scene.GetAwaiter().GetResult();
        this.started = started;
        world = started.World;
        watch.Connect(world);
        store = started.Store;
        windowKeeper = new WindowKeeper(graphics, Window, store, options, log);
        windowKeeper.Restore();
        http = started.Http;
        audio = started.Audio;
        measurer = started.Measurer;
        app = started.App;
        vibrator = started.Vibrator;
        world.MakeCurrent();
        if (store.startProblem is { } storeProblem)
        {
            // The player must know before playing that this session's progress will not be kept.
            Toast.Show(world, storeProblem, holdSeconds: 12f);
        }

        var bounds = Window.ClientBounds;
        ApplyFit(bounds.Width > 0 ? bounds.Width : options.WindowWidth, bounds.Height > 0 ? bounds.Height : options.WindowHeight);
        measurer.PixelsPerUnit = fit.PixelsPerUnit;
        if (options.Automation is { } dir)
        {
            sceneDump = new SceneDump(dir);
        }

        log.Log($"Window ready in {sinceStart.ElapsedMilliseconds} ms (content {clock.ElapsedMilliseconds} ms)");
    }

    protected override void Update(GameTime gameTime)
    {
        if (world is null || measurer is null)
        {
            return;
        }

        if (Volatile.Read(ref quitRequested))
        {
            Exit();
            return;
        }

        if (WindowCall?.TakeRequest() == true)
        {
            windowKeeper?.BringForward();
        }

        // MonoGame runs one update before its loop, with no draw after it. The world's frames begin only
        // where a draw follows, so that a frame's end (the work it leaves for then) comes after its picture.
        if (gameTime.TotalGameTime == TimeSpan.Zero)
        {
            return;
        }

        pacer.Wait(app?.TargetFrameRate ?? 60);

        // The back buffer is the truth: full screen switches and resizes can land before their events.
        var pp = GraphicsDevice.PresentationParameters;
        if (!fit.Equals(pp.BackBufferWidth, pp.BackBufferHeight))
        {
            ApplyFit(pp.BackBufferWidth, pp.BackBufferHeight);
        }

        if (renderer is not null)
        {
            atlas.SwapWhenReady(renderer, GraphicsDevice);
        }

        if (pacer.FramesShown == PlaceSettlesAfterFrames)
        {
            windowKeeper?.SettlePlace();
        }

        if (started is not null)
        {
            // Into the world of a round asked to be watched, or back to the player's own when it ends.
            var next = watch.Switch(world, started, fit);
            if (!ReferenceEquals(next, world))
            {
                world = next;
                pacer.ShowNextFrames();
            }
        }

        input.Poll(Window, world, fit);
        if (input.FullscreenToggled)
        {
            windowKeeper?.Toggle();
        }

        vibrator?.Update(gameTime.ElapsedGameTime.TotalMilliseconds);

        measurer.PixelsPerUnit = MainCanvasScale(world);
        var dt = Math.Min((float)gameTime.ElapsedGameTime.TotalSeconds, MaxFrameSeconds);
        world.BeginFrame(dt);
    }

    protected override void Draw(GameTime gameTime)
    {
        if (world is null || renderer is null)
        {
            return;
        }

        // A new theme's cells and logo are packed on a worker: until they are on the GPU the window keeps
        // its last picture rather than show the new theme without them.
        if (store is not null)
        {
            atlas.Show(store.GetString(StoredKeys.CurrentThemeName), renderer);
        }

        if (!quitRequested && atlas.HoldsFrame(renderer))
        {
            presentThisFrame = false;
            base.Draw(gameTime);
            return;
        }

        var lastFrame = quitRequested || (options.QuitAfterFrames is { } q && framesDrawn + 1 >= q);
        presentThisFrame = renderer.Draw(world, fit, onlyIfChanged: !pacer.MustShow(lastFrame));
        pacer.Drawn(renderer.LastFrameChanged, presentThisFrame);
        framesDrawn++;
        if (options.QuitAfterFrames is { } n && framesDrawn >= n)
        {
            quitRequested = true;
        }

        // The frame in which the exit was asked for is the last one drawn.
        if (quitRequested && screenshot.Wanted)
        {
            if (!presentThisFrame)
            {
                // The frame was left out as unchanged: the back buffer needs it for the picture.
                renderer.DrawLastAgain();
                presentThisFrame = true;
            }

            screenshot.TakeBackBuffer(GraphicsDevice, framesDrawn);
        }

        base.Draw(gameTime);
    }

    /// <summary>
    /// Shows the frame only when one was drawn (an unchanged frame leaves the window as it is), then ends
    /// the world's frame: what waits for the end of a frame runs once its picture is on its way.
    /// </summary>
    protected override void EndDraw()
    {
        if (presentThisFrame)
        {
            Present();
        }

        if (world is not null)
        {
            world.EndFrame();
            if (sceneDump is not null && renderer is not null)
            {
                sceneDump.Batches = renderer.BatchCount;
                sceneDump.Coverage = renderer.Coverage;
                sceneDump.Update(world, fit);
            }
        }
    }

    private void Present()
    {
        base.EndDraw();
        pacer.Shown();
        if (!firstFrameLogged)
        {
            firstFrameLogged = true;
            log.Log($"first frame after {ProcessAge.Now().TotalMilliseconds:0} ms");
        }
    }

    /// <summary>Screen pixels per interface unit of the bottom-most scaled canvas, which text is measured for.</summary>
    private float MainCanvasScale(World w)
    {
        var roots = w.rootObjects;
        for (var i = 0; i < roots.Count; i++)
        {
            if (roots[i].activeInHierarchy && roots[i].GetComponent<CanvasScaler>() is { } scaler)
            {
                return scaler.scaleFactor;
            }
        }

        return fit.PixelsPerUnit;
    }

    private void OnResize()
    {
        if (resizing || world is null)
        {
            return;
        }

        var b = Window.ClientBounds;
        if (b.Width <= 0 || b.Height <= 0 || fit.Equals(b.Width, b.Height))
        {
            return;
        }

        resizing = true;
        try
        {
            graphics.PreferredBackBufferWidth = b.Width;
            graphics.PreferredBackBufferHeight = b.Height;
            graphics.ApplyChanges();
        }
        finally
        {
            resizing = false;
        }

        ApplyFit(b.Width, b.Height);
        windowKeeper?.NoteResize(b.Width, b.Height);
        log.Log($"Window resized to {b.Width}x{b.Height}: interface {fit.Width}x{fit.Height} at x {fit.X}");
    }

    private void ApplyFit(int width, int height)
    {
        fit = ScreenFit.For(width, height);
        pacer.ShowNextFrames();
        world!.camera.SetScreen(fit.Width, fit.Height);
        atlas.Want(fit.Height, fit.ReferenceHeight);
    }

    private void SetPaused(bool value)
    {
        if (value == paused || world is null)
        {
            return;
        }

        paused = value;
        pacer.ShowNextFrames();
        if (value)
        {
            input.CancelPress(world);
        }

        log.Log(value ? "App paused: the window lost focus" : "App resumed: the window has focus again");
        world.SetApplicationPaused(value);
    }

    private void OnExiting()
    {
        if (world is null)
        {
            return;
        }

        world = watch.End(world, fit);

        world.NotifyQuit();
        sceneDump?.Update(world, fit, force: true);
        if (screenshot.Wanted && renderer is not null && framesDrawn > 0)
        {
            // Closed from outside: the back buffer is gone, so the last frame's scene is drawn again.
            var w = world;
            screenshot.TakeRedrawn(GraphicsDevice, fit.WindowWidth, fit.WindowHeight, () => renderer.Draw(w, fit), framesDrawn);
        }

        windowKeeper?.Save();
        vibrator?.Cancel();
        (audio as IDisposable)?.Dispose();
        http?.Dispose();

        // A round that ended just before the close is still on its way to the file.
        (GameServices.Of(world).roundRecords as IDisposable)?.Dispose();
        store?.Dispose();
        log.Log($"Exit after {framesDrawn} frames ({pacer.FramesShown} of them drawn, the others unchanged); the last one took {renderer?.BatchCount ?? 0} draw calls");
    }

    /// <summary>The start ends before the window shows, for the reason given.</summary>
    public sealed class StartRefused(string reason) : Exception(reason);

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            renderer?.Atlas.Dispose();
            renderer?.Dispose();
            fonts?.Dispose();
        }

        base.Dispose(disposing);
    }
}
