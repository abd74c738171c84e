using Hexfill.Engine;
using Hexfill.Engine.Ports;
using Hexfill.Game.Tests.Fakes;

namespace Hexfill.Game.Tests.Harness;

/// <summary>What a test may swap in a <see cref="GameHarness"/>; anything left null gets the default fake.</summary>
public sealed class HarnessOptions
{
    public ulong seed { get; init; } = 12345;

    /// <summary>Pass the store of an earlier harness to model a restart of the app.</summary>
    public IKeyValueStore? store { get; init; }

    /// <summary>
    /// The engine turns an exception in a callback into a log line and goes on; by default the harness makes
    /// such a line fail the test at the end of the frame. Turn off to test how the game survives a failure.
    /// </summary>
    public bool failOnException { get; init; } = true;

    /// <summary>Another assets folder (settings, themes, languages) in place of the game's own.</summary>
    public string? assetsFolder { get; init; }

    /// <summary>Wraps the resource loader the world gets, to watch what the game asks for.</summary>
    public Func<IResourceLoader, IResourceLoader>? wrapResources { get; init; }

    public FakeClock? clock { get; init; }
    public IHttpGet? http { get; init; }
    public IAudioOutput? audio { get; init; }
    public IVibrator? vibrator { get; init; }
    public IDevice? device { get; init; }
    public IAppLifecycle? app { get; init; }
    public IUrlOpener? urlOpener { get; init; }
    public ITextMeasurer? textMeasurer { get; init; }
    public IClipboard? clipboard { get; init; }
}
