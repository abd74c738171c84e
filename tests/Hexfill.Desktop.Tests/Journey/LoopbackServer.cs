/*
 * Accepts connections on a loopback port and answers each on its own task, so one stalled client
 * does not hold up the next. Serve accepts, Answer reads one request and replies according to the
 * behaviour chosen in the constructor, and the connection is closed after that single reply. Tests
 * add routes and read the counters from their own thread, so the route table is locked and the
 * counters go through atomic operations. Dispose cancels the shared token, which ends the accept
 * loop and the pending delays.
 */
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Hexfill.Desktop.Tests.Journey;

/// <summary>
/// The tests' one HTTP server, on 127.0.0.1 only. By default it gives fixed answers per path, each after an
/// optional delay; told to, it answers every request as badly as a hostile or broken server would: never,
/// slowly, with a huge body, with the wrong content type, or with a redirect anywhere. It counts the
/// connections, the requests and the body bytes each client took.
/// </summary>
public sealed class LoopbackServer : IDisposable
{
    /// <summary>
    /// The behaviour is fixed for the server's whole life. Only Routes looks at the request path;
    /// the others give every path the same treatment.
    /// </summary>
    public enum Behaviour
    {
        Routes,
        Silent,
        Trickle,
        HugeChunked,
        HugeDeclared,
        WrongType,
        Redirect,
    }

    /// <summary>
    /// 10 MiB is exactly 160 blocks of 64 KiB, so the loops that send it stop on the exact total.
    /// HugeDeclared depends on that to match its Content-Length.
    /// </summary>
    public const int HugeBytes = 10 * 1024 * 1024;

    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop = new();
    /// <summary>
    /// Guarded by a lock on itself, since a test may add a route while an answer task looks one up.
    /// </summary>
    private readonly Dictionary<string, (int status, byte[] body, int delayMs)> routes = [];
    private readonly Behaviour behaviour;
    /// <summary>
    /// Used only by Redirect, which copies it unchanged into the Location header.
    /// </summary>
    private readonly string location;
    private long bodyBytesSent;
    private int connections;
    private int requests;

