using Hexfill.Desktop.Cli;
using Hexfill.Desktop.Host;
using Hexfill.Desktop.Host.Startup;
using Hexfill.Desktop.Storage;
using Hexfill.Desktop.TestCard;
using Hexfill.Engine;
using Hexfill.Engine.Ports;
using Microsoft.Xna.Framework.Graphics;

namespace Hexfill.Desktop;

internal static class Program
{
    /// <summary>The game's scene: the home screen, or a round at once with --mode.</summary>
    private static Action<World> GameScene(DesktopOptions options) =>
        world => Hexfill.Game.App.GameScene.Build(world, new Hexfill.Game.App.GameSceneOptions
        {
            startMode = options.Mode,
            replayRound = options.Replay,
            replaySpeed = options.ReplaySpeed,
        });

    // Held until the process ends: the system lets it go then, however the process ends.
    private static InstanceLock? instanceLock;

    // Where a second copy on the same data folder asks this one to bring its window forward: opened on a
    // worker of its own (it takes a few milliseconds the start's other work need not wait for), and wanted
    // only once the window is made.
    private static Task<WindowCall?> windowCall = Task.FromResult<WindowCall?>(null);

    private static int Main(string[] args)
    {
        // Before the start's workers make the C allocator's arenas.
        NativeHeap.LimitArenas();

        // SIGTERM, SIGHUP and Ctrl+C close the game as its window's close button does.
        using var signals = QuitSignals.Install();

        // What needs nothing from the command line (settings records, the art catalogue, the database
        // engine) starts now, on a worker: making its settings readers takes a while, and this thread's
        // first work is the window.
        using var log = new DesktopLog();
        var early = Task.Run(() => new EarlyWork(FileResourceLoader.LocateAssets(), log));

        // The command line is read on a worker, and the start's work (fonts, art, settings, database,
        // sound, the scene) begins there as soon as it is, while this thread loads the window library and
        // connects to the display, the slowest step before the window; with no display that is left to the end.
        var parse = Task.Run(() =>
        {
            // The parser writes only help and errors; its writers leave the runtime's console unset-up until then.
            using var output = StandardStream.Output();
            using var error = StandardStream.Error();
            var parsed = DesktopCommandLine.Parse(args, output, error, out var code);
            log.Verbose = parsed?.Verbose ?? false;
            if (parsed is null || MissingDisplay() is not null)
            {
                return new Start(parsed, code, null, null);
            }

            if (PrepareFolders(parsed, out var dataFolder, out code) is { } problem)
            {
                return new Start(parsed, code, null, problem);
            }

            instanceLock = InstanceLock.TryTake(dataFolder);
            if (instanceLock is null)
            {
                return new Start(parsed, 0, null, null, WindowCall.AskToRaise(dataFolder)
                    ? $"Another Hexfill is running with the data folder {dataFolder}; its window has been brought forward."
                    : $"Another Hexfill is running with the data folder {dataFolder}; switch to its window.");
            }

            windowCall = Task.Run(() => WindowCall.Listen(dataFolder, log.Log));

            // The rest of the start is begun while the window library makes its part of the game object;
            // the game's own constructor waits for it after that.
            var launch = Task.Run(() => Begin(parsed, dataFolder, early.GetAwaiter().GetResult(), log));
            return new Start(parsed, 0, launch, null);
        });
        string? noDisplayServer = null;
        if (MissingDisplay() is null)
        {
            NativeLibraries.Preload();
            SdlEarlyInit.Run();
            noDisplayServer = NoDisplayServer();
        }

        var (options, exitCode, launch, startProblem, notice) = parse.GetAwaiter().GetResult();

        // Whatever stops the start before the window opens returns from here, without the window library's
        // shutdown, which can wait on a display that never answers.
        if (options is null)
        {
            return exitCode;
        }

        if (startProblem is not null)
        {
            Fail("hexfill: " + startProblem);
            return exitCode;
        }

        if (notice is not null)
        {
            Console.Out.WriteLine(LogText.Escape(notice));
            return 0;
        }

        if (launch is null || noDisplayServer is not null)
        {
            Fail("hexfill: " + (MissingDisplay() ?? noDisplayServer));
            return 1;
        }

        HexfillGame game;
        try
        {
            game = new HexfillGame(options, launch, log);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Fail($"hexfill: could not open a window: {e.Message}");
            return 1;
        }

        signals.Connect(game.RequestQuit);
        var call = windowCall.GetAwaiter().GetResult();
        game.WindowCall = call;
        var shutDown = true;
        using (call)
        {
            try
            {
                game.Run();
            }
            catch (NoSuitableGraphicsDeviceException e)
            {
                Fail($"hexfill: no usable OpenGL graphics: {e.Message}");
                return 1;
            }
            catch (HexfillGame.StartRefused e)
            {
                // The window was made but never shown: the window library is left as it is, as on the
                // other ways out before the window, for its shutdown can wait on the display.
                shutDown = false;
                Fail("hexfill: " + e.Message);
                return 1;
            }
            catch (Exception e)
            {
                return Faulted(e, log);
            }
            finally
            {
                signals.Finished();
                if (shutDown)
                {
                    game.Dispose();
                }
            }
        }

        if (game.ScreenshotProblem is { } screenshot)
        {
            Fail("hexfill: " + screenshot);
            return 1;
        }

        return 0;
    }

    // What stops the start is one line; paths and messages in it come from outside, so no character may steer the terminal.
    private static void Fail(string line, TextWriter? error = null) => (error ?? Console.Error).WriteLine(LogText.Escape(line));

