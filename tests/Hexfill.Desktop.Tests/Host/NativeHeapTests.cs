/*
 * Checks when the program limits the native allocator's arenas: a limit already set in the
 * environment wins, and otherwise the call has to succeed on glibc.
 */
using Hexfill.Desktop.Host;

namespace Hexfill.Desktop.Tests.Host;

public class NativeHeapTests
{
    /// <summary>
    /// The tunables are a colon-separated list, so arena_max counts in second place too, while
    /// tcache_count alone leaves the decision to the program.
    /// </summary>
    [Theory]
    [InlineData(null, null, false)]
    [InlineData("", "", false)]
    [InlineData("4", null, true)]
    [InlineData(null, "glibc.malloc.arena_max=4", true)]
    [InlineData(null, "glibc.malloc.check=3:glibc.malloc.arena_max=1", true)]
    [InlineData(null, "glibc.malloc.tcache_count=0", false)]
    public void A_limit_the_player_set_in_the_environment_stands(string? arenaMax, string? tunables, bool players)
    {
        var environment = new Dictionary<string, string?> { ["MALLOC_ARENA_MAX"] = arenaMax, ["GLIBC_TUNABLES"] = tunables };
        Assert.Equal(players, NativeHeap.PlayerSetsArenas(name => environment.GetValueOrDefault(name)));
    }

    [Fact]
    public void The_allocator_takes_the_limit_on_glibc()
    {
        // The suite runs on glibc, whose allocator the call reaches (found by name, called through its address).
        var glibc = OperatingSystem.IsLinux() && System.Runtime.InteropServices.NativeLibrary.TryLoad("libc.so.6", out _);
        // This reads the real environment, so a run with MALLOC_ARENA_MAX=4 expects false.
        Assert.Equal(glibc && !NativeHeap.PlayerSetsArenas(Environment.GetEnvironmentVariable), NativeHeap.LimitArenas());
    }
}
