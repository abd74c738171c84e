using System.Diagnostics;
using System.Runtime;
using Hexfill.Engine.Ports;

namespace Hexfill.Desktop.Host;

/// <summary>
/// Gives the garbage of bursts of work back to the system once the game is at rest. The frames of play
/// allocate nothing, so after the start (the sounds and the music are made in large buffers that are
/// dropped once converted) no collection would come by itself for a long time, and the heap would stay
/// at its peak. When enough was allocated since the last tidy, the next moment at rest runs one full
/// collection that also compacts the large objects and returns the freed pages; at rest nothing moves,
/// so its pause is not seen.
/// </summary>
public sealed class HeapTidier(ILog log, long thresholdBytes = HeapTidier.DefaultThresholdBytes)
{
    public const long DefaultThresholdBytes = 8L << 20;

    private long allocatedAtLastTidy = GC.GetTotalAllocatedBytes();

    /// <summary>How many times it tidied.</summary>
    public int Tidies { get; private set; }

    /// <summary>Called when the game is at rest; true when it tidied.</summary>
    public bool AtRest()
    {
        var allocated = GC.GetTotalAllocatedBytes();
        if (allocated - allocatedAtLastTidy < thresholdBytes)
        {
            return false;
        }

        var before = GC.GetGCMemoryInfo().TotalCommittedBytes;
        var clock = Stopwatch.StartNew();
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        allocatedAtLastTidy = GC.GetTotalAllocatedBytes();
        Tidies++;
        log.Log($"Memory: heap tidied at rest, {Mb(before)} -> {Mb(GC.GetGCMemoryInfo().TotalCommittedBytes)} MB committed in {clock.Elapsed.TotalMilliseconds:0.0} ms");
        return true;
    }

    private static string Mb(long bytes) => (bytes / 1048576.0).ToString("0.0", System.Globalization.CultureInfo.InvariantCulture);
}
