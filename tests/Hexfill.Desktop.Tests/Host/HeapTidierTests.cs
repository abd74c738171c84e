using Hexfill.Desktop.Host;
using Hexfill.Desktop.Tests.Storage;

namespace Hexfill.Desktop.Tests.Host;

public class HeapTidierTests
{
    private static volatile byte[]? sink;

    [Fact]
    public void At_rest_it_collects_once_a_burst_of_garbage_has_piled_up_and_not_again_until_the_next()
    {
        var log = new RecordingLog();
        var tidier = new HeapTidier(log, thresholdBytes: 64L << 20);
        var fullCollections = GC.CollectionCount(2);

        for (var i = 0; i < 80; i++)
        {
            sink = new byte[1 << 20];
        }

        Assert.True(tidier.AtRest());
        Assert.True(GC.CollectionCount(2) > fullCollections);
        Assert.Contains(log.Lines, l => l.StartsWith("Memory: heap tidied at rest", StringComparison.Ordinal));

        // Nothing since: the next moment at rest costs nothing.
        Assert.False(tidier.AtRest());
        Assert.Equal(1, tidier.Tidies);
        sink = null;
    }
}
