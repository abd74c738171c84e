using Hexfill.Desktop.Host;
using Hexfill.Desktop.Tests.Storage;

namespace Hexfill.Desktop.Tests.Host;

[Collection(HeapCollection.Name)]
public class HeapTidierTests
{
    private static volatile byte[]? sink;

    // Each case starts from a heap with no garbage of earlier tests in it: the tidier's baseline is what the
    // last collection saw, and a collection the runtime runs on its own during a case (the large buffers'
    // budget runs out) would otherwise take that old garbage and make the growth look smaller than it is.
    public HeapTidierTests()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
    }

    [Fact]
    public void At_rest_it_collects_once_a_burst_of_garbage_has_piled_up_and_not_again_until_the_next()
    {
        var log = new RecordingLog();
        var tidier = new HeapTidier(log, thresholdBytes: 64L << 20);
        var fullCollections = GC.CollectionCount(2);

        // Large buffers held through a burst of work and then dropped, as the start does with the sounds.
        var burst = new List<byte[]>();
        for (var i = 0; i < 80; i++)
        {
            burst.Add(new byte[1 << 20]);
        }

        // A collection during the work sees the buffers alive and old. Blocking, so that no background
        // collection the runtime began during the burst is still deciding what the last one saw.
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: false);
        burst = null;
        Assert.True(tidier.AtRest());
        Assert.True(GC.CollectionCount(2) > fullCollections);
        Assert.Contains(log.Lines, l => l.StartsWith("Memory: heap tidied at rest", StringComparison.Ordinal));

        // Nothing since: the next moment at rest costs nothing.
        Assert.False(tidier.AtRest());
        Assert.Equal(1, tidier.Tidies);
    }

    [Fact]
    public void Garbage_the_quick_collections_took_already_is_no_reason_for_a_full_one()
    {
        var log = new RecordingLog();
        var tidier = new HeapTidier(log, thresholdBytes: 64L << 20);

        // 80 MB of small short-lived objects: the young generation's collections take them as they go.
        for (var i = 0; i < 80 * 16; i++)
        {
            sink = new byte[32 << 10];
            sink = new byte[32 << 10];
        }

        sink = null;
        GC.Collect(0);
        var fullCollections = GC.CollectionCount(2);

        Assert.False(tidier.AtRest());
        Assert.Equal(fullCollections, GC.CollectionCount(2));
        Assert.Equal(0, tidier.Tidies);
    }

    [Fact]
    public async Task A_tidy_asked_for_from_another_thread_runs_at_the_next_rest_once()
    {
        var log = new RecordingLog();
        var tidier = new HeapTidier(log, thresholdBytes: 64L << 20);
        Assert.False(tidier.AtRest());

        // Far less garbage than the threshold: only the request makes it worth a collection.
        await Task.Run(tidier.Request);
        var fullCollections = GC.CollectionCount(2);
        Assert.True(tidier.AtRest());
        Assert.True(GC.CollectionCount(2) > fullCollections);

        Assert.False(tidier.AtRest());
        Assert.Equal(1, tidier.Tidies);
    }
}
