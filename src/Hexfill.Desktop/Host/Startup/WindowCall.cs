using System.Net.Sockets;
using System.Text;

namespace Hexfill.Desktop.Host.Startup;

/// <summary>
/// How a second copy on the same data folder brings the first one's window forward: the copy that holds
/// the folder's lock listens on a local socket file in the data folder (no network), and a copy turned
/// away by the lock asks through it. Only the player's own account can open the file.
/// </summary>
public sealed class WindowCall : IDisposable
{
    public const string FileName = "hexfill.sock";

    private const string Request = "raise\n";

    // Socket file paths are limited to about a hundred bytes on Unix; a deeper data folder has no channel.
    private const int MaxPathBytes = 100;

    private readonly Socket listener;
    private readonly string path;
    private int requested;

    private WindowCall(Socket listener, string path)
    {
        this.listener = listener;
        this.path = path;
    }

    /// <summary>
    /// Starts listening in the data folder whose lock this copy holds (a file left by a copy that died is
    /// stale and replaced); null where the system offers no such channel. Never throws.
    /// </summary>
    public static WindowCall? Listen(string dataFolder, Action<string> log)
    {
        if (PathIn(dataFolder) is not { } path)
        {
            return null;
        }

        Socket? socket = null;
        try
        {
            File.Delete(path);
            socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            socket.Bind(new UnixDomainSocketEndPoint(path));
            if (!OperatingSystem.IsWindows())
            {
                File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            }

            socket.Listen(4);
            var call = new WindowCall(socket, path);
            var thread = new Thread(call.Serve) { IsBackground = true, Name = "Window call" };
            thread.Start();
            return call;
        }
        catch (Exception e) when (e is SocketException or IOException or UnauthorizedAccessException or PlatformNotSupportedException)
        {
            socket?.Dispose();
            log($"No channel for a second copy to bring this window forward: {e.Message}");
            return null;
        }
    }

    /// <summary>Asks the copy holding the data folder to bring its window forward; whether it heard.</summary>
    public static bool AskToRaise(string dataFolder)
    {
        if (PathIn(dataFolder) is not { } path || !File.Exists(path))
        {
            return false;
        }

        try
        {
            using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            using var connected = new CancellationTokenSource(TimeSpan.FromSeconds(2));
            socket.ConnectAsync(new UnixDomainSocketEndPoint(path), connected.Token).AsTask().GetAwaiter().GetResult();
            socket.Send(Encoding.ASCII.GetBytes(Request));
            socket.Shutdown(SocketShutdown.Send);

            // The first copy answers once it has taken the request.
            var answer = new byte[8];
            socket.ReceiveTimeout = 2000;
            return socket.Receive(answer) > 0;
        }
        catch (Exception e) when (e is SocketException or IOException or OperationCanceledException or PlatformNotSupportedException)
        {
            return false;
        }
    }

    /// <summary>Whether a second copy asked since the last call (main thread).</summary>
    public bool TakeRequest() => Interlocked.Exchange(ref requested, 0) != 0;

    public void Dispose()
    {
        listener.Dispose();
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A stale file is replaced by the next copy.
        }
    }

    private static string? PathIn(string dataFolder)
    {
        var path = Path.Combine(dataFolder, FileName);
        return Encoding.UTF8.GetByteCount(path) <= MaxPathBytes ? path : null;
    }

    private void Serve()
    {
        var buffer = new byte[Request.Length];
        while (true)
        {
            Socket client;
            try
            {
                client = listener.Accept();
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
                return;
            }

            using (client)
            {
                try
                {
                    // One short line, read with a deadline, so a caller that says nothing holds nothing up.
                    client.ReceiveTimeout = 1000;
                    var got = 0;
                    int n;
                    while (got < buffer.Length && (n = client.Receive(buffer, got, buffer.Length - got, SocketFlags.None)) > 0)
                    {
                        got += n;
                    }

                    if (got == buffer.Length && Encoding.ASCII.GetString(buffer) == Request)
                    {
                        Interlocked.Exchange(ref requested, 1);
                        client.Send("ok\n"u8.ToArray());
                    }
                }
                catch (Exception e) when (e is SocketException or ObjectDisposedException)
                {
                    // A caller that went away asked for nothing.
                }
            }
        }
    }
}
