using System.Diagnostics;
using System.Globalization;

namespace Hexfill.Desktop.Tests.Window;

/// <summary>
/// A virtual X display of a given size (Xvfb) of a test's own, on the first free display number from 60,
/// for what depends on the screen the game opens on. Ended when disposed.
/// </summary>
public sealed class VirtualScreen : IDisposable
{
    private const int FirstNumber = 60;
    private const int Numbers = 10;

    private readonly Process server;

    private VirtualScreen(Process server, int number)
    {
        this.server = server;
        Display = ":" + number.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The value of DISPLAY that opens windows on this screen.</summary>
    public string Display { get; }

    /// <summary>Why no virtual screen can be started here, or null when it can.</summary>
    public static string? Missing =>
        !OperatingSystem.IsLinux() ? "virtual screens of a chosen size need Xvfb, on Linux"
        : Find("Xvfb") is null ? "Xvfb is not installed (it gives the tests screens of the sizes they ask for; .ci/run installs it)"
        : null;

    /// <summary>Why no window manager can run on a virtual screen here, or null when one can.</summary>
    public static string? MissingWindowManager =>
        Missing ?? (Find("openbox") is null ? "openbox is not installed (a window manager that frames the game's window; .ci/run installs it)"
            : Find("xprop") is null ? "xprop is not installed (it tells when the window manager has taken the screen; x11-utils has it, which .ci/run installs)" : null);

    public static VirtualScreen Start(int width, int height)
    {
        var program = Find("Xvfb") ?? throw new InvalidOperationException(Missing);
        for (var n = FirstNumber; n < FirstNumber + Numbers; n++)
        {
            // A lock whose server is gone is stale: the next server takes the number over.
            if (LockHolder(n) is { } holder && Directory.Exists($"/proc/{holder}"))
            {
                continue;
            }

            var p = StartQuiet(program, null, ":" + n.ToString(CultureInfo.InvariantCulture), "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp");

            // Up once its socket is there and the number's lock names it: another server may have taken the number first.
            var until = DateTime.UtcNow + TimeSpan.FromSeconds(10);
            while (!p.HasExited && !(File.Exists($"/tmp/.X11-unix/X{n}") && LockHolder(n) == p.Id) && DateTime.UtcNow < until)
            {
                Thread.Sleep(20);
            }

            if (!p.HasExited && LockHolder(n) == p.Id)
            {
                return new VirtualScreen(p, n);
            }

            Stop(p);
        }

        throw new InvalidOperationException($"no free X display number from :{FirstNumber} to :{FirstNumber + Numbers - 1}");
    }

    /// <summary>Runs a window manager (openbox) on this screen until the returned handle is disposed.</summary>
    public IDisposable StartWindowManager()
    {
        var p = StartQuiet(Find("openbox") ?? throw new InvalidOperationException(MissingWindowManager), Display);

        // It has taken the screen once it has set its name on the root window's check window.
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        while (!p.HasExited && DateTime.UtcNow < until && !Running(p))
        {
            Thread.Sleep(50);
        }

        return new Ender(p);
    }

    public void Dispose() => Stop(server);

    private bool Running(Process manager)
    {
        var info = new ProcessStartInfo("xprop") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, ArgumentList = { "-root", "_NET_SUPPORTING_WM_CHECK" } };
        info.Environment["DISPLAY"] = Display;
        using var x = Process.Start(info)!;
        var output = x.StandardOutput.ReadToEnd();
        x.WaitForExit();
        return !manager.HasExited && output.Contains("window id", StringComparison.Ordinal);
    }

    private sealed class Ender(Process p) : IDisposable
    {
        public void Dispose() => Stop(p);
    }

    private static void Stop(Process p)
    {
        // Asked to end (SIGTERM), the server removes its lock and socket; killed, it would leave them.
        if (!p.HasExited)
        {
            using var term = Process.Start(new ProcessStartInfo("kill") { ArgumentList = { "-TERM", p.Id.ToString(CultureInfo.InvariantCulture) }, UseShellExecute = false });
            term?.WaitForExit();
            if (!p.WaitForExit(5000))
            {
                p.Kill();
                p.WaitForExit(5000);
            }
        }

        p.Dispose();
    }

    /// <summary>Starts a helper program whose output nobody reads, on the given display when there is one.</summary>
    private static Process StartQuiet(string program, string? display, params string[] args)
    {
        var info = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }

        if (display is not null)
        {
            info.Environment["DISPLAY"] = display;
        }

        var p = Process.Start(info) ?? throw new InvalidOperationException($"{program} did not start");
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    private static int? LockHolder(int number)
    {
        try
        {
            return int.TryParse(File.ReadAllText($"/tmp/.X{number}-lock").Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var pid) ? pid : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static string? Find(string program)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, program);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }
}
