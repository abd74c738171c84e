/*
 * Runs HttpGet against a loopback server in the same process and checks that failures come back as
 * results, not exceptions. The server and client are fields, and xUnit builds a new instance of
 * the class for each test case, so no case sees another's connections. The redirect test starts
 * its own server and a client with a recording log, because the shared client has no log to
 * inspect.
 */
using Hexfill.Desktop.Services;
using Hexfill.Desktop.Tests.Journey;

namespace Hexfill.Desktop.Tests.Services;

public sealed class HttpGetTests : IDisposable
{
    private const string Region = """{"is_request_in_eea_or_unknown":true}""";

    /// <summary>
    /// Each route sets up one outcome under the limits used below: 5000 characters exceed the
    /// 1000-byte cap, and a 6000 ms delay outlasts the two-second timeout. /missing has no route,
    /// which gives the 404 case.
    /// </summary>
    private readonly LoopbackServer server = new LoopbackServer()
        .Route("/ok", Region)
        .Route("/error", "no", status: 503)
        .Route("/big", new string('x', 5000))
        .Route("/slow", "late", delayMs: 6000);

    private readonly HttpGet http = new();

    public void Dispose()
    {
        http.Dispose();
        server.Dispose();
    }

    [Theory]
    [InlineData("/ok", true, null)]
    [InlineData("/missing", false, "HTTP 404")]
    [InlineData("/error", false, "HTTP 503")]
    [InlineData("/big", false, "body too large")]
    [InlineData("/slow", false, "timed out")]
    public async Task Get_never_throws_and_says_why_it_failed(string path, bool ok, string? error)
    {
        // Generous enough that a busy machine still answers the quick routes in time.
        var result = await http.GetTextAsync(server.baseAddress + path, TimeSpan.FromSeconds(2), maxBytes: 1000);
        Assert.Equal(ok, result.Ok);
        Assert.Equal(error, result.Error);
        // A failure must carry no body, even for /error, where the server does send text.
        Assert.Equal(ok ? Region : null, result.Body);
    }

    [Theory]
    [InlineData("http://127.0.0.1:1/nothing-listens")]
    [InlineData("ftp://example.com/file")]
    [InlineData("not a url")]
    public async Task Unreachable_or_unusable_addresses_are_failures(string url)
    {
        var result = await http.GetBytesAsync(url, TimeSpan.FromSeconds(2), 1000);
        Assert.False(result.Ok);
        // Only the presence of a reason is checked, since its wording can differ by platform.
        Assert.False(string.IsNullOrEmpty(result.Error));
    }

    [Fact]
    public async Task Every_address_contacted_is_logged_redirects_included()
    {
        using var hostile = new LoopbackServer(LoopbackServer.Behaviour.Redirect, "/again");
        var log = new Storage.RecordingLog();
        using var logged = new HttpGet(log: log);
        await logged.GetTextAsync(hostile.baseAddress + "/start", TimeSpan.FromSeconds(2), 1000);
        // The first request and the five redirects followed before giving up.
        Assert.Equal(6, log.Lines.Count);
        Assert.Equal(HttpGet.RequestLinePrefix + hostile.baseAddress + "/start", log.Lines[0]);
        Assert.All(log.Lines.Skip(1), l => Assert.Equal(HttpGet.RequestLinePrefix + hostile.baseAddress + "/again", l));
    }
}
