using Hexfill.Desktop.Haptics;
using Hexfill.Desktop.Services;
using Hexfill.Desktop.Storage;
using Hexfill.Engine;
using Hexfill.Engine.Ports;

namespace Hexfill.Desktop.Host.Startup;

/// <summary>The world with its scene built and its first frame run, and the ports the window keeps hold of.</summary>
public sealed record StartedScene(World World, SqliteKeyValueStore Store, HttpGet Http, IAudioOutput Audio, DeferredTextMeasurer Measurer, DesktopApp App,
    GamepadVibrator Vibrator);
