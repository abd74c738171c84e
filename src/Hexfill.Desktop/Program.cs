using Hexfill.Desktop.Cli;
using Hexfill.Desktop.Host;
using Hexfill.Desktop.Storage;
using Hexfill.Desktop.TestCard;
using Hexfill.Engine;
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

    private static int Main(string[] args)
    {
        // What needs nothing from the command line (settings records, the art catalogue, the database
        // engine) starts now.
        var log = new ConsoleLog();
        var early = new EarlyWork(FileResourceLoader.LocateAssets(), log);

        // The command line is read on a worker, and the start's work (fonts, art, settings, database,
        // sound, the scene) begins there as soon as it is, while this thread loads the window library and
        // connects to the display, the slowest step before the window; with no display that is left to the end.
        var parse = Task.Run(() =>
        {
            var parsed = DesktopCommandLine.Parse(args, Console.Out, Console.Error, out var code);
            return (parsed, code, launch: parsed is not null && MissingDisplay() is null ? Begin(parsed, early, log) : null);
        });
        if (MissingDisplay() is null)
        {
            NativeLibraries.Preload();
            SdlEarlyInit.Run();
        }

        var (options, exitCode, launch) = parse.GetAwaiter().GetResult();
        if (options is null)
        {
            return exitCode;
        }

        if (launch is null)
        {
            Console.Error.WriteLine("hexfill: " + MissingDisplay());
            return 1;
        }

        var (startup, buildScene, gameplayCheck) = launch;
        HexfillGame game;
        try
        {
            game = new HexfillGame(options, startup, buildScene, gameplayCheck, log);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Console.Error.WriteLine($"hexfill: could not open a window: {e.Message}");
            return 1;
        }

        using (game)
        {
            try
            {
                game.Run();
                if (game.StartProblem is { } problem)
                {
                    Console.Error.WriteLine("hexfill: " + problem);
                    return 1;
                }
            }
            catch (NoSuitableGraphicsDeviceException e)
            {
                Console.Error.WriteLine($"hexfill: no usable OpenGL graphics: {e.Message}");
                return 1;
            }
        }

        return 0;
    }

    private sealed record Launch(StartupWork Startup, Action<World> BuildScene, Task<string?> GameplayCheck);

    /// <summary>Starts the rest of what the window will need, on workers, for a command line that asks for a window.</summary>
    private static Launch Begin(DesktopOptions options, EarlyWork early, ConsoleLog log)
    {
        // Checked on a worker while the window opens and looked at before the window shows, so it costs the start nothing.
        var gameplayCheck = options.TestCard ? Task.FromResult<string?>(null) : Task.Run(() => MissingGameplay(early.Resources));

        var dataFolder = DataFolder.Resolve(options.DataDir);
        var startup = new StartupWork(early, dataFolder, store => ExpectedFit(WindowState.Load(store, options), options), log);
        var buildScene = options.TestCard ? TestCardBuilder.Build : GameScene(options);
        startup.Replaying = options.Replay is not null && !options.TestCard;
        startup.BeginScene(options.Seed, buildScene, log);
        log.Log($"Hexfill starting: data in {dataFolder}");
        return new Launch(startup, buildScene, gameplayCheck);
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
