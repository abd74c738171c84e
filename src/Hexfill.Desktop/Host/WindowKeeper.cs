using Hexfill.Desktop.Cli;
using Hexfill.Engine.Ports;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Hexfill.Desktop.Host;

/// <summary>
/// Full screen on and off, and the window's size, place and full screen kept in the stored settings:
/// given back at the next start (unless the command line says otherwise) and written when they change
/// and when the window closes. Full screen is a borderless window the size of the desktop, so no display
/// mode is ever switched.
/// </summary>
public sealed class WindowKeeper
{
    private readonly GraphicsDeviceManager graphics;
    private readonly GameWindow window;
    private readonly IKeyValueStore store;
    private readonly ILog log;
    private WindowState state;

    public WindowKeeper(GraphicsDeviceManager graphics, GameWindow window, IKeyValueStore store, DesktopOptions options, ILog log)
    {
        this.graphics = graphics;
        this.window = window;
        this.store = store;
        this.log = log;
        state = WindowState.Load(store, options);
    }

    /// <summary>Out of the taskbar if it was minimised, then raised and given the focus.</summary>
    public unsafe void BringForward()
    {
        const uint Minimized = 0x40;
        var handle = window.Handle;
        if (SdlLibrary.TryExport("SDL_GetWindowFlags", out var flags) && SdlLibrary.TryExport("SDL_RestoreWindow", out var restore)
            && (((delegate* unmanaged[Cdecl]<IntPtr, uint>)flags)(handle) & Minimized) != 0)
        {
            ((delegate* unmanaged[Cdecl]<IntPtr, void>)restore)(handle);
        }

        if (SdlLibrary.TryExport("SDL_RaiseWindow", out var raise))
        {
            ((delegate* unmanaged[Cdecl]<IntPtr, void>)raise)(handle);
        }

        log.Log("Another copy was started on this data folder; the window was brought forward");
    }

    public WindowState State => state;

    /// <summary>
    /// Gives the window what it had last time, fitted to the displays there are now (a first window is
    /// sized to the display); nothing changes when that is what it already has.
    /// </summary>
    public void Restore()
    {
        var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
        var stored = state;
        var displays = DesktopDevice.Displays();
        state = state.FitTo(displays);
        if (state != stored)
        {
            var was = stored.SizeFrom == WindowState.Origin.Stored ? $"the stored {stored.Width}x{stored.Height} at {stored.X},{stored.Y} did not fit" : "first window";
            log.Log($"Window {state.Width}x{state.Height} at {state.X},{state.Y} on {displays.Count} display(s) ({was})");
        }

        if (state.Fullscreen != graphics.IsFullScreen
            || (!state.Fullscreen && (state.Width != graphics.PreferredBackBufferWidth || state.Height != graphics.PreferredBackBufferHeight)))
        {
            Apply(state.Fullscreen, mode);
        }

        if (!state.Fullscreen && state.X is { } x && state.Y is { } y)
        {
            window.Position = new Point(x, y);
        }
    }

    /// <summary>
    /// Puts the window where it was asked to be once it is on the screen. Placed before that, a window
    /// manager takes the place for its frame's corner, so the window would creep down by its title bar
    /// at every start; now the window library knows the frame and places the window itself.
    /// </summary>
    public void SettlePlace()
    {
        if (!graphics.IsFullScreen && state.X is { } x && state.Y is { } y && window.Position != new Point(x, y))
        {
            window.Position = new Point(x, y);
        }
    }

    public void Toggle()
    {
        var full = !graphics.IsFullScreen;
        if (full)
        {
            // Remember the windowed size and place to come back to.
            NoteWindow();
        }

        Apply(full, GraphicsAdapter.DefaultAdapter.CurrentDisplayMode);
        state = state with { Fullscreen = full };
        state.Save(store);
        var pp = graphics.GraphicsDevice.PresentationParameters;
        log.Log($"Full screen {(full ? "on" : "off")}: back buffer {pp.BackBufferWidth}x{pp.BackBufferHeight}");
    }

    /// <summary>A resize by the user; only a windowed size is kept.</summary>
    public void NoteResize(int width, int height)
    {
        if (!graphics.IsFullScreen && width > 0 && height > 0)
        {
            state = state with { Width = width, Height = height };
        }
    }

    /// <summary>Writes the state as the window closes.</summary>
    public void Save()
    {
        if (!graphics.IsFullScreen)
        {
            NoteWindow();
        }

        state.Save(store);
    }

    private void NoteWindow()
    {
        var b = window.ClientBounds;
        var p = window.Position;
        state = state with
        {
            Width = b.Width > 0 ? b.Width : state.Width,
            Height = b.Height > 0 ? b.Height : state.Height,
            X = p.X,
            Y = p.Y,
        };
    }

    private void Apply(bool full, DisplayMode mode)
    {
        graphics.IsFullScreen = full;
        graphics.PreferredBackBufferWidth = full ? mode.Width : state.Width;
        graphics.PreferredBackBufferHeight = full ? mode.Height : state.Height;
        graphics.ApplyChanges();
    }
}
