using Hexfill.Desktop.Art;
using Hexfill.Desktop.Audio;
using Hexfill.Desktop.Haptics;
using Hexfill.Desktop.Services;
using Hexfill.Desktop.Storage;
using Hexfill.Desktop.Text;
using Hexfill.Engine;
using Hexfill.Engine.Ports;
using Hexfill.Game.Player;

namespace Hexfill.Desktop.Host.Startup;

/// <summary>
/// What the window needs before its first frame, started on worker threads while the window and the
/// graphics device come up: the fonts, the art atlas at the scale the window is expected to have, the
/// settings database, the sound device, and then the whole world with its scene and its first frame.
/// The window only uploads the atlas and draws.
/// </summary>
public sealed class StartupWork
{
    private readonly Task<ScreenFit> expectedFit;
    private readonly Task<SqliteKeyValueStore> store;
    private Task<AtlasImage>? atlas;
    private readonly Task<ThemeArt> themes;
    private string storedTheme = "";
    private readonly Task<IAudioOutput> audio;
    private readonly EarlyWork early;
    private readonly Lock windowGate = new();
    private Action? windowQuit;
    private Action<string>? windowToast;
    private bool quitPending;
    private readonly TaskCompletionSource fontListAskedAgain = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly TaskCompletionSource deviceMade = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <param name="expectedFit">
    /// Where the interface will sit in the window the game opens, from the stored settings (the size the
    /// window had last time); the window corrects it when it is up.
    /// </param>
    public StartupWork(EarlyWork early, string dataFolder, Func<IKeyValueStore, ScreenFit> expectedFit, ILog log)
    {
        this.early = early;
        DataFolder = dataFolder;
        Fonts = Task.Run(() => LoadFonts(log));
        themes = Task.Run(() => ThemeArt.Read(early.Resources, log));
        store = Task.Run(() =>
        {
            Directory.CreateDirectory(dataFolder);
            var opened = SqliteKeyValueStore.OpenInFolder(dataFolder, log);

            // Read here, before the world that writes it has the store.
            storedTheme = opened.GetString(StoredKeys.CurrentThemeName);
            return opened;
        });
        this.expectedFit = store.ContinueWith(t => expectedFit(t.Result), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);

        // The art is rasterised for the window's size and the theme shown, so it waits for the stored
        // settings that say them, for the catalogue of the art files, which says which are sprites, and
        // for the theme catalogue, which says which of them only one theme shows.
        atlas = Task.WhenAll(this.expectedFit, early.Sprites, themes).ContinueWith(
            _ => SvgAtlasBuilder.Build(ArtFolder, SvgAtlasBuilder.ScaleFor(this.expectedFit.Result.Height, this.expectedFit.Result.ReferenceHeight), CacheFolder, log,
                early.Sprites.Result, selection: themes.Result.For(storedTheme), waitForCache: false),
            CancellationToken.None,
            TaskContinuationOptions.None,
            TaskScheduler.Default);
        audio = Task.Run(() => MonoGameAudioOutput.Create(log, CacheFolder));
    }

    public string DataFolder { get; }

    /// <summary>Done when the database has been opened, or found unusable; the data folder exists after it if it can.</summary>
    public Task StoreOpened => store;

    private string ArtFolder => early.ArtFolder;

    public string CacheFolder => Path.Combine(DataFolder, "cache");

    /// <summary>Draws single sprites of the art at the size they are shown at (the catalogue is read by then: the atlas waits for it).</summary>
    public SizedSprites SizedSprites(ILog log) => new(ArtFolder, early.Sprites.GetAwaiter().GetResult(), log);

    public Task<FontChain> Fonts { get; }

    /// <summary>
    /// The first atlas, handed over once: its pixels are only needed until they are on the GPU, so nothing
    /// here keeps them afterwards.
    /// </summary>
    public Task<AtlasImage> TakeAtlas() => Interlocked.Exchange(ref atlas, null) ?? throw new InvalidOperationException("The first atlas was taken already.");

    /// <summary>
    /// Done when a warm start has asked the system for its fonts again, a while after the start; its
    /// garbage (the font programs' output, the process machinery) is then worth a tidy at rest.
    /// </summary>
    public Task FontListAskedAgain => fontListAskedAgain.Task;

    private string FontListFile => Path.Combine(CacheFolder, "fonts.txt");

