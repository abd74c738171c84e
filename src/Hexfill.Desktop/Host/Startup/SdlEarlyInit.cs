using System.Runtime.InteropServices;

namespace Hexfill.Desktop.Host.Startup;

/// <summary>
/// Connects to the display and starts the window library's video, joystick, game controller and haptic
/// parts, with the hints the game framework sets, so that this slow step can run while the command line is
/// read on a worker. The framework's own start of the library then finds it running (the library counts
/// its starts, and the framework's quit at exit ends it).
/// </summary>
public static unsafe class SdlEarlyInit
{
    private const uint Subsystems = 0x20 | 0x200 | 0x1000 | 0x2000;

    /// <summary>
    /// Starts the library (call after <see cref="NativeLibraries.Preload"/>, so it is the file the framework
    /// uses); false when it is not there or could not start, and the framework then tries itself and reports.
    /// </summary>
    public static bool Run()
    {
        if (!SdlLibrary.TryExport("SDL_Init", out var init) || !SdlLibrary.TryExport("SDL_SetHint", out var hint))
        {
            return false;
        }

        var setHint = (delegate* unmanaged[Cdecl]<byte*, byte*, int>)hint;
        Hint(setHint, "SDL_WINDOWS_DISABLE_THREAD_NAMING"u8, "1"u8);
        Hint(setHint, "SDL_VIDEO_MINIMIZE_ON_FOCUS_LOSS"u8, "0"u8);
        Hint(setHint, "SDL_JOYSTICK_ALLOW_BACKGROUND_EVENTS"u8, "1"u8);
        return ((delegate* unmanaged[Cdecl]<uint, int>)init)(Subsystems) == 0;
    }

    /// <summary>The video driver the library started with ("x11", "wayland", ...), or null when it did not start one.</summary>
    public static string? VideoDriver()
    {
        if (!SdlLibrary.TryExport("SDL_GetCurrentVideoDriver", out var current))
        {
            return null;
        }

        var name = ((delegate* unmanaged[Cdecl]<byte*>)current)();
        return name is null ? null : Marshal.PtrToStringUTF8((IntPtr)name);
    }

    private static void Hint(delegate* unmanaged[Cdecl]<byte*, byte*, int> setHint, ReadOnlySpan<byte> name, ReadOnlySpan<byte> value)
    {
        // The literals carry no terminator: copy them with one.
        Span<byte> n = stackalloc byte[name.Length + 1];
        Span<byte> v = stackalloc byte[value.Length + 1];
        name.CopyTo(n);
        value.CopyTo(v);
        fixed (byte* pn = n, pv = v)
        {
            setHint(pn, pv);
        }
    }
}
