using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Hexfill.Desktop.Host;

/// <summary>
/// Mouse button presses and releases as the window system reports them. Polling the button once a
/// frame misses a click that goes down and up between two frames (a quick tap on a touchpad, a test
/// driver's click); an event watch on the window library sees every one. Mouse events the system makes
/// up for fingers are left out: touch has its own path.
/// </summary>
public static unsafe class SdlMouseButtons
{
    private const uint MouseButtonDown = 0x401;
    private const uint MouseButtonUp = 0x402;
    private const uint TouchMouseId = uint.MaxValue;
    private const int Capacity = 64;

    private static readonly Edge[] Queue = new Edge[Capacity];
    private static readonly Lock Gate = new();
    private static int count;

    /// <summary>One press or release: which button (1 left, 2 middle, 3 right, 4 back, 5 forward) and where, in window pixels.</summary>
    public readonly record struct Edge(int Button, bool Down, int X, int Y);

    /// <summary>True once the watch is installed; without it the host falls back to polling.</summary>
    public static bool Active { get; private set; }

    /// <summary>Installs the watch on the window library MonoGame has loaded. Call after the window exists.</summary>
    public static bool Install()
    {
        if (Active)
        {
            return true;
        }

        foreach (var name in new[] { "libSDL2-2.0.so.0", "SDL2.dll", "libSDL2-2.0.0.dylib", "libSDL2.so" })
        {
            if (NativeLibrary.TryLoad(name, typeof(SdlMouseButtons).Assembly, DllImportSearchPath.SafeDirectories | DllImportSearchPath.AssemblyDirectory, out var lib)
                && NativeLibrary.TryGetExport(lib, "SDL_AddEventWatch", out var add))
            {
                ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int>, IntPtr, void>)add)(&Watch, IntPtr.Zero);
                Active = true;
                return true;
            }
        }

        return false;
    }

    /// <summary>Moves the edges seen since the last call into <paramref name="into"/>, oldest first.</summary>
    public static int Drain(Span<Edge> into)
    {
        lock (Gate)
        {
            var n = Math.Min(count, into.Length);
            Queue.AsSpan(0, n).CopyTo(into);
            Queue.AsSpan(n, count - n).CopyTo(Queue);
            count -= n;
            return n;
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Watch(IntPtr userData, IntPtr e)
    {
        // SDL_MouseButtonEvent: type, timestamp, windowID, which (uint32 each), button, state, clicks, pad (bytes), x, y (int32).
        var type = *(uint*)e;
        if (type is MouseButtonDown or MouseButtonUp && *(uint*)(e + 12) != TouchMouseId)
        {
            var edge = new Edge(*(byte*)(e + 16), type == MouseButtonDown, *(int*)(e + 20), *(int*)(e + 24));
            lock (Gate)
            {
                if (count < Capacity)
                {
                    Queue[count++] = edge;
                }
            }
        }

        return 1;
    }
}
