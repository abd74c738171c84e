/*
 * Serves one fixed response on the loopback address for HTTP tests. The constructor starts the
 * listener and a background loop that answers requests one after another until Dispose closes the
 * listener. The path list is shared by that loop and the test's thread, so both sides lock it.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Hexfill.Game.Tests.Services;

/// <summary>An HTTP server on 127.0.0.1 and a free port that answers every GET with one status and body, and counts the paths asked.</summary>
internal sealed class LocalHttpServer : IDisposable
{
    private readonly HttpListener listener = new();
    private readonly List<string> paths = [];

    public LocalHttpServer(int status, string body)
    {
        var port = FreePort();
        baseAddress = $"http://127.0.0.1:{port}";
        listener.Prefixes.Add(baseAddress + "/");
        listener.Start();
        _ = Task.Run(async () =>
        {
            while (listener.IsListening)
            {
                HttpListenerContext context;
                try
                {
                    // Closing the listener makes this pending wait throw, which is how the loop
                    // ends.
                    context = await listener.GetContextAsync();
                }
                catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
                {
                    return;
                }

                lock (paths)
                {
                    // Recorded before the response goes out, so a client holding its answer
                    // already finds the path in Paths.
                    paths.Add(context.Request.Url!.AbsolutePath);
                }

                var bytes = Encoding.UTF8.GetBytes(body);
                context.Response.StatusCode = status;
                context.Response.ContentType = "application/json";
                await context.Response.OutputStream.WriteAsync(bytes);
                context.Response.Close();
            }
        });
    }

    public string baseAddress { get; }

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

    public void Dispose() => listener.Close();

    private static int FreePort()
    {
        // Port 0 lets the system choose; the probe is released on return so the listener can bind
        // that number.
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }
}