    /// <summary>
    /// Asking the system for its fonts takes a good part of a start, so the files found are kept in the
    /// cache. A warm start loads those at once and asks again a little later, for the start after it.
    /// </summary>
    private FontChain LoadFonts(ILog log)
    {
        if (ReadFontList(FontListFile) is var (regular, bold))
        {
            _ = Task.Delay(TimeSpan.FromSeconds(5)).ContinueWith(_ =>
            {
                try
                {
                    LocateFonts(log);
                }
                finally
                {
                    fontListAskedAgain.TrySetResult();
                }
            }, TaskScheduler.Default);
            return FontChain.FromFiles(regular, bold, log);
        }

        var (r, b) = LocateFonts(log);
        return FontChain.FromFiles(r, b, log);
    }

    private (IReadOnlyList<string> Regular, IReadOnlyList<string> Bold) LocateFonts(ILog log)
    {
        var regular = FontLocator.Locate(bold: false, log);
        var bold = FontLocator.Locate(bold: true, log);
        var lines = new List<string>();
        lines.AddRange(regular.Select(f => "regular\t" + Stamp(f) + "\t" + f));
        lines.AddRange(bold.Select(f => "bold\t" + Stamp(f) + "\t" + f));
        CacheFile.Write(FontListFile, string.Join('\n', lines) + "\n", log, "Fonts: the list of font files");
        return (regular, bold);
    }

    // A listed file that changed since (a font package updated, or a file damaged) makes the list stale.
    private static string Stamp(string file)
    {
        var info = new FileInfo(file);
        return info.Exists ? $"{info.Length}:{info.LastWriteTimeUtc.Ticks}" : "-";
    }

