using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Hexfill.Desktop.Host;

/// <summary>
/// The standard output or error as a writer that skips the runtime's console set-up. The first use of
/// <see cref="Console.Out"/> sets up the terminal's handling and looks up the console's encoding: 13 to
/// 16 ms that the start's main thread would wait for before its window, for a line or two of text. Where
/// the console would write UTF-8 straight to the descriptor anyway (not on Windows, the locale's charset
/// UTF-8 or none, and the stream a pipe, a terminal or a socket), the lines are written to it here, each
/// in one piece. Anywhere else (a regular file, whose position this writer would not share with the other
/// stream; another charset) the lines go to the runtime's console as before, and so do the lines after a
/// write that failed (a closed pipe, which the console quietly drops, or a full non-blocking one).
/// </summary>
public sealed class StandardStream : TextWriter
{
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    private readonly Lock gate = new();
    private readonly Func<SafeFileHandle?> open;
    private readonly Func<TextWriter> console;
    private readonly Func<string, string?> environment;
    private bool chosen;
    private FileStream? stream;
    private TextWriter? fallback;

    private StandardStream(Func<SafeFileHandle?> open, Func<TextWriter> console, Func<string, string?> environment)
    {
        this.open = open;
        this.console = console;
        this.environment = environment;
    }

    /// <summary>The standard output.</summary>
    public static StandardStream Output() => new(() => Descriptor(1), () => Console.Out, Environment.GetEnvironmentVariable);

    /// <summary>The standard error.</summary>
    public static StandardStream Error() => new(() => Descriptor(2), () => Console.Error, Environment.GetEnvironmentVariable);

    /// <summary>A writer over the given handle, or over the console writer where the handle will not do (for the tests).</summary>
    internal static StandardStream Over(SafeFileHandle handle, TextWriter console, Func<string, string?> environment) =>
        new(() => handle, () => console, environment);

    public override Encoding Encoding => Utf8;

    /// <summary>
    /// Whether text written to the console would be UTF-8: the locale's charset, named as the runtime reads
    /// it (the first of LC_ALL, LC_MESSAGES and LANG that is set; "lang_REGION.charset@modifier"), is UTF-8
    /// or not named at all (the runtime's default is then UTF-8).
    /// </summary>
    internal static bool LocaleIsUtf8(Func<string, string?> environment)
    {
        foreach (var name in (ReadOnlySpan<string>)["LC_ALL", "LC_MESSAGES", "LANG"])
        {
            var locale = environment(name);
            if (string.IsNullOrEmpty(locale))
            {
                continue;
            }

            var dot = locale.IndexOf('.');
            if (dot < 0)
            {
                return true;
            }

            var charset = locale.AsSpan(dot + 1);
            var at = charset.IndexOf('@');
            if (at >= 0)
            {
                charset = charset[..at];
            }

            return charset.Length == 0 || charset.Equals("UTF-8", StringComparison.OrdinalIgnoreCase) || charset.Equals("utf8", StringComparison.OrdinalIgnoreCase);
        }

        return true;
    }

    public override void Write(char value) => Write(value.ToString());

    public override void Write(char[] buffer, int index, int count) => Write(new string(buffer, index, count));

    public override void Write(string? value)
    {
        if (string.IsNullOrEmpty(value))
        {
            return;
        }

        lock (gate)
        {
            if (!chosen)
            {
                Choose();
            }

            if (stream is not null)
            {
                try
                {
                    stream.Write(Utf8.GetBytes(value));
                }
                catch (IOException)
                {
                    // The reader has gone, or the descriptor takes no more for now: the console knows what to do
                    // with either (it drops lines to a closed pipe, and waits on a full one).
                    stream.Dispose();
                    stream = null;
                    fallback = console();
                    fallback.Write(value);
                }
            }
            else
            {
                fallback!.Write(value);
            }
        }
    }

    // One write for the line and its end, so that lines from two writers on one pipe never mix.
    public override void WriteLine(string? value) => Write(value + NewLine);

    public override void Flush()
    {
        lock (gate)
        {
            fallback?.Flush();
        }
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            lock (gate)
            {
                stream?.Dispose();
                stream = null;
            }
        }

        base.Dispose(disposing);
    }

    private static SafeFileHandle? Descriptor(int fd) =>
        OperatingSystem.IsWindows() ? null : new SafeFileHandle(fd, ownsHandle: false);

    // Called under the gate, once.
    private void Choose()
    {
        chosen = true;
        if (LocaleIsUtf8(environment) && open() is { IsInvalid: false } handle)
        {
            try
            {
                var s = new FileStream(handle, FileAccess.Write, bufferSize: 0);
                if (!s.CanSeek)
                {
                    stream = s;
                    return;
                }

                s.Dispose();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                // A closed or unusual descriptor: the console knows what to do with it.
            }
        }

        fallback = console();
    }
}
