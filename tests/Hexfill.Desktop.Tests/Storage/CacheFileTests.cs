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

    [Fact]
    public void A_write_leaves_another_writers_temporary_file_alone()
    {
        // Another copy of the game writes the same list at the same moment: process 1 always runs.
        var file = temp.File("cache/fonts.txt");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        var others = new[] { file + ".tmp", file + ".1-0123.tmp" };
        foreach (var other in others)
        {
            File.WriteAllText(other, "the other's half");
        }

        Assert.True(CacheFile.Write(file, "regular\tx\n", log, "Fonts: the list"));

        Assert.Equal("regular\tx\n", File.ReadAllText(file));
        Assert.All(others, other => Assert.Equal("the other's half", File.ReadAllText(other)));
        Assert.Equal(3, Directory.GetFiles(Path.GetDirectoryName(file)!).Length);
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

    // Which temporary files a start removes: (file name, minutes since it was written, removed?). This run
    // began ten seconds ago; process 1 always runs, and the dead one ran and ended before the test.
    public static TheoryData<string, double, bool> Temporaries => new()
    {
        { "a.rgba.1-0123.tmp", 0, false },          // a live writer's, fresh
        { "a.rgba.1-4567.tmp", 5, true },           // a live process's number, long untouched: no write in progress
        { "a.rgba.DEAD-89ab.tmp", 0, true },        // a killed writer's
        { "a.rgba.DEAD.tmp", 0, true },             // an older form of the name, of a killed writer
        { "a.rgba.SELF-cdef.tmp", 0, false },       // this run's own write
        { "a.rgba.SELF-0246.tmp", 0.5, true },      // an earlier run that had this process's number
        { "a.rgba.tmp", 0, false },                 // no number: written during this run, by a copy of an earlier build
        { "a.rgba.tmp2.tmp", 0.5, true },           // no number, from before this run
        { "b.rgba.DEAD-1357.tmp", 0, false },       // not of the pattern
    };

    [Theory]
    [MemberData(nameof(Temporaries))]
    public void A_start_removes_the_temporary_files_no_writer_will_finish(string name, double minutesOld, bool removed)
    {
        var folder = temp.File("cache");
        Directory.CreateDirectory(folder);
        var file = Path.Combine(folder, name.Replace("DEAD", Exited().ToString(), StringComparison.Ordinal).Replace("SELF", Environment.ProcessId.ToString(), StringComparison.Ordinal));
        File.WriteAllText(file, "half");
        var now = DateTime.UtcNow;
        File.SetLastWriteTimeUtc(file, now.AddMinutes(-minutesOld));

        CacheFile.RemoveLeftovers(folder, "a.*.tmp", () => now.AddSeconds(-10));

        Assert.Equal(!removed, File.Exists(file));
    }

    /// <summary>The number of a process that has ended.</summary>
    internal static int Exited()
    {
        using var p = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("true") { UseShellExecute = false })!;
        p.WaitForExit();
        return p.Id;
    }

    private static int Run(string program, params string[] args) => SqliteKeyValueStoreTests.Run(program, args);
}
