using System.Diagnostics;
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Hexfill.Desktop.Host;

/// <summary>
/// How long this process has been running. On Linux it is read the way the process class reads it (the
/// start in clock ticks since boot from /proc/self/stat, against the boot clock), without that class: asked
/// once for the first-frame line, it would map an assembly of its own and keep it for the rest of the run.
/// Elsewhere, or when /proc cannot be read, the process class answers.
/// </summary>
public static class ProcessAge
{
    // Linux's CLOCK_BOOTTIME and sysconf's _SC_CLK_TCK.
    private const int BootClock = 7;
    private const int ClockTicksName = 2;

    public static TimeSpan Now() => OperatingSystem.IsLinux() && FromProc() is { } age ? age : FromProcessClass();

    // A method of its own, so that compiling the one above does not load the process classes.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static TimeSpan FromProcessClass()
    {
        using var self = Process.GetCurrentProcess();
        return DateTime.Now - self.StartTime;
    }

    private static unsafe TimeSpan? FromProc()
    {
        try
        {
            var ticksPerSecond = sysconf(ClockTicksName);
            Timespec now;
            if (ticksPerSecond <= 0 || clock_gettime(BootClock, &now) != 0 || StartTicks(File.ReadAllText("/proc/self/stat")) is not { } start)
            {
                return null;
            }

            var sinceBoot = TimeSpan.FromSeconds(now.Seconds) + TimeSpan.FromTicks(now.Nanoseconds / 100);
            return sinceBoot - TimeSpan.FromSeconds(start / (double)ticksPerSecond);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>
    /// The start time field (the 22nd) of a /proc/PID/stat line, or null when the line is not one. The
    /// program's name, in brackets second, may itself hold spaces and brackets: the fields are counted
    /// from the last closing bracket.
    /// </summary>
    internal static long? StartTicks(string stat)
    {
        var close = stat.LastIndexOf(')');
        if (close < 0)
        {
            return null;
        }

        // After the name: the state is the third field, so the start time is the twentieth from here.
        var fields = stat[(close + 1)..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
        return fields.Length > 19 && long.TryParse(fields[19], NumberStyles.None, CultureInfo.InvariantCulture, out var ticks) ? ticks : null;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct Timespec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern unsafe int clock_gettime(int clock, Timespec* time);

    [DllImport("libc", EntryPoint = "sysconf")]
    private static extern long sysconf(int name);
}
