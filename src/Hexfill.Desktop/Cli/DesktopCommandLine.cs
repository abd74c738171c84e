/*
 * Turns the argument array into a DesktopOptions, or into null with an exit code and text on one
 * of the two writers. Each option that takes a number, size or mode has one Try reader that serves
 * both passes: during the parse only its error text is used, and afterwards only its value, so
 * what is accepted and what is returned cannot drift apart. Path options are instead checked and
 * made absolute during the parse. ParseArguments must keep its order of errors, then library
 * actions, then values, because the value step relies on a parse without errors. No state is kept
 * between calls.
 */
using System.CommandLine;
using System.CommandLine.Invocation;
using System.CommandLine.Parsing;
using System.Globalization;
using System.Runtime.CompilerServices;
using Hexfill.Game.Board;

namespace Hexfill.Desktop.Cli;

/// <summary>
/// The program's options. A bad value gives one line naming the option and exit code 2; --help prints
/// the usage and exit code 0.
/// </summary>
public static class DesktopCommandLine
{
    /// <summary>
    /// Shared by every rejected command line, whichever option is at fault; the text on the error
    /// writer tells them apart.
    /// </summary>
    public const int UsageError = 2;

    /// <summary>
    /// Parses the arguments. Returns the options to run with, or null with <paramref name="exitCode"/>
    /// set when the program should stop here (help shown, or an error reported on <paramref name="error"/>).
    /// </summary>
    public static DesktopOptions? Parse(string[] args, TextWriter output, TextWriter error, out int exitCode)
    {
        // The desktop launcher starts the game without arguments: every option is its default, and the
        // parser and the collections it uses (about 1.4 MB resident) are not loaded at all.
        if (args.Length == 0)
        {
            exitCode = 0;
            return new DesktopOptions();
        }

        // The parser code has to stay in its own method that is not inlined. The runtime loads the
        // types a method body uses when it compiles that method, so moving the code up here would
        // load the parser even for an empty argument list.
        return ParseArguments(args, output, error, out exitCode);
    }

    /// <summary>The arguments read by the parser (also when there are none, for the tests).</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    internal static DesktopOptions? ParseArguments(string[] args, TextWriter output, TextWriter error, out int exitCode)
    {
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder for the settings database and caches", HelpName = "DIR", CustomParser = r => Path(r, "--data-dir") };
        // The size read here is thrown away and only the error text counts; the numbers are taken
        // by a second call once the parse is known to be good.
        var window = new Option<string?>("--window") { Description = "Window size in pixels (default: fitted to the screen)", HelpName = "WxH", CustomParser = Checked(t => TryWindowSize(t, out _, out _, out var e) ? null : e) };
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Start in full screen" };
        var seed = new Option<string?>("--seed") { Description = "Seed every random generator: the same seed and moves give the same round", HelpName = "N", CustomParser = Checked(t => TrySeed(t, out _, out var e) ? null : e) };
        var quitAfter = new Option<string?>("--quit-after-frames") { Description = "Exit cleanly after N drawn frames", HelpName = "N", CustomParser = Checked(t => TryFrameCount(t, out _, out var e) ? null : e) };
        var screenshot = new Option<string?>("--screenshot") { Description = "Write the last frame drawn before the exit as a PNG", HelpName = "FILE", CustomParser = r => Path(r, "--screenshot") };
        var automation = new Option<string?>("--automation") { Description = "Keep DIR/scene.json current for test drivers", HelpName = "DIR", CustomParser = r => Path(r, "--automation") };
        var testCard = new Option<bool>("--test-card") { Description = "Show the renderer's test card instead of the game" };
        var verbose = new Option<bool>("--verbose") { Description = "Show every log line on the console, not only in the data folder's logs/hexfill.log" };
        // The help text takes its names from PlayableModes, as the error text in TryMode does, so
        // a change to that list reaches both.
        var mode = new Option<string?>("--mode") { Description = "Show the game screen and start a round of this mode at once", HelpName = string.Join('|', GamePlayScreen.PlayableModes), CustomParser = Checked(t => TryMode(t, out _, out var e) ? null : e) };
        var replay = new Option<string?>("--replay") { Description = "Replay the recorded round of this id, move by move", HelpName = "ID", CustomParser = Checked(t => TryRound(t, out _, out var e) ? null : e) };
        var replaySpeed = new Option<string?>("--replay-speed") { Description = "The replay's pace: 1, 2 or 4 times the round's own", HelpName = "1|2|4", CustomParser = Checked(t => TrySpeed(t, out _, out var e) ? null : e) };

        var root = new RootCommand("Hexfill, a hexagonal line-clearing puzzle.")
        {
            dataDir, window, fullscreen, seed, quitAfter, screenshot, automation, testCard, mode, verbose, replay, replaySpeed,
        };

        // Problems that Checked and Path add to an argument come back in result.Errors beside the
        // library's own, such as an unknown option. Only the first is reported.
        var result = root.Parse(args);
        if (result.Errors.Count > 0)
        {
            // The message quotes what was typed, which may hold control characters.
            error.WriteLine("hexfill: " + Hexfill.Engine.Ports.LogText.Escape(result.Errors[0].Message));
            exitCode = UsageError;
            return null;
        }

        // The root command is given no action here, so an ordinary run has none and falls through
        // to the values. An action comes from something the library handles itself, such as help;
        // it is run, and its return value becomes the exit code.
        if (result.Action is not null && result.Action is not ParseErrorAction)
        {
            // Only --help carries an action of its own.
            exitCode = result.Invoke(new InvocationConfiguration { Output = output, Error = error });
            return null;
        }

        var windowText = result.GetValue(window);
        var sizeGiven = windowText is not null;
        // Without --window the text is null and the size is 540x960. Typing 540x960 gives the same
        // numbers, so sizeGiven is what tells the two cases apart.
        var (width, height) = sizeGiven && TryWindowSize(windowText!, out var w, out var h, out _) ? (w, h) : (DesktopOptions.DefaultWidth, DesktopOptions.DefaultHeight);
        exitCode = 0;
        // An option that was not given yields null text and skips its reader, so null stays
        // distinct from a typed value: --seed 0 gives the seed 0, not null. ReplaySpeed has no
        // null and falls back to 1.
        return new DesktopOptions
        {
            DataDir = result.GetValue(dataDir),
            WindowWidth = width,
            WindowHeight = height,
            WindowSizeGiven = sizeGiven,
            Fullscreen = result.GetValue(fullscreen),
            Seed = result.GetValue(seed) is { } seedText && TrySeed(seedText, out var s, out _) ? s : null,
            QuitAfterFrames = result.GetValue(quitAfter) is { } framesText && TryFrameCount(framesText, out var n, out _) ? n : null,
            Screenshot = result.GetValue(screenshot),
            Automation = result.GetValue(automation),
            TestCard = result.GetValue(testCard),
            Verbose = result.GetValue(verbose),
            Mode = result.GetValue(mode) is { } modeText && TryMode(modeText, out var m, out _) ? m : null,
            Replay = result.GetValue(replay) is { } roundText && TryRound(roundText, out var id, out _) ? id : null,
            ReplaySpeed = result.GetValue(replaySpeed) is { } speedText && TrySpeed(speedText, out var x, out _) ? x : 1,
        };
    }

