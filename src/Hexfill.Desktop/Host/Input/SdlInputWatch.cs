using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Hexfill.Desktop.Host.Input;

/// <summary>
/// Mouse button and key presses and releases as the window system reports them. Polling once a frame
/// misses a click or a key tap that goes down and up between two frames (a quick tap on a touchpad, a
/// test driver's click); an event watch on the window library sees every one. Mouse events the system
/// makes up for fingers are left out: touch has its own path.
/// </summary>
public static unsafe class SdlInputWatch
{
    private const uint KeyDown = 0x300;
    private const uint KeyUp = 0x301;
    private const uint MouseMotion = 0x400;
    private const uint MouseButtonDown = 0x401;
    private const uint MouseButtonUp = 0x402;
    private const uint TouchMouseId = uint.MaxValue;
    private const int Capacity = 64;

    private static readonly Edge[] Queue = new Edge[Capacity];
    private static readonly Lock Gate = new();
    private static int count;
    private static int pointerX;
    private static int pointerY;
    private static bool pointerSeen;

    /// <summary>
    /// One press or release: of a mouse button (1 left, 2 middle, 3 right, 4 back, 5 forward) and where,
    /// in window pixels, or of a key (its SDL key code; <see cref="IsKey"/> set).
    /// </summary>
    public readonly record struct Edge(bool IsKey, int Code, bool Down, int X, int Y);

    /// <summary>True once the watch is installed; without it the host falls back to polling.</summary>
    public static bool Active { get; private set; }

    /// <summary>Installs the watch on the window library MonoGame has loaded. Call after the window exists.</summary>
    public static bool Install()
    {
        if (Active)
        {
            return true;
        }

        if (!SdlLibrary.TryExport("SDL_AddEventWatch", out var add))
        {
            return false;
        }

        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int>, IntPtr, void>)add)(&Watch, IntPtr.Zero);
        Active = true;
        return true;
    }

    /// <summary>
    /// Where the mouse last moved to in the window, in window pixels. MonoGame's mouse state stops
    /// following the pointer while a button is held (the window library captures the mouse then), so a
    /// drag has to be tracked from the motion events themselves.
    /// </summary>
    public static bool TryGetPointer(out int x, out int y)
    {
        lock (Gate)
        {
            x = pointerX;
            y = pointerY;
            return pointerSeen;
        }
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
        var type = *(uint*)e;
        if (type == MouseMotion && *(uint*)(e + 12) != TouchMouseId)
        {
            // SDL_MouseMotionEvent: type, timestamp, windowID, which, state (uint32 each), x, y (int32).
            lock (Gate)
            {
                pointerX = *(int*)(e + 20);
                pointerY = *(int*)(e + 24);
                pointerSeen = true;
            }
        }
        else if (type is MouseButtonDown or MouseButtonUp && *(uint*)(e + 12) != TouchMouseId)
        {
            // SDL_MouseButtonEvent: type, timestamp, windowID, which (uint32 each), button, state, clicks, pad (bytes), x, y (int32).
            Add(new Edge(false, *(byte*)(e + 16), type == MouseButtonDown, *(int*)(e + 20), *(int*)(e + 24)));
        }
        else if (type is KeyDown or KeyUp && *(byte*)(e + 13) == 0)
        {
            // SDL_KeyboardEvent: type, timestamp, windowID (uint32 each), state, repeat, 2 pad (bytes), then the key: scancode, sym (int32).
            Add(new Edge(true, *(int*)(e + 20), type == KeyDown, 0, 0));
        }

        return 1;
    }

    private static void Add(in Edge edge)
    {
        lock (Gate)
        {
            if (count < Capacity)
            {
                Queue[count++] = edge;
            }
        }
    }
}
