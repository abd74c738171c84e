using System.Diagnostics;
using Hexfill.Desktop.Services;
using Hexfill.Desktop.Tests.Storage;
using Hexfill.Desktop.Tests.Window;
using Hexfill.Desktop.Tests.Journey;
using static Hexfill.Desktop.Tests.Journey.LoopbackServer;

namespace Hexfill.Desktop.Tests.Hardening;

public sealed class BadNetworkTests
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(1.5);
    private const long Cap = 64 * 1024;

    [Theory]
    [InlineData(Behaviour.Silent, "", "timed out")]
    [InlineData(Behaviour.Trickle, "", "timed out")]
    [InlineData(Behaviour.HugeChunked, "", "body too large")]
    [InlineData(Behaviour.HugeDeclared, "", "body too large")]
    [InlineData(Behaviour.Redirect, "file:///etc/passwd", "")]
    [InlineData(Behaviour.Redirect, "javascript:alert(1)", "")]
    [InlineData(Behaviour.Redirect, "data:text/plain,hello", "")]
    public async Task Every_download_ends_within_its_time_and_size_whatever_the_server_does(Behaviour behaviour, string location, string error)
    {
        using var server = new LoopbackServer(behaviour, location);
        using var http = new HttpGet();
        var clock = Stopwatch.StartNew();
        var result = await http.GetBytesAsync(server.baseAddress + "/x", Limit, Cap);
        clock.Stop();

        Assert.False(result.Ok);
        Assert.Contains(error, result.Error, StringComparison.Ordinal);
        Assert.True(clock.Elapsed < Limit + TimeSpan.FromSeconds(1), $"took {clock.Elapsed}");

        // Bounded: the client lets go after the cap, so the server never gets the 10 MB out (what it did
        // write sits partly in the loopback's socket buffers, never read).
        Assert.True(server.BodyBytesSent < HugeBytes, $"{server.BodyBytesSent} body bytes were sent before the client let go");
    }

    // A client that follows redirects by itself would speak HTTP to the ftp port of that host.
    [Fact]
    public async Task A_redirect_to_another_scheme_is_not_followed()
    {
        using var target = new LoopbackServer(Behaviour.Silent);
        using var server = new LoopbackServer(Behaviour.Redirect, target.baseAddress.Replace("http:", "ftp:", StringComparison.Ordinal) + "/x");
        using var http = new HttpGet();
        var result = await http.GetBytesAsync(server.baseAddress + "/x", Limit, Cap);
        Assert.False(result.Ok);
        Assert.Equal(0, target.Connections);
    }

    [Fact]
    public async Task A_redirect_loop_gives_up()
    {
        using var server = new LoopbackServer(Behaviour.Redirect, "/again");
        using var http = new HttpGet();
        var result = await http.GetTextAsync(server.baseAddress + "/start", Limit, Cap);
        Assert.False(result.Ok);
        Assert.InRange(server.Connections, 1, 60);
    }

    [Fact]
    public async Task A_page_served_as_the_wrong_type_is_handed_over_only_as_the_bytes_it_is()
    {
        // The callers decide: the remote configuration parses JSON, the news screen decodes a picture.
        using var server = new LoopbackServer(Behaviour.WrongType);
        using var http = new HttpGet();
        var result = await http.GetBytesAsync(server.baseAddress + "/news.png", Limit, Cap);
        Assert.True(result.Ok);
        Assert.StartsWith("<html>", System.Text.Encoding.UTF8.GetString(result.Body!), StringComparison.Ordinal);
    }

    /// <summary>
    /// The real program with its remote configuration and region check pointed at servers that never
    /// answer: frames keep coming at their pace, the defaults are applied when the wait ends.
    /// </summary>
    [Collection(WindowCollection.Name)]
    public sealed class InTheProgram
    {
        [DisplayFact]
        public void No_frame_waits_on_a_server_that_never_answers()
        {
            const int frames = 420;
            using var silent = new LoopbackServer(Behaviour.Silent);
            using var huge = new LoopbackServer(Behaviour.HugeChunked);
            using var temp = new TempFolder();
            var baseline = Run(temp.File("quiet"), null, null, frames);
            var hostile = Run(temp.File("hostile"), silent.baseAddress + "/config.json", huge.baseAddress + "/getconfig/pubvendors", frames);

            Assert.Equal(0, hostile.result.ExitCode);
            Assert.Contains($"Exit after {frames} frames", hostile.result.Output, StringComparison.Ordinal);
            Assert.True(silent.Connections > 0, "the game never asked the remote configuration server");
            Assert.True(huge.Connections > 0, "the game never asked the region server");
            Assert.True(huge.BodyBytesSent < HugeBytes, $"the region check took all {huge.BodyBytesSent} bytes");

            // The remote configuration gave up after its 4 s and kept its defaults, while frames went on:
            // a run of 7 s of frames takes no longer than it does with no network at all.
            Assert.Contains("Remote config ready: defaults kept", hostile.result.Output, StringComparison.Ordinal);
            Assert.True(hostile.seconds < baseline.seconds + 2.5, $"{hostile.seconds:0.0} s against {baseline.seconds:0.0} s without servers\n{hostile.result.Output}");
        }

        private static (GameProcess.Result result, double seconds) Run(string data, string? config, string? region, int frames)
        {
            var clock = Stopwatch.StartNew();
            var result = GameProcess.Run(
                ["--data-dir", data, "--window", "540x960", "--quit-after-frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture)],
                new Dictionary<string, string?> { ["HEXFILL_REMOTE_CONFIG_URL"] = config, ["HEXFILL_REGION_ENDPOINT"] = region });
            return (result, clock.Elapsed.TotalSeconds);
        }
    }
}
