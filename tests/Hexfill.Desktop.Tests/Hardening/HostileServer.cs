/*
 * Serves one chosen kind of bad HTTP answer over plain sockets, so a client's limits can be tested
 * without a network. The constructor starts listening, publishes the address and leaves an accept
 * loop running in the background; each accepted connection is answered on a task of its own. Those
 * tasks share two counters, updated atomically and readable from the test at any time. Dispose
 * cancels the token that ends the accept loop and the timed waits.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Hexfill.Desktop.Tests.Hardening;

/// <summary>
/// A raw TCP server on 127.0.0.1 that answers as badly as it is told to: never, slowly, with a huge body,
/// with the wrong content type, or with a redirect anywhere. It counts the body bytes each client took.
/// </summary>
public sealed class HostileServer : IDisposable
{
    public enum Behaviour
    {
        Silent,
        Trickle,
        HugeChunked,
        HugeDeclared,
        WrongType,
        Redirect,
    }

    /// <summary>
    /// Port 0 lets the system pick a free port, so servers in parallel tests do not collide.
    /// </summary>
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop = new();
    private long bodyBytesSent;
    private int connections;

    /// <summary>
    /// The location matters only for Redirect, where it is copied unchanged into the header.
    /// </summary>
    public HostileServer(Behaviour behaviour, string location = "")
    {
        this.behaviour = behaviour;
        this.location = location;
        listener.Start();
        // The real port is known only after Start; before that the endpoint still says 0.
        baseAddress = $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}";
        _ = Task.Run(Serve);
    }

    /// <summary>
    /// 10 MiB, or 10,485,760 bytes: exactly 160 blocks of 65,536, so the loops below send neither
    /// more nor less.
    /// </summary>
    public const int HugeBytes = 10 * 1024 * 1024;

    private readonly Behaviour behaviour;
    private readonly string location;

    public string baseAddress { get; }

    /// <summary>
    /// A total over all connections, raised after each write completes. Socket buffers can hold
    /// bytes the client has not read yet, so compare it with a margin.
    /// </summary>
    public long BodyBytesSent => Interlocked.Read(ref bodyBytesSent);

    public int Connections => Volatile.Read(ref connections);

    public void Dispose()
    {
        // Cancelled before the listener stops and the source is disposed; a task that touches the
        // token afterwards gets an ObjectDisposedException, which both loops catch.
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

            Interlocked.Increment(ref connections);
            // Not awaited, so a client held by Silent or Trickle does not keep the next one from
            // being accepted.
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
                // The request is read first because closing a socket with unread input can reset
                // the connection and lose the answer.
                await ReadRequest(stream);
                switch (behaviour)
                {
                    case Behaviour.Silent:
                        // The client gets neither a byte nor a close until the server is disposed.
                        await Task.Delay(Timeout.Infinite, stop.Token);
                        break;
                    case Behaviour.Trickle:
                        await Write(stream, "HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nContent-Length: 1000\r\n\r\n");
                        // One byte every 100 ms makes about 100 seconds in all, so a timeout that
                        // restarts with each byte would not fire; a limit on the whole download
                        // does.
                        for (var i = 0; i < 1000; i++)
                        {
                            await Body(stream, "{"u8.ToArray());
                            await Task.Delay(100, stop.Token);
                        }

                        break;
                    case Behaviour.HugeChunked:
                        // No length is announced, so the client can find the size only by counting
                        // what arrives.
                        await Write(stream, "HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nTransfer-Encoding: chunked\r\n\r\n");
                        var chunk = Encoding.ASCII.GetBytes(new string(' ', 64 * 1024));
                        for (var sent = 0; sent < HugeBytes; sent += chunk.Length)
                        {
                            // Chunk sizes are hexadecimal: 65,536 is sent as "10000". The framing
                            // goes through Write and stays out of the body count.
                            await Write(stream, chunk.Length.ToString("x", System.Globalization.CultureInfo.InvariantCulture) + "\r\n");
                            await Body(stream, chunk);
                            await Write(stream, "\r\n");
                        }

                        await Write(stream, "0\r\n\r\n");
                        break;
                    case Behaviour.HugeDeclared:
                        // Here the size stands in the header, so a client can refuse before
                        // reading any body.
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
                // The client gave up, which is what a bounded download must do.
            }
        }
    }

    private static async Task ReadRequest(NetworkStream stream)
    {
        var buffer = new byte[4096];
        var seen = new StringBuilder();
        // The whole text so far is searched each time, so a blank line split between two reads is
        // still found.
        while (!seen.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
        {
            var n = await stream.ReadAsync(buffer);
            // Zero bytes means the client closed its sending side; waiting for more would never
            // end.
            if (n == 0)
            {
                return;
            }

            seen.Append(Encoding.ASCII.GetString(buffer, 0, n));
        }
    }

    private static Task Write(NetworkStream stream, string text) => stream.WriteAsync(Encoding.ASCII.GetBytes(text)).AsTask();

    private async Task Body(NetworkStream stream, byte[] bytes)
    {
        await stream.WriteAsync(bytes);
        Interlocked.Add(ref bodyBytesSent, bytes.Length);
    }
}
