using Hexfill.Engine.Ports;

namespace Hexfill.Game.Tests.Services;

/// <summary>
/// The game's HTTP port answered in the test's own process: every GET gets the set status and body,
/// either at once or from a pool thread a moment later (as a real reply comes), with no network and no
/// deadline that a busy machine could miss.
/// </summary>
internal sealed class RegionReplies(int status, string body, bool fromAnotherThread = false) : IHttpGet
{
    private readonly List<string> paths = [];

    /// <summary>The paths asked for, in order.</summary>
    public IReadOnlyList<string> Paths
    {
        get
        {
            lock (paths)
            {
                return [.. paths];
            }
        }
    }

    public Task<HttpResult<string>> GetTextAsync(string url, TimeSpan timeout, long maxBytes, CancellationToken cancellationToken = default)
    {
        lock (paths)
        {
            paths.Add(new Uri(url).AbsolutePath);
        }

        var reply = status is >= 200 and < 300 ? HttpResult<string>.Success(body, status) : HttpResult<string>.Failure("HTTP " + status, status);
        return fromAnotherThread ? Task.Run(() => reply, cancellationToken) : Task.FromResult(reply);
    }

    public Task<HttpResult<byte[]>> GetBytesAsync(string url, TimeSpan timeout, long maxBytes, CancellationToken cancellationToken = default) =>
        Task.FromResult(HttpResult<byte[]>.Failure("not served here"));
}
