using System.Net.Http.Headers;
using System.Text;
using Hexfill.Engine.Ports;

namespace Hexfill.Desktop.Services;

/// <summary>
/// HTTP GET over one shared client. Every call has its own timeout and size cap and never throws: a
/// network failure, an error status, a timeout or a body over the cap come back as a failure result.
/// Every address contacted, redirects included, is written to the log first ("HTTP GET" and the address),
/// so a run can always be checked for the hosts it reached.
/// </summary>
public sealed class HttpGet : IHttpGet, IDisposable
{
    public const string RequestLinePrefix = "HTTP GET ";

    private readonly ILog? log;
    private HttpClient? client;

    // Nothing of the network library's is touched here, not even a field of one of its types: the
    // runtime would load the library for the rest of the run.
    public HttpGet(ILog? log = null)
    {
        this.log = log;
    }

    // Made at the first request: most runs make none early, and a start then loads none of the network libraries.
    private HttpClient Client => LazyInitializer.EnsureInitialized(ref client, MakeClient);

    private HttpClient MakeClient()
    {
        // Redirects are followed by hand so that only http and https addresses are ever contacted.
        var made = new HttpClient(new SocketsHttpHandler { AllowAutoRedirect = false });

        // Each call brings its own limit.
        made.Timeout = Timeout.InfiniteTimeSpan;
        made.DefaultRequestHeaders.UserAgent.Add(new ProductInfoHeaderValue("Hexfill", "1.0"));
        return made;
    }

    public async Task<HttpResult<string>> GetTextAsync(string url, TimeSpan timeout, long maxBytes, CancellationToken cancellationToken = default)
    {
        var result = await GetBytesAsync(url, timeout, maxBytes, cancellationToken).ConfigureAwait(false);
        if (!result.Ok || result.Body is null)
        {
            return HttpResult<string>.Failure(result.Error ?? "no body", result.StatusCode);
        }

        return HttpResult<string>.Success(Encoding.UTF8.GetString(result.Body), result.StatusCode);
    }

    public async Task<HttpResult<byte[]>> GetBytesAsync(string url, TimeSpan timeout, long maxBytes, CancellationToken cancellationToken = default)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            return HttpResult<byte[]>.Failure("not an http(s) address");
        }

        using var limit = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
        limit.CancelAfter(timeout);
        try
        {
            log?.Log(RequestLinePrefix + uri.AbsoluteUri);
            var response = await Client.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, limit.Token).ConfigureAwait(false);
            for (var hops = 0; IsRedirect(response) && response.Headers.Location is { } location; hops++)
            {
                response.Dispose();
                if (hops == MaxRedirects)
                {
                    return HttpResult<byte[]>.Failure("too many redirects");
                }

                if (!Uri.TryCreate(uri, location, out var next) || (next.Scheme != Uri.UriSchemeHttp && next.Scheme != Uri.UriSchemeHttps))
                {
                    return HttpResult<byte[]>.Failure("redirect to a non-http address");
                }

                uri = next;
                log?.Log(RequestLinePrefix + uri.AbsoluteUri);
                response = await Client.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, limit.Token).ConfigureAwait(false);
            }

            using var answer = response;
            var status = (int)response.StatusCode;
            if (!response.IsSuccessStatusCode)
            {
                return HttpResult<byte[]>.Failure("HTTP " + status, status);
            }

            if (response.Content.Headers.ContentLength is { } length && length > maxBytes)
            {
                return HttpResult<byte[]>.Failure("body too large", status);
            }

            var stream = await response.Content.ReadAsStreamAsync(limit.Token).ConfigureAwait(false);
            await using (stream.ConfigureAwait(false))
            {
                using var body = new MemoryStream();
                var buffer = new byte[16 * 1024];
                int read;
                while ((read = await stream.ReadAsync(buffer, limit.Token).ConfigureAwait(false)) > 0)
                {
                    if (body.Length + read > maxBytes)
                    {
                        return HttpResult<byte[]>.Failure("body too large", status);
                    }

                    body.Write(buffer, 0, read);
                }

                return HttpResult<byte[]>.Success(body.ToArray(), status);
            }
        }
        catch (OperationCanceledException) when (!cancellationToken.IsCancellationRequested)
        {
            return HttpResult<byte[]>.Failure("timed out");
        }
        catch (OperationCanceledException)
        {
            return HttpResult<byte[]>.Failure("cancelled");
        }
        // A redirect to an address the client cannot even parse (file:, javascript:) throws UriFormatException.
        catch (Exception e) when (e is HttpRequestException or IOException or InvalidOperationException or UriFormatException)
        {
            return HttpResult<byte[]>.Failure(e.Message);
        }
    }

    private const int MaxRedirects = 5;

    private static bool IsRedirect(HttpResponseMessage response) =>
        (int)response.StatusCode is 301 or 302 or 303 or 307 or 308;

    public void Dispose()
    {
        if (Volatile.Read(ref client) is not null)
        {
            DisposeClient();
        }
    }

    // Apart, so that a run that never made a request does not load the network library at its exit.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private void DisposeClient() => client?.Dispose();
}
