using System.Diagnostics;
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

    [SmallDiskFact]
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

    /// <summary>Runs where a small file system can be mounted (Linux, as root, allowed to mount); skipped, with the reason, elsewhere.</summary>
    public sealed class SmallDiskFactAttribute : FactAttribute
    {
        private static readonly Lazy<string?> Missing = new(() =>
        {
            if (!OperatingSystem.IsLinux() || Environment.UserName != "root")
            {
                return "mounting a small file system needs Linux and root";
            }

            var probe = Path.Combine(Path.GetTempPath(), "hexfill-mount-probe-" + Environment.ProcessId);
            Directory.CreateDirectory(probe);
            try
            {
                return Run("mount", "-t", "tmpfs", "-o", "size=64k", "tmpfs", probe) == 0 && Run("umount", probe) == 0
                    ? null
                    : "this machine does not allow mounting a file system";
            }
            finally
            {
                Directory.Delete(probe);
            }
        });

        public SmallDiskFactAttribute()
        {
            if (Missing.Value is { } reason)
            {
                Skip = reason;
            }
        }
    }

    private static int Run(string program, params string[] args)
    {
        var info = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }

        using var p = Process.Start(info)!;
        p.StandardError.ReadToEnd();
        p.WaitForExit();
        return p.ExitCode;
    }
}
