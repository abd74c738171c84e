using System.Runtime.InteropServices;

namespace Hexfill.Desktop.Host.Startup;

/// <summary>
/// A local stream socket listened on with the system's own calls, for the window call on Linux. The
/// runtime's socket library would do the same, but for the whole run it would keep its event thread and
/// about 2.5 MB resident for a channel that is used once in a while, and only ever synchronously.
/// Errors are reported as <see cref="IOException"/>.
/// </summary>
internal sealed unsafe class LinuxSocketListener : WindowCall.IListener
{
    private const int AfUnix = 1;
    private const int SockStream = 1;
    private const int SockCloexec = 0x80000;
    private const int SolSocket = 1;
    private const int SoRcvTimeo = 20;
    private const int MsgNoSignal = 0x4000;
    private const int ShutReadWrite = 2;
    private const int Interrupted = 4; // EINTR

    private int fd;

    private LinuxSocketListener(int fd) => this.fd = fd;

    /// <summary>A socket bound to a file at <paramref name="path"/>, not yet listening.</summary>
    public static LinuxSocketListener Bind(string path)
    {
        var address = default(UnixAddress);
        address.Family = AfUnix;
        var bytes = System.Text.Encoding.UTF8.GetBytes(path);
        if (bytes.Length >= UnixAddress.PathBytes)
        {
            throw new IOException($"The socket path {path} is too long");
        }

        bytes.CopyTo(new Span<byte>(address.Path, UnixAddress.PathBytes));
        var fd = socket(AfUnix, SockStream | SockCloexec, 0);
        if (fd < 0)
        {
            throw LastError("socket");
        }

        if (bind(fd, &address, sizeof(UnixAddress)) != 0)
        {
            var error = LastError("bind");
            close(fd);
            throw error;
        }

        return new LinuxSocketListener(fd);
    }

    public void Listen(int backlog)
    {
        if (listen(fd, backlog) != 0)
        {
            throw LastError("listen");
        }
    }

    /// <summary>The next caller, each read given a deadline of <paramref name="readTimeout"/>; null once the listener is closed.</summary>
    public WindowCall.IClient? Accept(TimeSpan readTimeout)
    {
        while (true)
        {
            var client = accept4(Volatile.Read(ref fd), null, null, SockCloexec);
            if (client >= 0)
            {
                var deadline = new TimeValue { Seconds = (long)readTimeout.TotalSeconds, Microseconds = readTimeout.Milliseconds * 1000L };
                setsockopt(client, SolSocket, SoRcvTimeo, &deadline, sizeof(TimeValue));
                return new Client(client);
            }

            if (Marshal.GetLastPInvokeError() != Interrupted || Volatile.Read(ref fd) < 0)
            {
                // Shut down (or never listening): the thread that waited here lets the socket go.
                CloseOnce();
                return null;
            }
        }
    }

    /// <summary>Wakes a thread waiting in <see cref="Accept"/>, which then closes the socket; closes it at once when none does.</summary>
    public void Dispose(bool served)
    {
        var current = Volatile.Read(ref fd);
        if (current >= 0)
        {
            shutdown(current, ShutReadWrite);
        }

        if (!served)
        {
            CloseOnce();
        }
    }

    private void CloseOnce()
    {
        var current = Interlocked.Exchange(ref fd, -1);
        if (current >= 0)
        {
            close(current);
        }
    }

    private static IOException LastError(string call)
    {
        var errno = Marshal.GetLastPInvokeError();
        return new IOException($"{call}: {Marshal.GetPInvokeErrorMessage(errno)}");
    }

    private sealed class Client(int fd) : WindowCall.IClient
    {
        public int Receive(Span<byte> into)
        {
            fixed (byte* at = into)
            {
                while (true)
                {
                    var got = recv(fd, at, into.Length, 0);
                    if (got >= 0)
                    {
                        return (int)got;
                    }

                    if (Marshal.GetLastPInvokeError() != Interrupted)
                    {
                        throw LastError("recv");
                    }
                }
            }
        }

        public void Send(ReadOnlySpan<byte> bytes)
        {
            fixed (byte* at = bytes)
            {
                // No SIGPIPE from a caller that went away: the send just fails.
                if (send(fd, at, bytes.Length, MsgNoSignal) < 0)
                {
                    throw LastError("send");
                }
            }
        }

        public void Dispose() => close(fd);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct UnixAddress
    {
        public const int PathBytes = 108;
        public ushort Family;
        public fixed byte Path[PathBytes];
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeValue
    {
        public long Seconds;
        public long Microseconds;
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int socket(int domain, int type, int protocol);

    [DllImport("libc", SetLastError = true)]
    private static extern int bind(int fd, UnixAddress* address, int length);

    [DllImport("libc", SetLastError = true)]
    private static extern int listen(int fd, int backlog);

    [DllImport("libc", SetLastError = true)]
    private static extern int accept4(int fd, void* address, int* length, int flags);

    [DllImport("libc", SetLastError = true)]
    private static extern int setsockopt(int fd, int level, int name, void* value, int length);

    [DllImport("libc", SetLastError = true)]
    private static extern nint recv(int fd, byte* buffer, nint length, int flags);

    [DllImport("libc", SetLastError = true)]
    private static extern nint send(int fd, byte* buffer, nint length, int flags);

    [DllImport("libc", SetLastError = true)]
    private static extern int shutdown(int fd, int how);

    [DllImport("libc", SetLastError = true)]
    private static extern int close(int fd);
}