    /// <summary>
    /// A fault of the game's own that nothing caught on its way out of the window's loop: the whole story
    /// (type, message, where) goes to the log file for whoever looks into it, the player gets one line
    /// saying where that is. What was stored stays: the settings and the round are written as they change.
    /// </summary>
    internal static int Faulted(Exception e, DesktopLog log, TextWriter? error = null)
    {
        foreach (var line in e.ToString().Split('\n'))
        {
            log.Log(line.TrimEnd('\r'));
        }

        var details = log.FilePath is { } path ? $"; the details are in {path}" : "";
        Fail($"hexfill: the game stopped on a fault of its own ({e.GetType().Name}: {e.Message}){details}", error);
        return 1;
    }

    /// <summary>What the worker that read the command line found: the options, or why the start ends here.</summary>
    private sealed record Start(DesktopOptions? Options, int ExitCode, Task<HexfillGame.Launch>? Launch, string? Problem, string? Notice = null);

    /// <summary>
    /// Makes the data folder and the automation folder, or says in one line why one cannot be used: a
    /// folder named on the command line is a usage error (exit code 2), the platform's one a failure (1).
    /// </summary>
    private static string? PrepareFolders(DesktopOptions options, out string dataFolder, out int exitCode)
    {
        dataFolder = DataFolder.Resolve(options.DataDir);
        exitCode = 0;
        if (DataFolder.Prepare(dataFolder) is { } problem)
        {
            exitCode = options.DataDir is null ? 1 : DesktopCommandLine.UsageError;
            return options.DataDir is null ? "the data folder cannot be used: " + problem : "--data-dir: " + problem;
        }

        if (options.Automation is { } automation)
        {
            try
            {
                Directory.CreateDirectory(automation);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                exitCode = DesktopCommandLine.UsageError;
                return File.Exists(automation) ? $"--automation: {automation} is a file, not a folder" : $"--automation: {automation} cannot be made: {e.Message}";
            }
        }

        return null;
    }

    /// <summary>Starts the rest of what the window will need, on workers, for a command line that asks for a window.</summary>
    private static HexfillGame.Launch Begin(DesktopOptions options, string dataFolder, EarlyWork early, DesktopLog log)
    {
        // Checked on a worker while the window library loads, and looked at before the window opens.
        var gameplayCheck = options.TestCard ? Task.FromResult<string?>(null) : Task.Run(() => MissingGameplay(early.Resources));

        var startup = new StartupWork(early, dataFolder, store => ExpectedFit(WindowState.Load(store, options), options), log);
        var buildScene = options.TestCard ? TestCardBuilder.Build : GameScene(options);
        startup.Replaying = options.Replay is not null && !options.TestCard;
        if (!startup.Replaying && !options.TestCard)
        {
            startup.WatchScene = id => world => Hexfill.Game.App.GameScene.Build(world, new Hexfill.Game.App.GameSceneOptions { replayRound = id, watching = true });
        }
        // The window says when its device is made (the scene is built then, see SceneWaitsForDevice).
        startup.SceneWaitsForDevice = true;
        startup.BeginScene(options.Seed, buildScene, log);
        log.Say($"Hexfill starting: data in {dataFolder}, log in {DesktopLog.PathIn(dataFolder)}");

        // The log file joins the data folder once the database has made it (or found it); the lines so far go in first.
        _ = startup.StoreOpened.ContinueWith(_ =>
        {
            if (Directory.Exists(dataFolder))
            {
                log.OpenFile(dataFolder);
            }
        }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
        return new HexfillGame.Launch(startup, buildScene, gameplayCheck);
    }

    /// <summary>
    /// Why no round could be played with the installed data, or null when the gameplay settings read
    /// and hold pieces. Everything else the game can do without; this it cannot.
    /// </summary>
    internal static string? MissingGameplay(FileResourceLoader resources)
    {
        var settings = resources.Load<Hexfill.Game.Board.GamePlaySettings>("GamePlaySettings");
        if (settings is null)
        {
            return $"the gameplay settings (settings/GamePlaySettings.json under {resources.AssetsRoot}) are missing or unreadable; reinstall the game";
        }

        return settings.standardBlockShapesInfo.Length == 0
            ? $"the gameplay settings under {resources.AssetsRoot} hold no pieces; reinstall the game"
            : null;
    }

    /// <summary>
    /// Where the interface will sit in the window the game opens: at the stored or asked-for size, or, in
    /// full screen, at the size asked for until the window knows the screen's.
    /// </summary>
    private static ScreenFit ExpectedFit(WindowState state, DesktopOptions options) =>
        state.Fullscreen ? ScreenFit.For(options.WindowWidth, options.WindowHeight) : ScreenFit.For(state.Width, state.Height);

    /// <summary>
    /// Why the window library, started, has no display to show a window on, or null: with DISPLAY naming
    /// a display no server answers for, the library falls back to a driver that shows nothing.
    /// </summary>
    private static string? NoDisplayServer()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return null;
        }

        // A driver asked for by name is the user's choice.
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("SDL_VIDEODRIVER")))
        {
            return null;
        }

        var driver = SdlEarlyInit.VideoDriver();
        return driver is null or "x11" or "wayland"
            ? null
            : $"no display to open the window on (no display server answers at DISPLAY={Environment.GetEnvironmentVariable("DISPLAY")}{(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")) ? "" : " or WAYLAND_DISPLAY=" + Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))}); start the display server, or run the game under Xvfb";
    }

    /// <summary>Why no window can be opened here, or null when a display is available.</summary>
    private static string? MissingDisplay()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return null;
        }

        var x = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        return string.IsNullOrEmpty(x) && string.IsNullOrEmpty(wayland)
            ? "no display to open the window on (DISPLAY is not set); run it in a desktop session or under Xvfb"
            : null;
    }
}
