using Hexfill.Desktop.Cli;
using Hexfill.Engine.Ports;

namespace Hexfill.Desktop.Host;

/// <summary>
/// The window's size, place and full-screen state as the stored settings remember them between runs.
/// The size is the windowed one, kept while in full screen so leaving it returns to that size. The
/// command line's --window and --fullscreen win over what is stored.
/// </summary>
public sealed record WindowState(int Width, int Height, int? X, int? Y, bool Fullscreen)
{
    public const string WidthKey = "window_width";
    public const string HeightKey = "window_height";
    public const string XKey = "window_x";
    public const string YKey = "window_y";
    public const string FullscreenKey = "window_fullscreen";

    private const int MinSize = 160;
    private const int MaxSize = 16384;

    /// <summary>What the window starts with: the command line where it spoke, else the stored state, else the defaults.</summary>
    public static WindowState Load(IKeyValueStore store, DesktopOptions options)
    {
        var width = options.WindowWidth;
        var height = options.WindowHeight;
        int? x = null, y = null;
        if (!options.WindowSizeGiven)
        {
            var w = store.GetInt(WidthKey, 0);
            var h = store.GetInt(HeightKey, 0);
            if (w is >= MinSize and <= MaxSize && h is >= MinSize and <= MaxSize)
            {
                width = w;
                height = h;
            }

            if (store.HasKey(XKey) && store.HasKey(YKey))
            {
                x = store.GetInt(XKey, 0);
                y = store.GetInt(YKey, 0);
            }
        }

        var fullscreen = options.Fullscreen || (!options.WindowSizeGiven && store.GetInt(FullscreenKey, 0) == 1);
        return new WindowState(width, height, x, y, fullscreen);
    }

    public void Save(IKeyValueStore store)
    {
        store.SetInt(WidthKey, Width);
        store.SetInt(HeightKey, Height);
        if (X is { } x && Y is { } y)
        {
            store.SetInt(XKey, x);
            store.SetInt(YKey, y);
        }

        store.SetInt(FullscreenKey, Fullscreen ? 1 : 0);
    }

    /// <summary>The stored place, if the window would still be reachable there on a screen of the given size.</summary>
    public (int x, int y)? PlaceOn(int screenWidth, int screenHeight)
    {
        if (X is not { } x || Y is not { } y)
        {
            return null;
        }

        // At least a good part of the title bar must stay on the screen.
        const int Grip = 64;
        return x > -Width + Grip && x < screenWidth - Grip && y >= 0 && y < screenHeight - Grip ? (x, y) : null;
    }
}
