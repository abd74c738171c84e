using Hexfill.Desktop.Text;

namespace Hexfill.Desktop.Tests.Text;

public class CommandOutputTests
{
    [Fact]
    public void A_programs_output_is_read_whole_with_its_arguments_as_given_and_its_errors_left_out()
    {
        Assert.Equal("a b|%{file}\t|ÿ日|", CommandOutput.Of("sh", "-c", "printf '%s|' \"$@\"; echo noise >&2", "sh", "a b", "%{file}\t", "ÿ日"));

        // Far more than a pipe holds at once.
        var lines = CommandOutput.Of("seq", "1", "200000").Split('\n');
        Assert.Equal(200000, lines.Length);
        Assert.Equal("200000", lines[^1]);

        // Its input is empty rather than the game's own.
        Assert.Equal("0", CommandOutput.Of("sh", "-c", "wc -c"));
    }

    [Fact]
    public void The_program_sees_this_processs_environment()
    {
        var name = "HEXFILL_TEST_" + Guid.NewGuid().ToString("N");
        Environment.SetEnvironmentVariable(name, "seen here");
        try
        {
            Assert.Equal("seen here", CommandOutput.Of("sh", "-c", $"echo \"${name}\""));
        }
        finally
        {
            Environment.SetEnvironmentVariable(name, null);
        }
    }

    [Fact]
    public void A_missing_program_fails_with_an_io_error_and_no_run_leaves_a_handle_open()
    {
        var before = OpenHandles();
        for (var i = 0; i < 20; i++)
        {
            Assert.Throws<IOException>(() => CommandOutput.Of("/no/such/program"));
            Assert.Equal("x", CommandOutput.Of("echo", "x"));
        }

        // Other tests open files meanwhile: a leak would be one or two handles per run, forty or more.
        Assert.InRange(OpenHandles() - before, int.MinValue, 10);
    }

    private static int OpenHandles() => OperatingSystem.IsLinux() ? Directory.GetFiles("/proc/self/fd").Length : 0;
}
