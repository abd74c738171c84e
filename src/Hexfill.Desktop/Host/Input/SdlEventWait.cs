
namespace Hexfill.Desktop.Host.Input;

/// <summary>
/// Waits for the next event from the window system (input, window changes, quit) or a timeout, whichever
/// comes first, without taking the event off the queue: a loop at rest sleeps, and input still wakes it
/// within a few milliseconds.
/// </summary>
public static unsafe class SdlEventWait
{
    private const int PeekEvent = 1;

    // From the quit event up to the last system event; the library's own bookkeeping events lie above.
    private const uint FirstEvent = 0x100;
    private const uint LastEvent = 0x1FFF;
    private const int SliceMs = 4;

    private static readonly delegate* unmanaged[Cdecl]<void> PumpEvents;
    private static readonly delegate* unmanaged[Cdecl]<IntPtr, int, int, uint, uint, int> PeepEvents;

    static SdlEventWait()
    {
        if (SdlLibrary.TryExport("SDL_PumpEvents", out var pump) && SdlLibrary.TryExport("SDL_PeepEvents", out var peep))
        {
            PumpEvents = (delegate* unmanaged[Cdecl]<void>)pump;
            PeepEvents = (delegate* unmanaged[Cdecl]<IntPtr, int, int, uint, uint, int>)peep;
        }
    }

    /// <summary>Returns when an event is queued or after <paramref name="seconds"/>; only sleeps without the window library.</summary>
    public static void Wait(double seconds)
    {
        var until = Environment.TickCount64 + Math.Max(1, (long)(seconds * 1000));
        while (true)
        {
            if (PumpEvents is not null)
            {
                PumpEvents();
                if (PeepEvents(IntPtr.Zero, 1, PeekEvent, FirstEvent, LastEvent) > 0)
                {
                    return;
                }
            }

            var left = until - Environment.TickCount64;
            if (left <= 0)
            {
                return;
            }

            Thread.Sleep((int)Math.Min(left, SliceMs));
        }
    }
}
