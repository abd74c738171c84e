namespace Hexfill.Engine.Ports;

/// <summary>Result of an HTTP GET: the body when <see cref="Ok"/>, else a short reason.</summary>
public sealed record HttpResult<T>(bool Ok, T? Body, string? Error, int StatusCode = 0)
{
    public static HttpResult<T> Success(T body, int status = 200) => new(true, body, null, status);

    public static HttpResult<T> Failure(string error, int status = 0) => new(false, default, error, status);
}

/// <summary>
/// HTTP GET with a timeout and a size cap. Completions arrive on any thread; hand them back to the
/// main thread with <see cref="World.Post"/>.
/// </summary>
public interface IHttpGet
{
    Task<HttpResult<string>> GetTextAsync(string url, TimeSpan timeout, long maxBytes, CancellationToken cancellationToken = default);

    Task<HttpResult<byte[]>> GetBytesAsync(string url, TimeSpan timeout, long maxBytes, CancellationToken cancellationToken = default);
}
