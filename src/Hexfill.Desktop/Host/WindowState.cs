using Hexfill.Desktop.Cli;
using Hexfill.Engine.Ports;

namespace Hexfill.Desktop.Host;

/// <summary>
/// The window's size, place and full-screen state as the stored settings remember them between runs.
/// The size is the windowed one, kept while in full screen so leaving it returns to that size. The
/// command line's --window and --fullscreen win over what is stored. A first window, and a stored one
/// that no longer fits the displays, is fitted to them (<see cref="FitTo"/>).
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

    // The share of a display's usable height a fitted window takes: room is left for its title bar.
    private const float FittedShare = 0.9f;

    /// <summary>A rectangle in desktop pixels: a display's usable area.</summary>
    public readonly record struct Area(int X, int Y, int Width, int Height);

    /// <summary>Where the size came from: the command line's is used as it is, any other is fitted to the displays.</summary>
    public enum Origin
    {
        Default,
        Stored,
        CommandLine,
    }

    public Origin SizeFrom { get; init; }

    /// <summary>What the window starts with: the command line where it spoke, else the stored state, else the defaults.</summary>
    public static WindowState Load(IKeyValueStore store, DesktopOptions options)
    {
        var width = options.WindowWidth;
        var height = options.WindowHeight;
        var from = options.WindowSizeGiven ? Origin.CommandLine : Origin.Default;
        int? x = null, y = null;
        if (!options.WindowSizeGiven)
        {
            var w = store.GetInt(WidthKey, 0);
            var h = store.GetInt(HeightKey, 0);
            if (w is >= MinSize and <= MaxSize && h is >= MinSize and <= MaxSize)
            {
                width = w;
                height = h;
                from = Origin.Stored;
            }

            if (store.HasKey(XKey) && store.HasKey(YKey))
            {
                x = store.GetInt(XKey, 0);
                y = store.GetInt(YKey, 0);
            }
        }

        var fullscreen = options.Fullscreen || (!options.WindowSizeGiven && store.GetInt(FullscreenKey, 0) == 1);
        return new WindowState(width, height, x, y, fullscreen) { SizeFrom = from };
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

    /// <summary>
    /// The state fitted to the displays (usable areas, the primary first). A first window takes nine tenths
    /// of the primary display's usable height at 9:16 (less where the display is too narrow for that),
    /// centred on it. A stored window keeps its size and place while it fits on the display it was on;
    /// one too large for it is shrunk to the same share, keeping its shape, and centred; one partly off it
    /// is moved onto it; one on no display any more goes to the middle of the primary one. A size from
    /// the command line is the player's word and left as it is; so is everything when no display is known.
    /// </summary>
    public WindowState FitTo(IReadOnlyList<Area> displays)
    {
        if (displays.Count == 0 || SizeFrom == Origin.CommandLine)
        {
            return this;
        }

        // A stored window is on the display it covers most; one beside every display is on none.
        var on = displays[0];
        var placed = false;
        if (SizeFrom == Origin.Stored && X is { } sx && Y is { } sy)
        {
            long best = 0;
            foreach (var d in displays)
            {
                var across = Math.Min((long)sx + Width, (long)d.X + d.Width) - Math.Max(sx, d.X);
                var down = Math.Min((long)sy + Height, (long)d.Y + d.Height) - Math.Max(sy, d.Y);
                if (across > 0 && down > 0 && across * down > best)
                {
                    best = across * down;
                    on = d;
                    placed = true;
                }
            }
        }

        var maxWidth = Math.Max(MinSize, (int)(on.Width * FittedShare));
        var maxHeight = Math.Max(MinSize, (int)(on.Height * FittedShare));
        int width = Width, height = Height;
        if (SizeFrom == Origin.Default)
        {
            (width, height) = Within(9, 16, maxWidth, maxHeight);
        }
        else if (width > on.Width || height > on.Height)
        {
            (width, height) = Within(width, height, maxWidth, maxHeight);
            placed = false;
        }

        int x, y;
        if (placed)
        {
            // Still on its display: only what hangs over the edges is brought back.
            x = Math.Clamp(X!.Value, on.X, Math.Max(on.X, on.X + on.Width - width));
            y = Math.Clamp(Y!.Value, on.Y, Math.Max(on.Y, on.Y + on.Height - height));
        }
        else
        {
            x = on.X + ((on.Width - width) / 2);
            y = on.Y + ((on.Height - height) / 2);
        }

        return this with { Width = width, Height = height, X = x, Y = y };
    }

    /// <summary>The largest size of the shape <paramref name="w"/>:<paramref name="h"/> within the bounds.</summary>
    private static (int width, int height) Within(int w, int h, int maxWidth, int maxHeight)
    {
        static int Scaled(long value, long by, long per) => (int)Math.Round((double)value * by / per, MidpointRounding.AwayFromZero);
        return (long)w * maxHeight > (long)h * maxWidth
            ? (maxWidth, Math.Max(MinSize, Scaled(h, maxWidth, w)))
            : (Math.Max(MinSize, Scaled(w, maxHeight, h)), maxHeight);
    }
}
