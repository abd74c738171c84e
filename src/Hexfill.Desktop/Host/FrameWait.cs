using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Hexfill.Desktop.Host;

/// <summary>
/// Waits for the start of the next frame. The runtime's own sleep counts whole milliseconds, so waiting
/// with it alone either wakes up to a millisecond early or needs a spin of up to two to make up the rest:
/// a tenth of a core at 60 frames a second. On Linux and macOS the system's sleep takes nanoseconds, so
/// only a short tail for its wake-up delay is spun.
/// </summary>
public static class FrameWait
{
    /// <summary>How long before the deadline the native sleep ends: about the system's usual lateness in waking us.</summary>
    private const double SpinTailSeconds = 0.0002;

    private static bool nativeSleep = !OperatingSystem.IsWindows();

    /// <summary>Returns once <paramref name="clock"/> reads <paramref name="deadline"/> seconds or later.</summary>
    public static void Until(Stopwatch clock, double deadline)
    {
        var wait = deadline - clock.Elapsed.TotalSeconds;
        if (wait > SpinTailSeconds && nativeSleep)
        {
            SleepNative(wait - SpinTailSeconds);
        }
        else if (wait > 0.002)
        {
            Thread.Sleep(TimeSpan.FromSeconds(wait - 0.001));
        }

        while (clock.Elapsed.TotalSeconds < deadline)
        {
            Thread.SpinWait(64);
        }
    }

    private static void SleepNative(double seconds)
    {
        var whole = Math.Floor(seconds);
        var request = new TimeSpec { Seconds = (nint)whole, Nanoseconds = (nint)((seconds - whole) * 1e9) };
        try
        {
            // An interrupted sleep returns early; the spin after it covers what is left.
            _ = NanoSleep(in request, IntPtr.Zero);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            nativeSleep = false;
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public nint Seconds;
        public nint Nanoseconds;
    }

    [DllImport("libc", EntryPoint = "nanosleep")]
    private static extern int NanoSleep(in TimeSpec request, IntPtr remaining);
}
