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
        : FindXvfb() is null ? "Xvfb is not installed (it gives the tests screens of the sizes they ask for; .ci/run installs it)"
        : null;

    public static VirtualScreen Start(int width, int height)
    {
        var program = FindXvfb() ?? throw new InvalidOperationException(Missing);
        for (var n = FirstNumber; n < FirstNumber + Numbers; n++)
        {
            // A lock whose server is gone is stale: the next server takes the number over.
            if (LockHolder(n) is { } holder && Directory.Exists($"/proc/{holder}"))
            {
                continue;
            }

            var info = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { ":" + n.ToString(CultureInfo.InvariantCulture), "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp" })
            {
                info.ArgumentList.Add(a);
            }

            var p = Process.Start(info) ?? throw new InvalidOperationException("Xvfb did not start");
            p.OutputDataReceived += (_, _) => { };
            p.ErrorDataReceived += (_, _) => { };
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();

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

    public void Dispose() => Stop(server);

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

    private static string? FindXvfb()
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, "Xvfb");
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }
}
