using System.Runtime.InteropServices;

namespace Hexfill.Desktop.Host;

/// <summary>
/// Waits for the next window event or a timeout, whichever comes first, without taking the event off
/// the queue: a loop at rest sleeps, and input still wakes it at once.
/// </summary>
public static unsafe class SdlEventWait
{
    private static readonly delegate* unmanaged[Cdecl]<IntPtr, int, int> WaitEventTimeout = Load();

    /// <summary>Returns when an event is queued or after <paramref name="seconds"/>; sleeps the time out without the window library.</summary>
    public static void Wait(double seconds)
    {
        var ms = Math.Max(1, (int)(seconds * 1000));
        if (WaitEventTimeout is not null)
        {
            // A null event leaves what arrives in the queue for MonoGame to handle.
            WaitEventTimeout(IntPtr.Zero, ms);
        }
        else
        {
            Thread.Sleep(ms);
        }
    }

    private static delegate* unmanaged[Cdecl]<IntPtr, int, int> Load()
    {
        foreach (var name in new[] { "libSDL2-2.0.so.0", "SDL2.dll", "libSDL2-2.0.0.dylib", "libSDL2.so" })
        {
            if (NativeLibrary.TryLoad(name, typeof(SdlEventWait).Assembly, DllImportSearchPath.SafeDirectories | DllImportSearchPath.AssemblyDirectory, out var lib)
                && NativeLibrary.TryGetExport(lib, "SDL_WaitEventTimeout", out var wait))
            {
                return (delegate* unmanaged[Cdecl]<IntPtr, int, int>)wait;
            }
        }

        return null;
    }
}
