using Hexfill.Desktop.Storage;
using Hexfill.Engine;
using Hexfill.Engine.Ports;
using Hexfill.Game.Board;
using Hexfill.Game.Player;
using Hexfill.Game.Presentation.Localization;
using Hexfill.Game.Services.Ads;
using Hexfill.Game.Services.Ads.Sandbox;
using Hexfill.Game.Services.Iap;
using Hexfill.Game.Services.Iap.Sandbox;
using Hexfill.Game.Services.RemoteConfig;

namespace Hexfill.Desktop.Host.Startup;

/// <summary>
/// The part of the start that needs nothing from the command line, begun on worker threads the moment
/// the program starts, while the command line is still being read: the database engine's set-up, the
/// settings records the scene reads first, the catalogue of the art files, and the machine's facts. None
/// of it writes a file or speaks unless a file is broken, so a run that only prints its help loses
/// nothing by it.
/// </summary>
public sealed class EarlyWork
{
    public EarlyWork(string assetsFolder, ILog log)
    {
        AssetsFolder = assetsFolder;

        // The first open of a database in a run is slow (the engine and its driver set themselves up):
        // one in memory takes that before the settings database is opened.
        _ = Task.Run(PrefsDatabase.WarmUp);

        // The loader keeps what it read: the records are parsed side by side now, so the scene finds
        // them ready. The theme catalogue is read by the art's start (it decides what the atlas holds),
        // through this same loader, so the game finds it ready too.
        Resources = new FileResourceLoader(assetsFolder, log, Hexfill.Game.App.SettingsJsonContext.Default, Hexfill.Game.App.SettingsRecordReader.TryRead);
        _ = Task.Run(() => Resources.Load<GamePlaySettings>("GamePlaySettings"));
        _ = Task.Run(() => Resources.Load<LocalizationSettings>("LocalizationSettings"));
        _ = Task.Run(() =>
        {
            Resources.Load<AppSettings>("AppSettings");
            Resources.Load<AdSettings>("AdSettings");
            Resources.Load<SandboxAdsSettings>("AdNetworkSettings/SandboxAdsSettings");
        });
        _ = Task.Run(() =>
        {
            Resources.Load<IAPProducts>("IAPProducts");
            Resources.Load<SandboxStoreSettings>("SandboxStoreSettings");
            Resources.Load<RemoteConfigSettings>("RemoteConfigSettings");
        });

        Sprites = Task.Run(() =>
        {
            var catalog = new SpriteCatalog();
            catalog.LoadSvgFolder(ArtFolder, log.Log);
            return catalog;
        });

        // Its identifier is a hash, and the first hash of a run loads the system's crypto library.
        Device = Task.Run(() => new DesktopDevice());
    }

    public string AssetsFolder { get; }

    public string ArtFolder => Path.Combine(AssetsFolder, "art");

    public FileResourceLoader Resources { get; }

    public Task<SpriteCatalog> Sprites { get; }

    public Task<DesktopDevice> Device { get; }
}
