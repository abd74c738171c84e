using System.Runtime.InteropServices;

namespace Hexfill.Desktop.Host;

/// <summary>
/// How the C library's allocator is set up, before the start's workers run. By default glibc gives a
/// thread that meets another in the allocator an arena of its own, up to eight per processor; the start
/// runs a burst of workers and the software GL driver a rasterising thread per processor, and the arenas
/// they leave behind each keep a few hundred kilobytes to a few megabytes of pages resident for the
/// rest of the run. Two arenas hold the same live memory in less: about 1.8 MB at rest at 540x960,
/// with the frames of play as fast (they allocate nothing on the managed side, and the driver's threads
/// little on the C side).
/// </summary>
internal static class NativeHeap
{
    // glibc's malloc.h: M_ARENA_MAX.
    private const int ArenaMax = -8;
    private const int Arenas = 2;

    /// <summary>Limits the allocator's arenas; true when glibc took the call. Left as it is off glibc, or when the player set the limit.</summary>
    public static unsafe bool LimitArenas()
    {
        if (!OperatingSystem.IsLinux() || PlayerSetsArenas(Environment.GetEnvironmentVariable))
        {
            return false;
        }

        // Only glibc is libc.so.6; another C library keeps its own allocator's ways.
        if (!NativeLibrary.TryLoad("libc.so.6", out var libc))
        {
            return false;
        }

        return NativeLibrary.TryGetExport(libc, "mallopt", out var mallopt)
            && ((delegate* unmanaged<int, int, int>)mallopt)(ArenaMax, Arenas) == 1;
    }

    /// <summary>Whether the environment sets the arena limit already (glibc reads it at its start), which then stands.</summary>
    internal static bool PlayerSetsArenas(Func<string, string?> environment) =>
        !string.IsNullOrEmpty(environment("MALLOC_ARENA_MAX"))
        || (environment("GLIBC_TUNABLES")?.Contains("glibc.malloc.arena_max", StringComparison.Ordinal) ?? false);
}
