using System.Net;
using System.Net.Sockets;
using System.Text;
using Hexfill.Desktop.Services;

namespace Hexfill.Desktop.Tests.Services;

public sealed class HttpGetTests : IDisposable
{
    private readonly HttpListener listener = new();
    private readonly string baseAddress;
    private readonly HttpGet http = new();

    public HttpGetTests()
    {
        using (var probe = new TcpListener(IPAddress.Loopback, 0))
        {
            probe.Start();
            baseAddress = $"http://127.0.0.1:{((IPEndPoint)probe.LocalEndpoint).Port}";
        }

        listener.Prefixes.Add(baseAddress + "/");
        listener.Start();
        _ = Task.Run(Serve);
    }

    public void Dispose()
    {
        http.Dispose();
        listener.Close();
    }

    [Theory]
    [InlineData("/ok", true, null)]
    [InlineData("/missing", false, "HTTP 404")]
    [InlineData("/big", false, "body too large")]
    [InlineData("/slow", false, "timed out")]
    public async Task Get_never_throws_and_says_why_it_failed(string path, bool ok, string? error)
    {
        var result = await http.GetTextAsync(baseAddress + path, TimeSpan.FromSeconds(0.5), maxBytes: 1000);
        Assert.Equal(ok, result.Ok);
        Assert.Equal(error, result.Error);
        if (ok)
        {
            Assert.Equal("""{"is_request_in_eea_or_unknown":true}""", result.Body);
        }
    }

    [Theory]
    [InlineData("http://127.0.0.1:1/nothing-listens")]
    [InlineData("ftp://example.com/file")]
    [InlineData("not a url")]
    public async Task Unreachable_or_unusable_addresses_are_failures(string url)
    {
        var result = await http.GetBytesAsync(url, TimeSpan.FromSeconds(2), 1000);
        Assert.False(result.Ok);
        Assert.False(string.IsNullOrEmpty(result.Error));
    }

    private async Task Serve()
    {
        while (listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                context = await listener.GetContextAsync();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }

            _ = Task.Run(async () =>
            {
                var response = context.Response;
                try
                {
                    switch (context.Request.Url!.AbsolutePath)
                    {
                        case "/ok":
                            await Write(response, 200, """{"is_request_in_eea_or_unknown":true}""");
                            break;
                        case "/big":
                            // No length announced: the cap must hold while reading.
                            response.SendChunked = true;
                            await Write(response, 200, new string('x', 5000));
                            break;
                        case "/slow":
                            await Task.Delay(3000);
                            await Write(response, 200, "late");
                            break;
                        default:
                            await Write(response, 404, "no");
                            break;
                    }
                }
                catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or IOException)
                {
                    // The client gave up first.
                }
            });
        }
    }

    private static async Task Write(HttpListenerResponse response, int status, string body)
    {
        response.StatusCode = status;
        var bytes = Encoding.UTF8.GetBytes(body);
        await response.OutputStream.WriteAsync(bytes);
        response.Close();
    }
}
