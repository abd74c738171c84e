using Hexfill.Desktop.Host;
using Hexfill.Desktop.Tests.Storage;

namespace Hexfill.Desktop.Tests.Host;

[Collection(HeapCollection.Name)]
public class HeapTidierTests
{
    private const long Mb = 1L << 20;

    /// <summary>
    /// A heap whose figures the case sets: what the runtime's own collections see depends on every thread of
    /// the test process, so the rule is checked on figures, and the real heap only for the collection itself.
    /// </summary>
    private sealed class Heap : HeapTidier.IHeap
    {
        public long TotalAllocated { get; set; }

        public long Older { get; set; } = 20 * Mb;

        public long Fragmented { get; set; }

        public long Live { get; set; } = 20 * Mb;

        public int Collections { get; private set; }

        public (long older, long fragmented) LastCollection => (Older, Fragmented);

        public long Committed => Older + Fragmented;

        public void CollectFully()
        {
            Collections++;
            Older = Live;
            Fragmented = 0;
        }
    }

    [Fact]
    public void At_rest_it_collects_once_a_burst_of_garbage_has_piled_up_and_not_again_until_the_next()
    {
        var log = new RecordingLog();
        var heap = new Heap();
        var tidier = new HeapTidier(log, thresholdBytes: 64 * Mb, heap);

        // Large buffers held through a burst of work and then dropped, as the start does with the sounds:
        // the runtime's collections during the work saw them alive, so they lie in the older generations.
        heap.TotalAllocated += 80 * Mb;
        heap.Older += 80 * Mb;
        Assert.True(tidier.AtRest());
        Assert.Equal(1, heap.Collections);
        Assert.Contains(log.Lines, l => l.StartsWith("Memory: heap tidied at rest, 100.0 -> 20.0 MB committed", StringComparison.Ordinal));

        // Nothing since: the next moment at rest costs nothing.
        Assert.False(tidier.AtRest());

        // A heap left that fragmented is worth one too, once enough was allocated again.
        heap.Fragmented = 70 * Mb;
        Assert.False(tidier.AtRest());
        heap.TotalAllocated += 70 * Mb;
        Assert.True(tidier.AtRest());
        Assert.Equal(2, tidier.Tidies);
    }

    [Theory]
    [InlineData(80, 0, 0)] // short-lived garbage the quick collections took as they went
    [InlineData(80, 63, 0)] // the older generations grew, but by less than the threshold
    [InlineData(60, 80, 0)] // they grew enough, but too little was allocated to be worth a pause
    [InlineData(80, 0, 63)] // fragmented, but by less than the threshold
    public void Garbage_a_full_collection_would_not_give_back_is_no_reason_for_one(int allocatedMb, int olderGrowthMb, int fragmentedMb)
    {
        var heap = new Heap();
        var tidier = new HeapTidier(new RecordingLog(), thresholdBytes: 64 * Mb, heap);
        heap.TotalAllocated += allocatedMb * Mb;
        heap.Older += olderGrowthMb * Mb;
        heap.Fragmented = fragmentedMb * Mb;

        Assert.False(tidier.AtRest());
        Assert.Equal(0, heap.Collections);
        Assert.Equal(0, tidier.Tidies);
    }

    [Fact]
    public async Task A_tidy_asked_for_from_another_thread_runs_at_the_next_rest_once_as_a_full_collection()
    {
        var log = new RecordingLog();
        var tidier = new HeapTidier(log, thresholdBytes: 64 * Mb);
        Assert.False(tidier.AtRest());

        // Far less garbage than the threshold: only the request makes it worth a collection, on the real heap.
        await Task.Run(tidier.Request);
        var fullCollections = GC.CollectionCount(2);
        Assert.True(tidier.AtRest());
        Assert.True(GC.CollectionCount(2) > fullCollections);
        Assert.Contains(log.Lines, l => l.StartsWith("Memory: heap tidied at rest", StringComparison.Ordinal));

        Assert.False(tidier.AtRest());
        Assert.Equal(1, tidier.Tidies);
    }
}
