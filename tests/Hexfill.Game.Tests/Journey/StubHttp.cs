using Hexfill.Engine.Ports;

namespace Hexfill.Game.Tests.Journey;

/// <summary>Answers every GET at once: with a set text or set bytes, or with a failure when none is set.</summary>
internal sealed class StubHttp : IHttpGet
{
    public string? text { get; set; }

    public byte[]? bytes { get; set; }

    public List<string> requested { get; } = [];

    public Task<HttpResult<string>> GetTextAsync(string url, TimeSpan timeout, long maxBytes, CancellationToken cancellationToken = default)
    {
        requested.Add(url);
        return Task.FromResult(text is null ? HttpResult<string>.Failure("offline") : HttpResult<string>.Success(text));
    }

    public Task<HttpResult<byte[]>> GetBytesAsync(string url, TimeSpan timeout, long maxBytes, CancellationToken cancellationToken = default)
    {
        requested.Add(url);
        return Task.FromResult(bytes is null ? HttpResult<byte[]>.Failure("offline") : HttpResult<byte[]>.Success(bytes));
    }
}
