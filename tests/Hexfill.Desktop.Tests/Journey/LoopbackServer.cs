using System.Net;
using System.Net.Sockets;

namespace Hexfill.Desktop.Tests.Journey;

/// <summary>An HTTP server on 127.0.0.1 with fixed answers per path, each after an optional delay.</summary>
internal sealed class LoopbackServer : IDisposable
{
    private HttpListener listener = new();
    private readonly Dictionary<string, (int status, byte[] body, int delayMs)> routes = [];
    private int requests;

    public LoopbackServer()
    {
        // A free port is found by asking the system for one and letting it go; another process can take it
        // before the listener does, so a taken port is simply tried again with a new one.
        for (var attempt = 1; ; attempt++)
        {
            baseAddress = $"http://127.0.0.1:{FreePort()}";
            listener.Prefixes.Clear();
            listener.Prefixes.Add(baseAddress + "/");
            try
            {
                listener.Start();
                break;
            }
            catch (HttpListenerException) when (attempt < 10)
            {
                listener.Close();
                listener = new HttpListener();
            }
        }

        _ = Task.Run(Serve);
    }

    private static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    public string baseAddress { get; }

    public int requestCount => Volatile.Read(ref requests);

    public LoopbackServer Route(string path, byte[] body, int status = 200, int delayMs = 0)
    {
        lock (routes)
        {
            routes[path] = (status, body, delayMs);
        }

        return this;
    }

    public LoopbackServer Route(string path, string body, int status = 200, int delayMs = 0) =>
        Route(path, System.Text.Encoding.UTF8.GetBytes(body), status, delayMs);

    public void Dispose() => listener.Close();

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

            Interlocked.Increment(ref requests);
            _ = Task.Run(() => Answer(context));
        }
    }

    private async Task Answer(HttpListenerContext context)
    {
        (int status, byte[] body, int delayMs) route;
        lock (routes)
        {
            if (!routes.TryGetValue(context.Request.Url!.AbsolutePath, out route))
            {
                route = (404, [], 0);
            }
        }

        try
        {
            await Task.Delay(route.delayMs);
            context.Response.StatusCode = route.status;
            await context.Response.OutputStream.WriteAsync(route.body);
            context.Response.Close();
        }
        catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or IOException)
        {
            // The client gave up first.
        }
    }
}
