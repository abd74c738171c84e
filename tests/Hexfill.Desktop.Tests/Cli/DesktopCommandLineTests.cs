/*
 * Feeds argument lists to DesktopCommandLine and checks the options, exit code and text that come
 * back. Parse returns options only when the program should go on; for help and for errors it
 * returns null, and the exit code tells the two apart: 0 for help, 2 for a bad value. Help goes to
 * the output writer and complaints to the error writer, which the helper captures as strings.
 */
using Hexfill.Desktop.Cli;

namespace Hexfill.Desktop.Tests.Cli;

public class DesktopCommandLineTests
{
    private static (DesktopOptions? options, int code, string output, string error) Parse(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var options = DesktopCommandLine.Parse(args, output, error, out var code);
        return (options, code, output.ToString(), error.ToString());
    }

    [Fact]
    public void Every_option_reaches_the_options_record()
    {
        // The seed is 2^64 - 1, the largest ulong, so a parser going through a signed or floating
        // type would fail here. Relative paths are expected back as absolute ones.
        var (o, code, _, error) = Parse(
            "--data-dir", "d", "--window", "800x600", "--fullscreen", "--seed", "18446744073709551615",
            "--quit-after-frames", "30", "--screenshot", "s.png", "--automation", "auto", "--test-card", "--verbose", "--replay", "12", "--replay-speed", "4");

        Assert.Equal(0, code);
        Assert.Equal("", error);
        Assert.NotNull(o);
        Assert.Equal(Path.GetFullPath("d"), o.DataDir);
        Assert.Equal((800, 600), (o.WindowWidth, o.WindowHeight));
        Assert.True(o.Fullscreen);
        Assert.Equal(ulong.MaxValue, o.Seed);
        Assert.Equal(30, o.QuitAfterFrames);
        Assert.Equal(Path.GetFullPath("s.png"), o.Screenshot);
        Assert.Equal(Path.GetFullPath("auto"), o.Automation);
        Assert.True(o.TestCard);
        Assert.True(o.Verbose);
        Assert.Equal((12L, 4), (o.Replay, o.ReplaySpeed));
    }

    [Fact]
    public void No_options_give_the_portrait_default_window_and_nothing_else()
    {
        var (o, code, _, _) = Parse();

        Assert.Equal(0, code);
        // Compares by value with a default record, so an option whose parsed default drifts from
        // the record's own default fails here.
        Assert.Equal(new DesktopOptions(), o);
        Assert.Equal((540, 960), (o!.WindowWidth, o.WindowHeight));

        // A start without arguments skips the parser: what the parser gives for none must be the same.
        Assert.Equal(o, DesktopCommandLine.ParseArguments([], TextWriter.Null, TextWriter.Null, out code));
        Assert.Equal(0, code);
    }

    /// <summary>
    /// A null value means the option is given last with nothing after it. The seed
    /// 18446744073709551616 is one past the ulong range, 20x20 is well formed but refused, and
    /// replay speed 3 is refused although 4 is accepted. The last row carries escape, bell and
    /// newline characters, which must not reach the terminal or split the message.
    /// </summary>
    [Theory]
    [InlineData("--window", "abc", "--window")]
    [InlineData("--window", "540x", "--window")]
    [InlineData("--window", "-540x960", "--window")]
    [InlineData("--window", "20x20", "--window")]
    [InlineData("--seed", "-1", "--seed")]
    [InlineData("--seed", "1.5", "--seed")]
    [InlineData("--seed", "18446744073709551616", "--seed")]
    [InlineData("--quit-after-frames", "0", "--quit-after-frames")]
    [InlineData("--quit-after-frames", "ten", "--quit-after-frames")]
    [InlineData("--seed", null, "--seed")]
    [InlineData("--replay", "0", "--replay")]
    [InlineData("--replay", "x1", "--replay")]
    [InlineData("--replay-speed", "3", "--replay-speed")]
    [InlineData("--screenshot", null, "--screenshot")]
    [InlineData("--no-such-option", null, "--no-such-option")]
    [InlineData("--window", "\u001b]0;owned\u0007\n540x960", "--window")]
    public void A_bad_value_is_one_line_naming_the_option_and_exit_code_2(string option, string? value, string named)
    {
        var (o, code, _, error) = Parse(value is null ? [option] : [option, value]);

        Assert.Null(o);
        Assert.Equal(2, code);
        // Dropping empty entries removes the piece after the final newline, so Single counts real
        // lines only.
        var lines = error.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.Contains(named, lines[0], StringComparison.Ordinal);
        Assert.DoesNotContain(lines[0], char.IsControl);
    }

    [Fact]
    public void Help_lists_every_option_and_exits_0()
    {
        var (o, code, output, _) = Parse("--help");

        // Null options with code 0 mean a normal exit, so a caller must go by the code and not
        // take null for a failure.
        Assert.Null(o);
        Assert.Equal(0, code);
        foreach (var option in new[] { "--data-dir", "--window", "--fullscreen", "--seed", "--quit-after-frames", "--screenshot", "--automation", "--test-card", "--verbose", "--mode", "--replay", "--replay-speed" })
        {
            Assert.Contains(option, output, StringComparison.Ordinal);
        }
    }
}
