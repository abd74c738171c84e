using System.CommandLine;
using System.CommandLine.Invocation;
using System.CommandLine.Parsing;
using System.Globalization;
using Hexfill.Game.Board;

namespace Hexfill.Desktop.Cli;

/// <summary>
/// The program's options. A bad value gives one line naming the option and exit code 2; --help prints
/// the usage and exit code 0.
/// </summary>
public static class DesktopCommandLine
{
    public const int UsageError = 2;

    /// <summary>
    /// Parses the arguments. Returns the options to run with, or null with <paramref name="exitCode"/>
    /// set when the program should stop here (help shown, or an error reported on <paramref name="error"/>).
    /// </summary>
    public static DesktopOptions? Parse(string[] args, TextWriter output, TextWriter error, out int exitCode)
    {
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder for the settings database and caches", HelpName = "DIR", CustomParser = r => Path(r, "--data-dir") };
        var window = new Option<(int w, int h)?>("--window") { Description = "Window size in pixels (default 540x960)", HelpName = "WxH", CustomParser = WindowSize };
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Start in full screen" };
        var seed = new Option<ulong?>("--seed") { Description = "Seed every random generator: the same seed and moves give the same round", HelpName = "N", CustomParser = Seed };
        var quitAfter = new Option<int?>("--quit-after-frames") { Description = "Exit cleanly after N drawn frames", HelpName = "N", CustomParser = FrameCount };
        var screenshot = new Option<string?>("--screenshot") { Description = "Write the last frame drawn before the exit as a PNG", HelpName = "FILE", CustomParser = r => Path(r, "--screenshot") };
        var automation = new Option<string?>("--automation") { Description = "Keep DIR/scene.json current for test drivers", HelpName = "DIR", CustomParser = r => Path(r, "--automation") };
        var testCard = new Option<bool>("--test-card") { Description = "Show the renderer's test card instead of the game" };
        var mode = new Option<GameMode?>("--mode") { Description = "Show the game screen and start a round of this mode at once", HelpName = string.Join('|', GamePlayScreen.PlayableModes), CustomParser = Mode };

        var root = new RootCommand("Hexfill, a hexagonal line-clearing puzzle.")
        {
            dataDir, window, fullscreen, seed, quitAfter, screenshot, automation, testCard, mode,
        };

        var result = root.Parse(args);
        if (result.Errors.Count > 0)
        {
            error.WriteLine("hexfill: " + result.Errors[0].Message);
            exitCode = UsageError;
            return null;
        }

        if (result.Action is not null && result.Action is not ParseErrorAction)
        {
            // Only --help carries an action of its own.
            exitCode = result.Invoke(new InvocationConfiguration { Output = output, Error = error });
            return null;
        }

        var size = result.GetValue(window);
        exitCode = 0;
        return new DesktopOptions
        {
            DataDir = result.GetValue(dataDir),
            WindowWidth = size?.w ?? DesktopOptions.DefaultWidth,
            WindowHeight = size?.h ?? DesktopOptions.DefaultHeight,
            WindowSizeGiven = size is not null,
            Fullscreen = result.GetValue(fullscreen),
            Seed = result.GetValue(seed),
            QuitAfterFrames = result.GetValue(quitAfter),
            Screenshot = result.GetValue(screenshot),
            Automation = result.GetValue(automation),
            TestCard = result.GetValue(testCard),
            Mode = result.GetValue(mode),
        };
    }

    private static string Token(ArgumentResult r) => r.Tokens.Count > 0 ? r.Tokens[0].Value : "";

    private static GameMode? Mode(ArgumentResult r)
    {
        var text = Token(r);
        if (GamePlayScreen.TryParseMode(text, out var m))
        {
            return m;
        }

        r.AddError($"--mode: unknown mode '{text}'; the modes are {string.Join(", ", GamePlayScreen.PlayableModes)}");
        return null;
    }

    private static (int w, int h)? WindowSize(ArgumentResult r)
    {
        var text = Token(r);
        var parts = text.Split('x', 'X');
        if (parts.Length == 2 && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h))
        {
            if (w is >= 160 and <= 16384 && h is >= 160 and <= 16384)
            {
                return (w, h);
            }

            r.AddError($"--window: {text} is out of range; width and height must be 160 to 16384 pixels");
            return null;
        }

        r.AddError($"--window: expected WIDTHxHEIGHT such as 540x960, got '{text}'");
        return null;
    }

    private static ulong? Seed(ArgumentResult r)
    {
        var text = Token(r);
        if (ulong.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var v))
        {
            return v;
        }

        r.AddError($"--seed: expected a whole number from 0 to {ulong.MaxValue}, got '{text}'");
        return null;
    }

    private static int? FrameCount(ArgumentResult r)
    {
        var text = Token(r);
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var v) && v > 0)
        {
            return v;
        }

        r.AddError($"--quit-after-frames: expected a whole number of frames above 0, got '{text}'");
        return null;
    }

    private static string? Path(ArgumentResult r, string option)
    {
        var text = Token(r);
        if (text.Length == 0 || text.AsSpan().IndexOfAny(System.IO.Path.GetInvalidPathChars()) >= 0)
        {
            r.AddError($"{option}: '{text}' is not a usable path");
            return null;
        }

        return System.IO.Path.GetFullPath(text);
    }
}