    /// <summary>
    /// No token gives empty text rather than an exception; the number, size and path readers all
    /// refuse empty text, so it ends as a normal error.
    /// </summary>
    private static string Token(ArgumentResult r) => r.Tokens.Count > 0 ? r.Tokens[0].Value : "";

    // The options hold their text, checked by the readers below and read again once valid: options of
    // value types would have the library's generic code compiled at start-up, before the first frame.
    private static Func<ArgumentResult, string?> Checked(Func<string, string?> problem) => r =>
    {
        var text = Token(r);
        // The delegate returns null when the text is good and the message otherwise.
        if (problem(text) is { } error)
        {
            r.AddError(error);
            return null;
        }

        return text;
    };

    private static bool TryMode(string text, out GameMode mode, out string? error)
    {
        error = GamePlayScreen.TryParseMode(text, out mode) ? null
            : $"--mode: unknown mode '{text}'; the modes are {string.Join(", ", GamePlayScreen.PlayableModes)}";
        return error is null;
    }

    private static bool TryRound(string text, out long id, out string? error)
    {
        // NumberStyles.None takes digits alone, so "-5", "+5" and " 5" all fail, as does a number
        // too large for a long. Zero parses but is stopped by the second test.
        error = long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out id) && id > 0 ? null
            : $"--replay: expected the id of a recorded round (a whole number above 0), got '{text}'";
        return error is null;
    }

    private static bool TrySpeed(string text, out int speed, out string? error)
    {
        // The pattern groups as speed is (1 or 2 or 4), and is tested only after a successful
        // parse; "3" parses and is then refused.
        error = int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out speed) && speed is 1 or 2 or 4 ? null
            : $"--replay-speed: expected 1, 2 or 4, got '{text}'";
        return error is null;
    }

    private static bool TryWindowSize(string text, out int w, out int h, out string? error)
    {
        var parts = text.Split('x', 'X');
        // "800x600x2" splits into three parts and "800x" leaves an empty one, so both get the
        // format message below. So does a number too large for an int, which never reaches the
        // range check.
        if (parts.Length == 2 && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out h))
        {
            // "800x100" parses, but 100 is under 160, so the message is about range, not format.
            // The out values then still hold 800 and 100, so callers must go by the return value.
            error = w is >= 160 and <= 16384 && h is >= 160 and <= 16384 ? null
                : $"--window: {text} is out of range; width and height must be 160 to 16384 pixels";
            return error is null;
        }

        (w, h) = (0, 0);
        error = $"--window: expected WIDTHxHEIGHT such as 540x960, got '{text}'";
        return false;
    }

    private static bool TrySeed(string text, out ulong seed, out string? error)
    {
        // Zero is a valid seed. The top value is 18446744073709551615; one more overflows, fails
        // to parse and is reported like any other bad text.
        error = ulong.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out seed) ? null
            : $"--seed: expected a whole number from 0 to {ulong.MaxValue}, got '{text}'";
        return error is null;
    }

    private static bool TryFrameCount(string text, out int frames, out string? error)
    {
        error = int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out frames) && frames > 0 ? null
            : $"--quit-after-frames: expected a whole number of frames above 0, got '{text}'";
        return error is null;
    }

    private static string? Path(ArgumentResult r, string option)
    {
        var text = Token(r);
        // The class name is written in full because this method is itself called Path. The empty
        // case must be caught here, since GetFullPath throws on empty text.
        if (text.Length == 0 || text.AsSpan().IndexOfAny(System.IO.Path.GetInvalidPathChars()) >= 0)
        {
            r.AddError($"{option}: '{text}' is not a usable path");
            return null;
        }

        // A relative path is resolved against the current directory at parse time, so a later
        // change of directory does not move it. The file or folder need not exist.
        return System.IO.Path.GetFullPath(text);
    }
}