    public LoopbackServer(Behaviour behaviour = Behaviour.Routes, string location = "")
    {
        this.behaviour = behaviour;
        this.location = location;

        // Port 0: the system picks a free one as the listener binds, so no other process can take it first.
        listener.Start();
        // The port can be read only after Start has bound the listener.
        baseAddress = $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}";
        _ = Task.Run(Serve);
    }

    public string baseAddress { get; }

    public int requestCount => Volatile.Read(ref requests);

    public int Connections => Volatile.Read(ref connections);

    public long BodyBytesSent => Interlocked.Read(ref bodyBytesSent);

    /// <summary>
    /// Registering a path again replaces its answer. Paths are matched exactly and without a query,
    /// so register "/config.json" and not "/config.json?v=1". Returns the server so that calls can
    /// be chained.
    /// </summary>
    public LoopbackServer Route(string path, byte[] body, int status = 200, int delayMs = 0)
    {
        lock (routes)
        {
            routes[path] = (status, body, delayMs);
        }

        return this;
    }

    public LoopbackServer Route(string path, string body, int status = 200, int delayMs = 0) =>
        Route(path, Encoding.UTF8.GetBytes(body), status, delayMs);

    /// <summary>
    /// Cancels before anything else, so waiting tasks end by cancellation. Tasks still running are
    /// not awaited; one that asks for the token after its disposal gets an ObjectDisposedException,
    /// which Serve and Answer both catch.
    /// </summary>
    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
        stop.Dispose();
    }

    private async Task Serve()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await listener.AcceptTcpClientAsync(stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }

            // Counted on accept, before anything is read, so a client that connects and leaves
            // without asking raises this count but not the request count.
            Interlocked.Increment(ref connections);
            // Not awaited, so the loop returns to accepting at once. Silent and Trickle would
            // otherwise block every later client.
            _ = Task.Run(() => Answer(client));
        }
    }

    private async Task Answer(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var path = await ReadRequest(stream);
                if (path is null)
                {
                    return;
                }

                // Counted once the request head is complete and before the answer starts, so a
                // request that is never answered still counts.
                Interlocked.Increment(ref requests);
                switch (behaviour)
                {
                    case Behaviour.Routes:
                        await AnswerRoute(stream, path);
                        break;
                    case Behaviour.Silent:
                        // The client gets an open connection and no bytes at all. Only cancelling
                        // the token ends this wait, not the client's leaving.
                        await Task.Delay(Timeout.Infinite, stop.Token);
                        break;
                    case Behaviour.Trickle:
                        // Promises 1000 bytes and sends one every 100 ms, about 100 seconds in
                        // all. Data keeps arriving, so a client that limits only the gap between
                        // reads would wait for the whole of it.
                        await Write(stream, "HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nContent-Length: 1000\r\n\r\n");
                        for (var i = 0; i < 1000; i++)
                        {
                            await Body(stream, "{"u8.ToArray());
                            await Task.Delay(100, stop.Token);
                        }

                        break;
                    case Behaviour.HugeChunked:
                        // No total length is announced, so the client can find out that the body
                        // is too big only by counting what it reads.
                        await Write(stream, "HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nTransfer-Encoding: chunked\r\n\r\n");
                        var chunk = Encoding.ASCII.GetBytes(new string(' ', 64 * 1024));
                        for (var sent = 0; sent < HugeBytes; sent += chunk.Length)
                        {
                            // Each chunk is preceded by its length in hexadecimal: 65536 is sent
                            // as "10000". The framing goes through Write, so it stays out of the
                            // body byte count.
                            await Write(stream, chunk.Length.ToString("x", CultureInfo.InvariantCulture) + "\r\n");
                            await Body(stream, chunk);
                            await Write(stream, "\r\n");
                        }

                        // A chunk of length zero ends the body, as chunked encoding requires.
                        await Write(stream, "0\r\n\r\n");
                        break;
                    case Behaviour.HugeDeclared:
                        // The size is declared up front, so a client can refuse from the headers
                        // alone; the body byte count shows how much was still sent.
                        await Write(stream, $"HTTP/1.1 200 OK\r\nContent-Type: image/png\r\nContent-Length: {HugeBytes}\r\n\r\n");
                        var block = new byte[64 * 1024];
                        for (var sent = 0; sent < HugeBytes; sent += block.Length)
                        {
                            await Body(stream, block);
                        }

                        break;
                    case Behaviour.WrongType:
                        var html = Encoding.UTF8.GetBytes("<html><body>not what you asked for</body></html>");
                        await Write(stream, $"HTTP/1.1 200 OK\r\nContent-Type: text/html\r\nContent-Length: {html.Length}\r\n\r\n");
                        await Body(stream, html);
                        break;
                    case Behaviour.Redirect:
                        await Write(stream, $"HTTP/1.1 302 Found\r\nLocation: {location}\r\nContent-Length: 0\r\n\r\n");
                        break;
                }
            }
            catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
            {
                // The client gave up first, which is what a bounded download must do.
            }
        }
    }

    private async Task AnswerRoute(NetworkStream stream, string path)
    {
        (int status, byte[] body, int delayMs) route;
        // The entry is copied out under the lock and the lock is released before the delay, since
        // C# allows no await inside a lock.
        lock (routes)
        {
            if (!routes.TryGetValue(path, out route))
            {
                route = (404, [], 0);
            }
        }

        // The delay comes before the status line, so a slow route keeps the client waiting for its
        // headers as well as its body.
        await Task.Delay(route.delayMs, stop.Token);
        await Write(stream, $"HTTP/1.1 {route.status} Answer\r\nContent-Length: {route.body.Length}\r\nConnection: close\r\n\r\n");
        await Body(stream, route.body);
    }

    // The path of the request line, without its query; null when the client left before asking.
    private static async Task<string?> ReadRequest(NetworkStream stream)
    {
        var buffer = new byte[4096];
        var seen = new StringBuilder();
        // One read may bring only part of the head, so reads are collected until the blank line
        // that ends it. The whole text is searched each time, which also finds an end mark split
        // between two reads.
        while (!seen.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
        {
            var n = await stream.ReadAsync(buffer);
            if (n == 0)
            {
                return null;
            }

            seen.Append(Encoding.ASCII.GetString(buffer, 0, n));
        }

        // "GET /promo.png?x=1 HTTP/1.1" splits into three parts, the second is "/promo.png?x=1",
        // and cutting at the question mark leaves "/promo.png". A request line with no second part
        // counts as "/".
        var target = seen.ToString().Split(' ', 3) is [_, var t, ..] ? t : "/";
        var query = target.IndexOf('?', StringComparison.Ordinal);
        return query < 0 ? target : target[..query];
    }

    private static Task Write(NetworkStream stream, string text) => stream.WriteAsync(Encoding.ASCII.GetBytes(text)).AsTask();

    /// <summary>
    /// Adds to the count only after the write has completed, so a write that fails because the
    /// client left is not counted. The count is of bytes handed to the socket, which may be more
    /// than the client read.
    /// </summary>
    private async Task Body(NetworkStream stream, byte[] bytes)
    {
        await stream.WriteAsync(bytes);
        Interlocked.Add(ref bodyBytesSent, bytes.Length);
    }
}
