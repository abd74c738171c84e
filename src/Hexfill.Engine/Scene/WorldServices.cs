/*
 * Holds the implementations a world is built with, each set only while the object is being
 * initialised. The compiler demands the required ones; the others fall back to the shared
 * NullServices instance, or to a new catalog or template set per object.
 */
using Hexfill.Engine.Ports;

namespace Hexfill.Engine;

/// <summary>The ports a world talks to the outside through. Desktop and tests fill these in.</summary>
public sealed class WorldServices
{
    public required IKeyValueStore store { get; init; }
    public required IWallClock clock { get; init; }
    public required IRandomSource random { get; init; }
    /// <summary>
    /// World reports exceptions caught from callbacks here and then carries on with the frame.
    /// </summary>
    public required ILog log { get; init; }
    public required IResourceLoader resources { get; init; }
    public IUrlOpener urlOpener { get; init; } = NullServices.Instance;
    public IHttpGet http { get; init; } = NullServices.Instance;
    public IAudioOutput audio { get; init; } = NullServices.Instance;
    public IVibrator vibrator { get; init; } = NullServices.Instance;
    public IDevice device { get; init; } = NullServices.Instance;
    public IAppLifecycle app { get; init; } = NullServices.Instance;
    public ITextMeasurer textMeasurer { get; init; } = NullServices.Instance;
    public IClipboard clipboard { get; init; } = NullServices.Instance;
    public SpriteCatalog sprites { get; init; } = new();
    public Templates templates { get; init; } = new();
}
