using System.Diagnostics;

namespace Hexfill.Desktop.Tests.Window;

/// <summary>
/// Runs the built game as its own process, the way a player starts it, and collects what it printed. Every
/// run is verbose (all log lines on the console) and offline: the region check and the remote parameters
/// are "off" unless a test names its own loopback server, and a run that contacted any other host fails.
/// </summary>
public static class GameProcess
{
    private static readonly Lazy<string> Program = new(FindProgram);

    /// <summary>Why the window cannot open here, or null when it can.</summary>
    public static string? MissingDisplay =>
        OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
            ? "no display: DISPLAY is not set (.ci/run provides one with Xvfb)"
            : null;

    public sealed record Result(int ExitCode, string Output, string Error);

    /// <summary>Runs the game with the arguments and waits for it to exit (killed after a minute).</summary>
    /// <param name="verbose">False runs it as a player does, with only the console's few lines.</param>
    public static Result Run(IEnumerable<string> args, IDictionary<string, string?>? environment = null, string? program = null, bool verbose = true)
    {
        using var p = System.Diagnostics.Process.Start(Info(args, environment, program, verbose)) ?? throw new InvalidOperationException("the game did not start");
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(60)))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("the game did not exit within a minute");
        }

        var result = new Result(p.ExitCode, output.GetAwaiter().GetResult(), error.GetAwaiter().GetResult());
        OnlyLoopback.Check(result.Output);
        return result;
    }

    /// <summary>Starts the game and leaves it running; disposing the handle ends it.</summary>
    /// <param name="interruptsIgnored">
    /// Starts it as a script's <c>&amp;</c> does: with SIGINT and SIGQUIT ignored, which the game inherits.
    /// </param>
    public static RunningGame Start(IEnumerable<string> args, IDictionary<string, string?>? environment = null, bool interruptsIgnored = false)
    {
        var info = Info(args, environment);
        if (interruptsIgnored)
        {
            // The shell ignores both and then becomes the game, so the game's process id is the shell's.
            string[] command = ["-c", "trap '' INT QUIT; exec \"$0\" \"$@\"", info.FileName, .. info.ArgumentList];
            info.FileName = "sh";
            info.ArgumentList.Clear();
            foreach (var a in command)
            {
                info.ArgumentList.Add(a);
            }
        }

        return new(System.Diagnostics.Process.Start(info) ?? throw new InvalidOperationException("the game did not start"));
    }

    /// <summary>The game's build output (Hexfill.dll), found beside the tests.</summary>
    public static string ProgramFile => Program.Value;

    private static ProcessStartInfo Info(IEnumerable<string> args, IDictionary<string, string?>? environment, string? program = null, bool verbose = true)
    {
        program ??= Program.Value;
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetDirectoryName(program)!,
        };
        info.ArgumentList.Add(program);
        if (verbose)
        {
            info.ArgumentList.Add("--verbose");
        }

        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }

        // No sound card is needed: OpenAL writes to a null device.
        info.Environment["ALSOFT_DRIVERS"] = "null";

        // Nothing leaves the machine: a test that wants a server names its own on loopback.
        info.Environment[OnlyLoopback.RegionVariable] = "off";
        info.Environment[OnlyLoopback.RemoteConfigVariable] = "off";
        foreach (var (key, value) in environment ?? new Dictionary<string, string?>())
        {
            info.Environment[key] = value;
        }

        return info;
    }

    /// <summary>Runs a helper program (xdotool) and returns what it printed; throws when it fails.</summary>
    public static string Tool(string program, params string[] args)
    {
        var info = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }

        using var p = System.Diagnostics.Process.Start(info) ?? throw new InvalidOperationException($"{program} did not start");
        var output = p.StandardOutput.ReadToEnd();
        var error = p.StandardError.ReadToEnd();
        p.WaitForExit();
        return p.ExitCode == 0 ? output.Trim() : throw new InvalidOperationException($"{program} {string.Join(' ', args)} failed: {error.Trim()}");
    }

    /// <summary>The game's own build output, next to its assets, in the configuration these tests were built in.</summary>
    private static string FindProgram()
    {
        var here = AppContext.BaseDirectory;
        var configuration = new DirectoryInfo(here).Parent!.Name;
        for (var dir = new DirectoryInfo(here); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Hexfill.slnx")))
            {
                var candidate = Path.Combine(dir.FullName, "src", "Hexfill.Desktop", "bin", configuration, "net10.0", "Hexfill.dll");
                if (File.Exists(candidate))
                {
                    return candidate;
                }
            }
        }

        throw new FileNotFoundException("the game's build output (src/Hexfill.Desktop/bin/.../Hexfill.dll) was not found");
    }
}