    /// <summary>The cached font files, or null when there is no list or a file on it is gone or changed.</summary>
    private static (List<string> Regular, List<string> Bold)? ReadFontList(string file)
    {
        try
        {
            var regular = new List<string>();
            var bold = new List<string>();
            foreach (var line in File.ReadAllLines(file))
            {
                var parts = line.Split('\t', 3);
                if (parts.Length != 3 || !File.Exists(parts[2]) || Stamp(parts[2]) != parts[1])
                {
                    return null;
                }

                (parts[0] == "bold" ? bold : regular).Add(parts[2]);
            }

            return regular.Count > 0 || bold.Count > 0 ? (regular, bold) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Which sprites follow the theme; done before the first atlas is.</summary>
    public ThemeArt Themes => themes.GetAwaiter().GetResult();

    /// <summary>Builds (or reads from the cache) the atlas for a scale and a selection of the art on a worker thread.</summary>
    public Task<AtlasImage> StartAtlas(float scale, AtlasSelection selection, ILog log) =>
        Task.Run(() => SvgAtlasBuilder.Build(ArtFolder, scale, CacheFolder, log, early.Sprites.Result, selection: selection));

    /// <summary>The world and its scene once started with <see cref="BeginScene"/>; null before.</summary>
    public Task<StartedScene>? Scene { get; private set; }

    /// <summary>
    /// Makes the world on a worker thread as soon as its ports are ready, builds the scene in it and runs
    /// its first frame (the components wake and start), for the window to pick up when it is up. The
    /// game's requests to the window (quit, toast) wait for <see cref="ConnectWindow"/>.
    /// </summary>
    /// <summary>The run replays a recorded round: the game's writes stay in memory.</summary>
    public bool Replaying { get; set; }

    /// <summary>
    /// The scene is built only once <see cref="DeviceMade"/> is called (set before <see cref="BeginScene"/>).
    /// Built while the window's thread makes its graphics device, the two slow each other down (the device
    /// came 6 ms later, and the scene took twice its 21 ms); built after it, the scene is ready soon after
    /// the window has uploaded its art and compiled its shader. Its ports (the database, the sound device)
    /// are still made at once. A start whose fonts are not ready by then (a fresh data folder) does not wait.
    /// </summary>
    public bool SceneWaitsForDevice { get; set; }

    /// <summary>The window's graphics device is made and the start goes on: a scene that waits for it is built now. Any thread, any number of times.</summary>
    public void DeviceMade() => deviceMade.TrySetResult();

    public Task<StartedScene> BeginScene(ulong? seed, Action<World> buildScene, ILog log) =>
        Scene ??= StartScene(seed, new DesktopApp(RequestQuit, ShowToast), buildScene, log);

    /// <summary>Routes the game's quit and toast requests to the window; a quit asked for before is passed on at once.</summary>
    public void ConnectWindow(Action quit, Action<string> toast)
    {
        lock (windowGate)
        {
            windowQuit = quit;
            windowToast = toast;
            if (!quitPending)
            {
                return;
            }
        }

        quit();
    }

    private void RequestQuit()
    {
        Action? quit;
        lock (windowGate)
        {
            quit = windowQuit;
            quitPending = quit is null;
        }

        quit?.Invoke();
    }

    private void ShowToast(string message)
    {
        Action<string>? toast;
        lock (windowGate)
        {
            toast = windowToast;
        }

        toast?.Invoke(message);
    }

    /// <summary>The scene of a kept round watched inside the running game (set by the program; null where it cannot be).</summary>
    public Func<long, Action<World>>? WatchScene { get; set; }

    /// <summary>
    /// A second world for watching a kept round from the running game: the same ports as <paramref name="started"/>'s,
    /// the player's values read through a scratch store, and nothing written (no analytics, no round kept).
    /// Made and first stepped on the calling thread; null when this run cannot watch.
    /// </summary>
    public World? MakeWatchWorld(long roundId, StartedScene started, ScreenFit fit, Action ended, ILog log)
    {
        if (WatchScene is null)
        {
            return null;
        }

        var world = MakeWorld(started.Store, started.Audio, started.Http, started.Measurer, started.App, started.Vibrator, null, replaying: true, new SystemClock(), log);
        world.MakeCurrent();
        world.camera.SetScreen(fit.Width, fit.Height);
        DesktopGameServices.InstallForReplay(world, started.Store, log).watchEnded = ended;
        WatchScene(roundId)(world);
        world.Step(1f / 60f);
        return world;
    }

    private World MakeWorld(SqliteKeyValueStore settings, IAudioOutput sound, HttpGet http, DeferredTextMeasurer measurer, DesktopApp app, GamepadVibrator vibrator, ulong? seed,
        bool replaying, SystemClock wallClock, ILog log) =>
        new(new WorldServices
        {
            store = replaying ? new ScratchKeyValueStore(settings) : settings,
            clock = wallClock,
            http = http,
            urlOpener = new UrlOpener(log),
            random = seed is { } s ? new SeededRandom(s) : new SeededRandom(),
            log = log,
            resources = early.Resources,
            audio = sound,
            device = early.Device.GetAwaiter().GetResult(),
            vibrator = vibrator,
            app = app,
            textMeasurer = measurer,
            clipboard = new SdlClipboard(log),
            sprites = early.Sprites.GetAwaiter().GetResult(),
        });

    private Task<StartedScene> StartScene(ulong? seed, DesktopApp app, Action<World> buildScene, ILog log) =>
        Task.Run(() =>
        {
            var fit = expectedFit.GetAwaiter().GetResult();
            var measurer = new DeferredTextMeasurer(Fonts) { PixelsPerUnit = fit.PixelsPerUnit };
            var wallClock = new SystemClock();
            var http = new HttpGet(log: log);
            var settings = store.GetAwaiter().GetResult();
            var sound = audio.GetAwaiter().GetResult();
            early.Device.GetAwaiter().GetResult().DataFolder = DataFolder;
            var vibrator = new GamepadVibrator();
            // A start on a fresh data folder looks for its fonts and rasterises its art far longer than the
            // device takes to make, and the window waits for them: then the scene is built at once, in that
            // wait. (A warm start has its fonts by now; its art, read from the cache, comes a little later.)
            if (SceneWaitsForDevice && Fonts.IsCompleted)
            {
                deviceMade.Task.GetAwaiter().GetResult();
            }

            var world = MakeWorld(settings, sound, http, measurer, app, vibrator, seed, Replaying, wallClock, log);
            world.MakeCurrent();
            world.camera.SetScreen(fit.Width, fit.Height);

            // The sandbox ad network, the sandbox store and the analytics tables stand in for the phone's services.
            if (Replaying)
            {
                DesktopGameServices.InstallForReplay(world, settings, log);
            }
            else
            {
                DesktopGameServices.Install(world, settings, wallClock, log);
            }

            buildScene(world);
            world.Step(1f / 60f);
            return new StartedScene(world, settings, http, sound, measurer, app, vibrator);
        });
}
