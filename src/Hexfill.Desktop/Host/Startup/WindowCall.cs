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

    private static readonly TimeSpan ReadDeadline = TimeSpan.FromSeconds(1);

    private readonly IListener listener;
    private readonly string path;
    private int requested;

    private WindowCall(IListener listener, string path)
    {
        this.listener = listener;
        this.path = path;
    }

    /// <summary>The listening end of the channel.</summary>
    internal interface IListener
    {
        /// <summary>The next caller, each read given a deadline; null once the listener is closed.</summary>
        IClient? Accept(TimeSpan readTimeout);

        /// <summary>Closes the listener; <paramref name="served"/> when a thread may be waiting in <see cref="Accept"/>.</summary>
        void Dispose(bool served);
    }

    /// <summary>One caller; a failure throws <see cref="IOException"/>.</summary>
    internal interface IClient : IDisposable
    {
        int Receive(Span<byte> into);

        void Send(ReadOnlySpan<byte> bytes);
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

        try
        {
            File.Delete(path);
            var listener = OperatingSystem.IsLinux() ? ListenOwn(path) : ListenManaged(path);
            var call = new WindowCall(listener, path);
            var thread = new Thread(call.Serve) { IsBackground = true, Name = "Window call" };
            thread.Start();
            return call;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or PlatformNotSupportedException)
        {
            log($"No channel for a second copy to bring this window forward: {e.Message}");
            return null;
        }
    }

    // Only the player's account may call: the file's mode is set before the socket listens.
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    private static IListener ListenOwn(string path)
    {
        var own = LinuxSocketListener.Bind(path);
        try
        {
            File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            own.Listen(4);
            return own;
        }
        catch
        {
            own.Dispose(served: false);
            throw;
        }
    }

    // Kept out of the method above, so that a start on Linux never loads the runtime's socket library.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static IListener ListenManaged(string path)
    {
        var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        try
        {
            socket.Bind(new UnixDomainSocketEndPoint(path));
            if (!OperatingSystem.IsWindows())
            {
                File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            }

            socket.Listen(4);
            return new ManagedListener(socket);
        }
        catch (Exception e)
        {
            socket.Dispose();
            throw e is SocketException ? new IOException(e.Message, e) : e;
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
        listener.Dispose(served: true);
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
            IClient? client;
            try
            {
                client = listener.Accept(ReadDeadline);
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException)
            {
                return;
            }

            if (client is null)
            {
                return;
            }

            using (client)
            {
                try
                {
                    // One short line, read with a deadline, so a caller that says nothing holds nothing up.
                    var got = 0;
                    int n;
                    while (got < buffer.Length && (n = client.Receive(buffer.AsSpan(got))) > 0)
                    {
                        got += n;
                    }

                    if (got == buffer.Length && Encoding.ASCII.GetString(buffer) == Request)
                    {
                        Interlocked.Exchange(ref requested, 1);
                        client.Send("ok\n"u8);
                    }
                }
                catch (Exception e) when (e is IOException or ObjectDisposedException)
                {
                    // A caller that went away asked for nothing.
                }
            }
        }
    }

    // The runtime's sockets, where the system's own calls are not used; their failures are told as IOException.
    private sealed class ManagedListener(Socket socket) : IListener
    {
        public IClient? Accept(TimeSpan readTimeout)
        {
            try
            {
                var client = socket.Accept();
                client.ReceiveTimeout = (int)readTimeout.TotalMilliseconds;
                return new ManagedClient(client);
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
                return null;
            }
        }

        public void Dispose(bool served) => socket.Dispose();
    }

    private sealed class ManagedClient(Socket socket) : IClient
    {
        public int Receive(Span<byte> into)
        {
            try
            {
                return socket.Receive(into, SocketFlags.None);
            }
            catch (SocketException e)
            {
                throw new IOException(e.Message, e);
            }
        }

        public void Send(ReadOnlySpan<byte> bytes)
        {
            try
            {
                socket.Send(bytes, SocketFlags.None);
            }
            catch (SocketException e)
            {
                throw new IOException(e.Message, e);
            }
        }

        public void Dispose() => socket.Dispose();
    }
}
