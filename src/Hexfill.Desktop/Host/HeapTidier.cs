using System.Diagnostics;
using System.Runtime;
using Hexfill.Engine.Ports;

namespace Hexfill.Desktop.Host;

/// <summary>
/// Gives the garbage of bursts of work back to the system once the game is at rest. The frames of play
/// allocate nothing, so after the start (the sounds and the music are made in large buffers that are
/// dropped once converted) no collection would come by itself for a long time, and the heap would stay
/// at its peak. When enough was allocated since the last tidy and the runtime's last collection saw
/// enough that only a full one gives back (the older generations and the large objects grew since the
/// last tidy, or the heap is that fragmented), the next moment at rest runs one full collection that
/// also compacts the large objects and returns the freed pages; at rest nothing moves, so its pause is
/// not seen. Garbage the runtime's own quick collections took already is no reason to run one.
/// </summary>
public sealed class HeapTidier(ILog log, long thresholdBytes = HeapTidier.DefaultThresholdBytes)
{
    public const long DefaultThresholdBytes = 8L << 20;

    private long allocatedAtLastTidy = GC.GetTotalAllocatedBytes();
    private long olderAtLastTidy = OlderGenerations(GC.GetGCMemoryInfo());

    private volatile bool requested;

    /// <summary>How many times it tidied.</summary>
    public int Tidies { get; private set; }

    /// <summary>
    /// Asks for one tidy at the next moment at rest whatever the figures say, from any thread: for a
    /// one-off burst of work after the start (the font list asked again), whose garbage lies in a young
    /// generation no collection at rest would come for.
    /// </summary>
    public void Request() => requested = true;

    /// <summary>Called when the game is at rest; true when it tidied.</summary>
    public bool AtRest()
    {
        if (!requested && !Worthwhile())
        {
            return false;
        }

        requested = false;
        var before = GC.GetGCMemoryInfo().TotalCommittedBytes;
        var clock = Stopwatch.StartNew();
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        allocatedAtLastTidy = GC.GetTotalAllocatedBytes();
        var after = GC.GetGCMemoryInfo();
        olderAtLastTidy = OlderGenerations(after);
        Tidies++;
        log.Log($"Memory: heap tidied at rest, {Mb(before)} -> {Mb(after.TotalCommittedBytes)} MB committed in {clock.Elapsed.TotalMilliseconds:0.0} ms");
        return true;
    }

    // Enough allocated since the last tidy, and the last collection saw enough that only a full one gives back.
    private bool Worthwhile()
    {
        if (GC.GetTotalAllocatedBytes() - allocatedAtLastTidy < thresholdBytes)
        {
            return false;
        }

        var info = GC.GetGCMemoryInfo();
        return OlderGenerations(info) - olderAtLastTidy >= thresholdBytes || info.FragmentedBytes >= thresholdBytes;
    }

    /// <summary>What the second generation and the large and pinned object heaps held after the last collection.</summary>
    private static long OlderGenerations(GCMemoryInfo info)
    {
        var generations = info.GenerationInfo;
        long sum = 0;
        for (var g = 2; g < generations.Length; g++)
        {
            sum += generations[g].SizeAfterBytes;
        }

        return sum;
    }

    private static string Mb(long bytes) => (bytes / 1048576.0).ToString("0.0", System.Globalization.CultureInfo.InvariantCulture);
}
