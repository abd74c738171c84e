using Hexfill.Desktop.Art;
using Hexfill.Desktop.Text;
using Hexfill.Engine.Ports;

namespace Hexfill.Desktop.Host;

/// <summary>
/// What the window needs before its first frame, started on worker threads while the window and the
/// graphics device come up: the fonts, and the art atlas at the scale the window is expected to have.
/// </summary>
public sealed class StartupWork
{
    public StartupWork(string assetsFolder, string dataFolder, int expectedFittedHeight, ILog log)
    {
        AssetsFolder = assetsFolder;
        DataFolder = dataFolder;
        Fonts = Task.Run(() => FontChain.Load(log));
        Atlas = StartAtlas(SvgAtlasBuilder.ScaleFor(expectedFittedHeight), log);
    }

    public string AssetsFolder { get; }

    public string DataFolder { get; }

    public string ArtFolder => Path.Combine(AssetsFolder, "art");

    public string CacheFolder => Path.Combine(DataFolder, "cache");

    public Task<FontChain> Fonts { get; }

    public Task<AtlasImage> Atlas { get; }

    /// <summary>Builds (or reads from the cache) the atlas for a scale on a worker thread.</summary>
    public Task<AtlasImage> StartAtlas(float scale, ILog log) =>
        Task.Run(() => SvgAtlasBuilder.Build(ArtFolder, scale, CacheFolder, log));
}
