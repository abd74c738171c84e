/*
 * Fetches a URL and reports the outcome as an HttpResult instead of throwing on network errors or
 * timeouts. The text call decodes what the bytes call returns, so both share one timeout and
 * failure path.
 */
using System.Text;
using Hexfill.Engine.Ports;

namespace Hexfill.Game.Tests.Services;

/// <summary>A plain HttpClient GET for talking to the local test server; completions come on pool threads, as the real one's do.</summary>
internal sealed class LoopbackHttpGet : IHttpGet
{
    private static readonly HttpClient Client = new();

    public async Task<HttpResult<string>> GetTextAsync(string url, TimeSpan timeout, long maxBytes, CancellationToken cancellationToken = default)
    {
        var bytes = await GetBytesAsync(url, timeout, maxBytes, cancellationToken);
        return bytes.Ok ? HttpResult<string>.Success(Encoding.UTF8.GetString(bytes.Body!), bytes.StatusCode) : HttpResult<string>.Failure(bytes.Error!, bytes.StatusCode);
    }

    public async Task<HttpResult<byte[]>> GetBytesAsync(string url, TimeSpan timeout, long maxBytes, CancellationToken cancellationToken = default)
    {
        // Linking the sources lets either the caller's token or the timeout stop the request and
        // the reading of the body.
        using var cts = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
        cts.CancelAfter(timeout);
        try
        {
            using var response = await Client.GetAsync(url, cts.Token);
            return response.IsSuccessStatusCode
                ? HttpResult<byte[]>.Success(await response.Content.ReadAsByteArrayAsync(cts.Token), (int)response.StatusCode)
                : HttpResult<byte[]>.Failure("HTTP " + (int)response.StatusCode, (int)response.StatusCode);
        }
        catch (Exception e) when (e is HttpRequestException or OperationCanceledException)
        {
            // A timeout and a caller's cancellation both arrive as OperationCanceledException, so
            // both become a failure without a status code.
            return HttpResult<byte[]>.Failure(e.Message);
        }
    }
}
