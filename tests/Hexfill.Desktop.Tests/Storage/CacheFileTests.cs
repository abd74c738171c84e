using Hexfill.Desktop.Storage;

namespace Hexfill.Desktop.Tests.Storage;

public sealed class CacheFileTests : IDisposable
{
    private readonly TempFolder temp = new();
    private readonly RecordingLog log = new();

    public void Dispose() => temp.Dispose();

    [Fact]
    public void With_little_room_left_the_cache_is_not_written_and_an_old_file_stays()
    {
        var file = temp.File("cache/fonts.txt");
        Assert.True(CacheFile.Write(file, "old\n", log, "Fonts: the list"));

        Assert.False(CacheFile.Write(file, "new\n", log, "Fonts: the list", _ => CacheFile.ReservedBytes - 1));
        Assert.Equal("old\n", File.ReadAllText(file));
        Assert.Contains("is not cached", Assert.Single(log.Lines), StringComparison.Ordinal);
        Assert.Equal([file], Directory.GetFiles(temp.File("cache")));
    }

    [SqliteKeyValueStoreTests.MountFact]
    public void A_write_that_fills_the_disk_leaves_no_part_written_file()
    {
        // A real file system of 1 MB.
        var mountPoint = temp.File("small-disk");
        Directory.CreateDirectory(mountPoint);
        Assert.Equal(0, Run("mount", "-t", "tmpfs", "-o", "size=1m", "tmpfs", mountPoint));
        try
        {
            var file = Path.Combine(mountPoint, "cache", "fonts.txt");

            // The free-space check is told there is room, so the write itself meets the full disk.
            Assert.False(CacheFile.Write(file, new string('x', 3 * 1024 * 1024), log, "Fonts: the list", _ => long.MaxValue));
            Assert.Contains("could not be cached", Assert.Single(log.Lines), StringComparison.Ordinal);
            Assert.Empty(Directory.GetFiles(Path.Combine(mountPoint, "cache")));

            // Asked for real, the small disk has too little room to be used for the cache at all.
            Assert.False(CacheFile.Write(file, "regular\tx\n", log, "Fonts: the list"));
            Assert.Contains("is not cached", log.Lines[^1], StringComparison.Ordinal);
            Assert.Empty(Directory.GetFiles(Path.Combine(mountPoint, "cache")));
        }
        finally
        {
            Run("umount", mountPoint);
        }
    }

    private static int Run(string program, params string[] args) => SqliteKeyValueStoreTests.Run(program, args);
}
