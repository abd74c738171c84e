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
public sealed class HeapTidier
{
    public const long DefaultThresholdBytes = 8L << 20;

    private readonly ILog log;
    private readonly long thresholdBytes;
    private readonly IHeap heap;
    private long allocatedAtLastTidy;
    private long olderAtLastTidy;

    private volatile bool requested;

    /// <param name="heap">The heap it reads and collects; the runtime's when null.</param>
    public HeapTidier(ILog log, long thresholdBytes = DefaultThresholdBytes, IHeap? heap = null)
    {
        this.log = log;
        this.thresholdBytes = thresholdBytes;
        this.heap = heap ?? ManagedHeap.Instance;
        allocatedAtLastTidy = this.heap.TotalAllocated;
        olderAtLastTidy = this.heap.LastCollection.older;
    }

    /// <summary>What the tidier reads of the heap, and the one collection it runs.</summary>
    public interface IHeap
    {
        /// <summary>Bytes allocated since the process began.</summary>
        long TotalAllocated { get; }

        /// <summary>What the last collection saw: the older generations' size after it, and the free space between objects.</summary>
        (long older, long fragmented) LastCollection { get; }

        long Committed { get; }

        /// <summary>A full, compacting collection that also compacts the large objects and returns the freed pages.</summary>
        void CollectFully();
    }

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
        var before = heap.Committed;
        var clock = Stopwatch.StartNew();
        heap.CollectFully();
        allocatedAtLastTidy = heap.TotalAllocated;
        olderAtLastTidy = heap.LastCollection.older;
        Tidies++;
        log.Log($"Memory: heap tidied at rest, {Mb(before)} -> {Mb(heap.Committed)} MB committed in {clock.Elapsed.TotalMilliseconds:0.0} ms");
        return true;
    }

    // Enough allocated since the last tidy, and the last collection saw enough that only a full one gives back.
    private bool Worthwhile()
    {
        if (heap.TotalAllocated - allocatedAtLastTidy < thresholdBytes)
        {
            return false;
        }

        var (older, fragmented) = heap.LastCollection;
        return older - olderAtLastTidy >= thresholdBytes || fragmented >= thresholdBytes;
    }

    private static string Mb(long bytes) => (bytes / 1048576.0).ToString("0.0", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The runtime's own heap.</summary>
    private sealed class ManagedHeap : IHeap
    {
        public static readonly ManagedHeap Instance = new();

        public long TotalAllocated => GC.GetTotalAllocatedBytes();

        public (long older, long fragmented) LastCollection
        {
            get
            {
                var info = GC.GetGCMemoryInfo();
                return (OlderGenerations(info), info.FragmentedBytes);
            }
        }

        public long Committed => GC.GetGCMemoryInfo().TotalCommittedBytes;

        public void CollectFully()
        {
            GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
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
    }
}
