using System.Diagnostics;
using System.Globalization;
using Hexfill.Desktop.Art;
using Hexfill.Desktop.Audio;
using Hexfill.Desktop.Automation;
using Hexfill.Desktop.Cli;
using Hexfill.Desktop.Haptics;
using Hexfill.Desktop.Rendering;
using Hexfill.Desktop.Services;
using Hexfill.Desktop.Storage;
using Hexfill.Desktop.Text;
using Hexfill.Engine;
using Hexfill.Engine.Ports;
using Hexfill.Game.Platform;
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
    private const double AtlasSettleSeconds = 0.3;

    // A frame that looks like the one on screen is not drawn again, but the window is refreshed this often.
    private const double IdleRefreshSeconds = 1.0;

    // After this long without a change the loop stops spinning for exact frame times and slows down.
    private const double IdleAfterSeconds = 0.5;
    private const double IdleFrameSeconds = 0.1;

    // By then the window is on the screen with its frame around it.
    private const int PlaceSettlesAfterFrames = 3;

    private readonly DesktopOptions options;
    private readonly StartupWork startup;
    private readonly Task<StartedScene> scene;
    private readonly ILog log;
    private readonly GraphicsDeviceManager graphics;
    private readonly InputMapper input = new();
    private readonly HeapTidier heap;
    private readonly Stopwatch pacing = Stopwatch.StartNew();
    private readonly Stopwatch sinceStart = Stopwatch.StartNew();

    private World? world;

    // While a kept round is watched, the world drawn is a second one made for it; the player's own waits here.
    private World? ownWorld;
    private StartedScene? started;
    private long pendingWatch;
    private volatile bool watchEnding;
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
    private bool screenshotTaken;
    private bool resizing;
    private long framesDrawn;
    private double lastFrameStart;
    private Task<AtlasImage>? pendingAtlas;
    private float wantedAtlasScale;
    private double atlasWantedSince = -1;
    private bool presentThisFrame = true;
    private bool firstFrameLogged;
    private int forcedPresents = 2;
    private double lastPresent;
    private double lastChange;
    private long framesShown;
    private WindowKeeper? windowKeeper;

    public HexfillGame(DesktopOptions options, StartupWork startup, Action<World> buildScene, ILog log)
    {
        this.options = options;
        this.startup = startup;
        this.log = log;
        heap = new HeapTidier(log);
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

    /// <summary>Where a second copy on the same data folder asks for this window; none where there is no channel.</summary>
    public WindowCall? WindowCall { get; set; }

    /// <summary>The world the scene lives in, once the window is up.</summary>
    public World? World => world;

    public SceneRenderer? Renderer => renderer;

    /// <summary>Why the screenshot asked for could not be written, or null.</summary>
    public string? ScreenshotProblem { get; private set; }

    /// <summary>Ends the game as closing the window does, from any thread (a signal's, say).</summary>
    public void RequestQuit() => Volatile.Write(ref quitRequested, true);

    protected override void LoadContent()
    {
        var clock = Stopwatch.StartNew();
        fonts = startup.Fonts.GetAwaiter().GetResult();
        var atlasImage = startup.TakeAtlas().GetAwaiter().GetResult();
        renderer = new SceneRenderer(GraphicsDevice, new SpriteAtlas(GraphicsDevice, atlasImage), fonts, log);

        if (!SdlInputWatch.Install())
        {
            log.Log("Input: no event watch on the window library; mouse buttons and keys are polled once a frame");
        }

        var pp = GraphicsDevice.PresentationParameters;
        renderer.WarmUp(pp.BackBufferWidth, pp.BackBufferHeight);
        var started = scene.GetAwaiter().GetResult();
        this.started = started;
        world = started.World;
        GameServices.Of(world).watchRound = id => pendingWatch = id;
        store = started.Store;
        windowKeeper = new WindowKeeper(graphics, Window, store, options, log);
        windowKeeper.Restore();
        http = started.Http;
        audio = started.Audio;
        measurer = started.Measurer;
        app = started.App;
        world.MakeCurrent();
        if (store.startProblem is { } storeProblem)
        {
            // The player must know before playing that this session's progress will not be kept.
            Toast.Show(world, storeProblem, holdSeconds: 12f);
        }

        var bounds = Window.ClientBounds;
        ApplyFit(bounds.Width > 0 ? bounds.Width : options.WindowWidth, bounds.Height > 0 ? bounds.Height : options.WindowHeight);
        measurer.PixelsPerUnit = fit.Height / 1920f;
        if (options.Automation is { } dir)
        {
            sceneDump = new SceneDump(dir);
        }

        log.Log($"Window ready in {sinceStart.ElapsedMilliseconds} ms (content {clock.ElapsedMilliseconds} ms)");
    }

    // Out of the taskbar if it was minimised, then raised and given the focus.
    private unsafe void BringForward()
    {
        const uint Minimized = 0x40;
        var handle = Window.Handle;
        if (SdlLibrary.TryExport("SDL_GetWindowFlags", out var flags) && SdlLibrary.TryExport("SDL_RestoreWindow", out var restore)
            && (((delegate* unmanaged[Cdecl]<IntPtr, uint>)flags)(handle) & Minimized) != 0)
        {
            ((delegate* unmanaged[Cdecl]<IntPtr, void>)restore)(handle);
        }

        if (SdlLibrary.TryExport("SDL_RaiseWindow", out var raise))
        {
            ((delegate* unmanaged[Cdecl]<IntPtr, void>)raise)(handle);
        }

        log.Log("Another copy was started on this data folder; the window was brought forward");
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
            BringForward();
        }

        // MonoGame runs one update before its loop, with no draw after it. The world's frames begin only
        // where a draw follows, so that a frame's end (the work it leaves for then) comes after its picture.
        if (gameTime.TotalGameTime == TimeSpan.Zero)
        {
            return;
        }

        Pace();

        // The back buffer is the truth: full screen switches and resizes can land before their events.
        var pp = GraphicsDevice.PresentationParameters;
        if (!fit.Equals(pp.BackBufferWidth, pp.BackBufferHeight))
        {
            ApplyFit(pp.BackBufferWidth, pp.BackBufferHeight);
        }

        SwapAtlasWhenReady();
        if (framesShown == PlaceSettlesAfterFrames)
        {
            windowKeeper?.SettlePlace();
        }

        SwitchWorldForWatch();
        input.Poll(Window, world, fit);
        if (input.FullscreenToggled)
        {
            windowKeeper?.Toggle();
        }

        (world.services.vibrator as GamepadVibrator)?.Update(gameTime.ElapsedGameTime.TotalMilliseconds);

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

        var now = sinceStart.Elapsed.TotalSeconds;
        var lastFrame = quitRequested || (options.QuitAfterFrames is { } q && framesDrawn + 1 >= q);
        var force = forcedPresents > 0 || lastFrame || now - lastPresent >= IdleRefreshSeconds;
        presentThisFrame = renderer.Draw(world, fit, onlyIfChanged: !force);
        if (renderer.LastFrameChanged)
        {
            lastChange = now;
        }

        if (presentThisFrame)
        {
            lastPresent = now;
            forcedPresents = Math.Max(0, forcedPresents - 1);
        }

        framesDrawn++;
        if (options.QuitAfterFrames is { } n && framesDrawn >= n)
        {
            quitRequested = true;
        }

        // The frame in which the exit was asked for is the last one drawn.
        if (quitRequested && options.Screenshot is { } file && !screenshotTaken)
        {
            if (!presentThisFrame)
            {
                // The frame was left out as unchanged: the back buffer needs it for the picture.
                renderer.DrawLastAgain();
                presentThisFrame = true;
            }

            TakeScreenshot(() => Screenshot.SaveBackBuffer(GraphicsDevice, file), file);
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
        framesShown++;
        if (!firstFrameLogged)
        {
            firstFrameLogged = true;
            log.Log($"first frame after {(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds:0} ms");
        }
    }

    private void TakeScreenshot(Action save, string file)
    {
        screenshotTaken = true;
        try
        {
            save();
            log.Log($"Screenshot of frame {framesDrawn} saved to {file}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            ScreenshotProblem = $"--screenshot: {file} could not be written ({e.Message.ReplaceLineEndings(" ").Trim()})";
            log.Log($"Screenshot could not be saved to {file}: {e.Message}");
        }
    }

    /// <summary>Keeps to the frame rate the game asked for when the display does not pace us (no vsync).</summary>
    private void Pace()
    {
        var target = app?.TargetFrameRate ?? 60;

        // Nothing to pace until the first frame is on screen: the window shows it as soon as it can.
        if (target > 0 && framesShown > 0)
        {
            var period = 1.0 / target;
            var wait = lastFrameStart + period - pacing.Elapsed.TotalSeconds;
            var idle = sinceStart.Elapsed.TotalSeconds - lastChange > IdleAfterSeconds;
            if (idle)
            {
                heap.AtRest();

                // Nothing is shown anyway: a coarse sleep is exact enough and costs no processor time.
                if (wait > 0)
                {
                    Thread.Sleep(TimeSpan.FromSeconds(wait));
                }

                // At rest the loop slows to a few frames a second, and input from the window wakes it at
                // once. Runs that count frames keep the full rate, so they end as soon as before.
                var rest = lastFrameStart + IdleFrameSeconds - pacing.Elapsed.TotalSeconds;
                if (rest > 0 && options.QuitAfterFrames is null)
                {
                    SdlEventWait.Wait(rest);
                }
            }
            else
            {
                FrameWait.Until(pacing, lastFrameStart + period);
            }
        }

        lastFrameStart = pacing.Elapsed.TotalSeconds;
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

        return fit.Height / 1920f;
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
        forcedPresents = 2;
        world!.camera.SetScreen(fit.Width, fit.Height);
        wantedAtlasScale = SvgAtlasBuilder.ScaleFor(fit.Height);
        atlasWantedSince = sinceStart.Elapsed.TotalSeconds;
    }

    /// <summary>After a resize settles, rasterises the art for the new scale off the main thread and swaps it in.</summary>
    private void SwapAtlasWhenReady()
    {
        if (renderer is null)
        {
            return;
        }

        if (pendingAtlas is { IsCompleted: true } done)
        {
            pendingAtlas = null;
            if (done.IsCompletedSuccessfully && Math.Abs(done.Result.Scale - wantedAtlasScale) < 1e-4f)
            {
                renderer.ReplaceAtlas(new SpriteAtlas(GraphicsDevice, done.Result));
            }
        }

        if (pendingAtlas is null && Math.Abs(renderer.Atlas.Scale - wantedAtlasScale) > 1e-4f
            && sinceStart.Elapsed.TotalSeconds - atlasWantedSince >= AtlasSettleSeconds)
        {
            pendingAtlas = startup.StartAtlas(wantedAtlasScale, log);
        }
    }

    private void SetPaused(bool value)
    {
        if (value == paused || world is null)
        {
            return;
        }

        paused = value;
        forcedPresents = 2;
        if (value)
        {
            input.CancelPress(world);
        }

        log.Log(value ? "App paused: the window lost focus" : "App resumed: the window has focus again");
        world.SetApplicationPaused(value);
    }

    /// <summary>Between frames: into the world of a round asked to be watched, or back to the player's own when it ends.</summary>
    private void SwitchWorldForWatch()
    {
        if (watchEnding)
        {
            EndWatch();
        }

        if (pendingWatch > 0 && started is not null && world is not null)
        {
            var id = pendingWatch;
            pendingWatch = 0;
            input.CancelPress(world);
            var watch = startup.MakeWatchWorld(id, started, fit, () => watchEnding = true, log);
            if (watch is not null)
            {
                log.Log("Watching round " + id.ToString(CultureInfo.InvariantCulture));
                ownWorld = world;
                world = watch;
                forcedPresents = 2;
            }

            world.MakeCurrent();
        }
    }

    private void EndWatch()
    {
        watchEnding = false;
        if (ownWorld is null || world is null)
        {
            return;
        }

        // The watched world goes whole: its sounds stop, its reader thread ends; it wrote nothing.
        input.CancelPress(world);
        foreach (var root in world.rootObjects.ToList())
        {
            world.DestroyImmediate(root);
        }

        (GameServices.Of(world).roundRecords as IDisposable)?.Dispose();
        world = ownWorld;
        ownWorld = null;
        world.MakeCurrent();
        world.camera.SetScreen(fit.Width, fit.Height);
        forcedPresents = 2;
        log.Log("Watching ended");
    }

    private void OnExiting()
    {
        if (ownWorld is not null)
        {
            EndWatch();
        }

        if (world is null)
        {
            return;
        }

        world.NotifyQuit();
        sceneDump?.Update(world, fit, force: true);
        if (options.Screenshot is { } file && !screenshotTaken && renderer is not null && framesDrawn > 0)
        {
            // Closed from outside: the back buffer is gone, so the last frame's scene is drawn again.
            var w = world;
            TakeScreenshot(() => Screenshot.SaveRedrawn(GraphicsDevice, fit.WindowWidth, fit.WindowHeight, () => renderer.Draw(w, fit), file), file);
        }

        windowKeeper?.Save();
        (world.services.vibrator as GamepadVibrator)?.Cancel();
        (audio as IDisposable)?.Dispose();
        http?.Dispose();

        // A round that ended just before the close is still on its way to the file.
        (GameServices.Of(world).roundRecords as IDisposable)?.Dispose();
        store?.Dispose();
        log.Log($"Exit after {framesDrawn} frames ({framesShown} of them drawn, the others unchanged); the last one took {renderer?.BatchCount ?? 0} draw calls");
    }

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
